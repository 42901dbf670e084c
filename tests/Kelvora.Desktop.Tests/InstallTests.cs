using System.Buffers.Binary;
using Kelvora.Desktop.Platform;

namespace Kelvora.Desktop.Tests;

/// <summary>
/// The launcher, the .kelvora file type and tools/install.sh, installed into a home of the test's
/// own with a stand-in for the published program (publishing itself takes too long for the suite).
/// </summary>
public sealed class InstallTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "kelvora-install-" + Guid.NewGuid().ToString("N")[..8]);
    /// <summary>
    /// Not readonly, because the quoting test replaces it. Local is worked out from it on each read
    /// and so follows the change; both homes lie under _root, so Dispose removes them together.
    /// </summary>
    private string _home;
    private string Packaging => Path.Combine(Installing.Repository, "packaging");
    private string InstallScript => Path.Combine(Installing.Repository, "tools", "install.sh");
    private string Local => Path.Combine(_home, ".local");

    public InstallTests() => Directory.CreateDirectory(_home = Path.Combine(_root, "fan"));

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void The_launcher_is_valid_and_opens_the_file_type_the_mime_entry_declares()
    {
        var validate = Installing.Tool("desktop-file-validate", "desktop-file-utils");
        var launcher = Path.Combine(Packaging, "kelvora.desktop");
        // The validator can print warnings and still exit with 0, which is the only thing Succeed
        // checks, so its output must be empty as well.
        Assert.Equal("", Installing.Succeed(validate, [launcher], _home).Trim());

        // Cuts at the first '=' only, so a value may hold more of them: "Exec=kelvora %f" gives
        // the key "Exec" and the value "kelvora %f". ToDictionary throws on a repeated key, so a
        // key used in two groups of the file would fail here.
        var entries = File.ReadAllLines(launcher).Where(l => l.Contains('=')).ToDictionary(l => l[..l.IndexOf('=')], l => l[(l.IndexOf('=') + 1)..]);
        Assert.Equal("kelvora %f", entries["Exec"]);
        Assert.Equal(IconFiles.Name, entries["Icon"]);
        Assert.Equal("application/x-kelvora;", entries["MimeType"]);
        var mime = File.ReadAllText(Path.Combine(Packaging, "kelvora-mime.xml"));
        Assert.Contains("<mime-type type=\"application/x-kelvora\">", mime);
        Assert.Contains("<glob pattern=\"*.kelvora\"/>", mime);
    }

    [Fact]
    public void Install_makes_the_command_the_launcher_the_icons_and_the_file_type_and_uninstall_takes_them_away()
    {
        var xdgMime = Installing.Tool("xdg-mime", "xdg-utils");
        // Only the check that the tool exists matters here, so the path is dropped; a missing one
        // fails the test by name before anything is installed.
        Installing.Tool("update-mime-database", "shared-mime-info");
        Installing.Tool("mimetype", "libfile-mimeinfo-perl");
        var build = StandInBuild();
        // What the fan already has under ~/.local must outlive an uninstall.
        var otherLauncher = Path.Combine(Local, "share", "applications", "other.desktop");
        var settings = Path.Combine(_home, ".config", "kelvora", "settings.json");
        foreach (var kept in new[] { otherLauncher, settings })
        {
            Directory.CreateDirectory(Path.GetDirectoryName(kept)!);
            File.WriteAllText(kept, "kept");
        }

        Installing.Succeed(InstallScript, [build], _home);

        var command = Path.Combine(Local, "bin", "kelvora");
        // LinkTarget is the text stored in the link, not a resolved path, so a relative link to
        // the same program would fail.
        Assert.Equal(Path.Combine(Local, "lib", "kelvora", "kelvora"), new FileInfo(command).LinkTarget);
        foreach (int size in IconFiles.Sizes)
            Assert.Equal((size, size), PngSize(Path.Combine(Local, "share", "icons", "hicolor", $"{size}x{size}", "apps", "kelvora.png")));
        var launcher = Path.Combine(Local, "share", "applications", "kelvora.desktop");
        Installing.Succeed(Installing.Tool("desktop-file-validate", "desktop-file-utils"), [launcher], _home);

        // The space shows that the path arrives as one argument. Split in two, it would be written
        // down as two lines, ending in "Cup" and "final.kelvora", and would not equal lineUp.
        var lineUp = Path.Combine(_home, "Cup final.kelvora");
        File.WriteAllText(lineUp, "{}");
        Assert.Equal(lineUp, Launch(launcher, lineUp));

        Assert.Equal("application/x-kelvora", Installing.Succeed(xdgMime, ["query", "filetype", lineUp], _home).Trim());
        Assert.Equal("kelvora.desktop", Installing.Succeed(xdgMime, ["query", "default", "application/x-kelvora"], _home).Trim());

        Installing.Succeed(InstallScript, ["--uninstall"], _home);

        // The pattern is matched against the names of files and folders at any depth, not their
        // contents, so the file type is queried again below. The line-up itself lies outside Local
        // and is not found.
        var left = Directory.EnumerateFileSystemEntries(Local, "*kelvora*", SearchOption.AllDirectories).ToList();
        Assert.Empty(left);
        Assert.NotEqual("application/x-kelvora", Installing.Succeed(xdgMime, ["query", "filetype", lineUp], _home).Trim());
        Assert.Equal("kept", File.ReadAllText(otherLauncher));
        Assert.Equal("kept", File.ReadAllText(settings));
    }

    [Fact]
    public void The_launcher_starts_the_command_from_a_home_whose_name_needs_quoting()
    {
        // The desktop file's Exec line quotes the path, escaping what it must. (GLib refuses a
        // program path with a % in it however it is escaped, so none is tried here.)
        _home = Path.Combine(_root, "fan's $HOME \\ home");
        // The constructor made only the first home, and both StandInBuild and the script run with
        // this one as HOME, so it must exist before either is called.
        Directory.CreateDirectory(_home);
        Installing.Succeed(InstallScript, [StandInBuild()], _home);
        var lineUp = Path.Combine(_home, "derby.kelvora");
        Assert.Equal(lineUp, Launch(Path.Combine(Local, "share", "applications", "kelvora.desktop"), lineUp));
    }

    [Theory]
    [InlineData("a folder that is no build", "is not a Kelvora build")]
    [InlineData("--colour", "unknown option '--colour'")]
    public void Install_refuses_what_it_cannot_install_and_changes_nothing(string argument, string message)
    {
        // A folder argument is created empty, so the script meets a real folder that holds no
        // build rather than a missing path. An argument starting with '-' goes through as it is.
        if (!argument.StartsWith('-')) Directory.CreateDirectory(argument = Path.Combine(_home, argument));
        var (exit, _, error) = Installing.Run(InstallScript, [argument], _home);
        Assert.NotEqual(0, exit);
        Assert.Contains(message, error);
        // The constructor makes the home but not .local, so finding none shows the script refused
        // before creating it.
        Assert.False(Directory.Exists(Local));
    }

    /// <summary>Starts the launcher with a file, as the desktop does, and returns what the program was started with.</summary>
    private string Launch(string launcher, string file)
    {
        Installing.Launch(launcher, [file], _home);
        var started = Path.Combine(_home, "started");
        // The launch can return before the program has written its file, hence the polling. If the
        // time runs out, the read below throws and fails the test. A second launch in the same
        // home would find the first one's file at once, so launch once per home.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!File.Exists(started) && DateTime.UtcNow < deadline) Thread.Sleep(50);
        return File.ReadAllText(started).TrimEnd('\n');
    }

    /// <summary>A build laid out as tools/publish.sh lays it out, with a program that writes down what it was started with.</summary>
    private string StandInBuild()
    {
        var build = Path.Combine(_root, "build");
        var program = Path.Combine(build, "lib", "kelvora");
        Directory.CreateDirectory(Path.GetDirectoryName(program)!);
        // Written aside and renamed, so the test never reads a half-written file.
        File.WriteAllText(program, "#!/bin/sh\nprintf '%s\\n' \"$@\" > \"$HOME/started.part\" && mv \"$HOME/started.part\" \"$HOME/started\"\n");
        // A file written by WriteAllText has no execute permission, and without it the installed
        // command could not be started.
        Installing.Succeed("/bin/chmod", ["+x", program], _home);
        IconFiles.Write(Path.Combine(build, "share", "icons", "hicolor"));
        Directory.CreateDirectory(Path.Combine(build, "share", "applications"));
        File.Copy(Path.Combine(Packaging, "kelvora.desktop"), Path.Combine(build, "share", "applications", "kelvora.desktop"));
        Directory.CreateDirectory(Path.Combine(build, "share", "mime", "packages"));
        File.Copy(Path.Combine(Packaging, "kelvora-mime.xml"), Path.Combine(build, "share", "mime", "packages", "kelvora.xml"));
        return build;
    }

    /// <summary>The width and height in a PNG file's header.</summary>
    private static (int, int) PngSize(string file)
    {
        // A PNG opens with 8 signature bytes, then the IHDR chunk's 4-byte length and 4-byte type,
        // which puts the width at 16 and the height at 20, both big-endian: 0, 0, 0, 48 reads as
        // 48. A file shorter than 24 bytes throws here.
        var head = File.ReadAllBytes(file).AsSpan(0, 24);
        Assert.True(head[..8].SequenceEqual(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }), $"{file} is not a PNG");
        return (BinaryPrimitives.ReadInt32BigEndian(head[16..]), BinaryPrimitives.ReadInt32BigEndian(head[20..]));
    }
}
