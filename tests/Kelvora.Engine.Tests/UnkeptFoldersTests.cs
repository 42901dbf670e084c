/*
 * Checks the temporary folders that stand in for the app's own: what is copied into them, that
 * they go at the end of a run, and which leftovers of earlier runs are cleared away. A folder's
 * name carries the process id and start time of its run, and the clean-up compares these with the
 * running processes. The helpers at the end read the same facts from /proc and the file system, so
 * the tests can make names for live, ended and reused ids.
 */
using Kelvora.Engine.Platform;
using Kelvora.Platform.Files;
using Kelvora.Testing;

namespace Kelvora.Engine.Tests;

/// <summary>The folders a run uses when the app's own cannot be written.</summary>
public sealed class UnkeptFoldersTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void They_start_with_the_readable_settings_and_line_ups_keep_the_pictures_folder_and_go_at_the_end()
    {
        // The pictures folder lies apart from the others, so that the check below can tell it was
        // carried over and not replaced.
        var kept = AppPaths.UnderOneFolder(_folder.Path) with { PicturesDir = _folder["my pictures"] };
        Directory.CreateDirectory(kept.LineupsDir);
        Directory.CreateDirectory(kept.ConfigDir);
        File.WriteAllText(kept.SettingsFile, """{"strings":{"TeamName":"Read Only FC"}}""");
        File.WriteAllText(Path.Combine(kept.LineupsDir, "a.json"), "{}");
        // A pipe would block the copy for ever; a folder is no file of ours.
        NonRegularFiles.MakeFifo(Path.Combine(kept.LineupsDir, "b.json"));
        Directory.CreateDirectory(Path.Combine(kept.LineupsDir, "c.json"));

        // Declared outside the using block so that the folder can be looked for after it is
        // disposed.
        string root;
        using (var unkept = UnkeptFolders.Make(kept))
        {
            var paths = unkept.Paths;
            root = Path.GetDirectoryName(paths.DataDir)!;
            Assert.StartsWith(Path.GetTempPath(), root);
            Assert.Equal(kept.PicturesDir, paths.PicturesDir);
            Assert.Equal(File.ReadAllText(kept.SettingsFile), File.ReadAllText(paths.SettingsFile));
            // Only the plain file is copied; the pipe b.json and the folder c.json are passed
            // over, though their names fit.
            Assert.Equal(["a.json"], Directory.GetFileSystemEntries(paths.LineupsDir).Select(Path.GetFileName));
            Assert.True(Directory.Exists(paths.StateDir));
        }

        Assert.False(Directory.Exists(root));
        Assert.True(File.Exists(kept.SettingsFile), "the fan's own files stay");
    }

    [Fact]
    public void A_run_that_is_gone_has_its_folder_removed_and_nothing_else_is_touched()
    {
        int me = Environment.ProcessId;
        ulong myStart = StartOf(me);
        int gone = GonePid();
        string Made(string name)
        {
            var path = _folder[name];
            Directory.CreateDirectory(path);
            File.WriteAllText(System.IO.Path.Combine(path, "settings.json"), "{}");
            return path;
        }

        var goneRun = Made($"kelvora-unkept-{gone}-123-a1b2");
        // This process has the id but started at another time, so the run that made the folder has
        // ended and its id was given out again.
        var pidTakenAgain = Made($"kelvora-unkept-{me}-{myStart + 1}-c3d4");
        // Id and start time both match this running process, so the folder is in use.
        var live = Made($"kelvora-unkept-{me}-{myStart}-e5f6");
        // Without an id and a start time in the name nothing shows whether its run has ended, so
        // it stays.
        var unmarked = Made("kelvora-unkept-g7h8");
        var otherProgram = Made($"kelvora-window-{gone}-123-i9j0");
        var target = Made("elsewhere");
        var link = _folder[$"kelvora-unkept-{gone}-123-link"];
        // The link bears the name of an ended run, so only its being a link keeps it, and the
        // folder behind it, from removal.
        Directory.CreateSymbolicLink(link, target);
        var file = _folder[$"kelvora-unkept-{gone}-123-file"];
        File.WriteAllText(file, "not a folder");

        // The folders belong to this user, so asking for the next user id must find nothing to
        // remove.
        Assert.Empty(UnkeptFolders.RemoveLeftovers(_folder.Path, owner: OwnerOf(goneRun) + 1));
        Assert.True(Directory.Exists(goneRun), "another user's folder stays");

        var removed = UnkeptFolders.RemoveLeftovers(_folder.Path, OwnerOf(goneRun));

        Assert.Equal(new[] { goneRun, pidTakenAgain }.Order(), removed.Order());
        Assert.All([live, unmarked, otherProgram, link, target], path => Assert.True(Directory.Exists(path), path));
        Assert.True(File.Exists(System.IO.Path.Combine(target, "settings.json")), "a link is not followed");
        Assert.True(File.Exists(file));
    }

    [Fact]
    public void A_running_program_names_its_folder_so_that_it_is_kept_while_it_runs()
    {
        using var unkept = UnkeptFolders.Make(AppPaths.UnderOneFolder(_folder.Path));
        var root = Path.GetDirectoryName(unkept.Paths.DataDir)!;

        Assert.StartsWith($"kelvora-unkept-{Environment.ProcessId}-{StartOf(Environment.ProcessId)}-", Path.GetFileName(root));
        // This clears the system's real temporary folder, where leftovers of other runs may lie,
        // so the test asks only that its own folder is not among those removed.
        Assert.DoesNotContain(root, UnkeptFolders.RemoveLeftovers(Path.GetDirectoryName(root)!, OwnerOf(root)));
        Assert.True(Directory.Exists(root));
    }

    private static ulong StartOf(int pid)
    {
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        // The program's name stands in brackets and may itself hold spaces or brackets, so the
        // split begins two characters after the last ')'. The first piece is then field 3 of the
        // line, and index 19 is field 22, the start time.
        return ulong.Parse(stat[(stat.LastIndexOf(')') + 2)..].Split(' ')[19], System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// An id no process has: the kernel gives ids below its maximum. (Starting a process to get an
    /// ended one's id would fork this test host, and a fork holds the other tests' file locks a moment.)
    /// </summary>
    private static int GonePid() => int.Parse(File.ReadAllText("/proc/sys/kernel/pid_max").Trim(), System.Globalization.CultureInfo.InvariantCulture);

    private static uint OwnerOf(string path)
    {
        // A failed lookup ends the test here instead of handing on an owner that means nothing.
        Assert.True(FileStatus.OfEntry(path, out var status));
        return status.Owner;
    }
}
