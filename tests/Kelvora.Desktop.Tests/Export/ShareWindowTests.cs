/*
 * Drives the running program through its share and save buttons and compares what comes out: the
 * file passed to the opener, the bytes on the clipboard and the saved picture. StartWithOpener
 * writes a shell script named xdg-open into the temporary folder, puts that folder first on the
 * program's PATH and opens the team sheet. The tests then click, and learn the outcome by polling
 * for files, log output or a message in the window. xUnit makes a new instance for each test, so a
 * test has its own opener folder, removed in Dispose.
 */
using System.Diagnostics;
using Kelvora.App.Common;

namespace Kelvora.Desktop.Tests.Export;

/// <summary>
/// Share in the real program, with the real clipboard (xclip) and a stand-in desktop opener on
/// the program's PATH, under a virtual X screen, with real input.
/// </summary>
public sealed class ShareWindowTests : IDisposable
{
    private readonly string _tools = Directory.CreateTempSubdirectory("kelvora-opener-").FullName;

    public void Dispose() => Directory.Delete(_tools, recursive: true);

    /// <summary>The program with an opener (xdg-open) that runs <paramref name="script"/>, and the rest of the PATH after it.</summary>
    private RunningApp StartWithOpener(string script)
    {
        // The folder leads the PATH, so this script is found before an installed xdg-open, while
        // the rest of the PATH still supplies mkdir, cp and the like.
        var opener = Path.Combine(_tools, "xdg-open");
        File.WriteAllText(opener, "#!/bin/sh\n" + script + "\n");
        // WriteAllText gives no execute permission, without which the script could not be started;
        // the call is not supported on Windows, hence the guard.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var app = RunningApp.Start(new Dictionary<string, string> { ["PATH"] = _tools + ":" + Environment.GetEnvironmentVariable("PATH") });
        app.OpenTeamSheet();
        return app;
    }

    /// <summary>
    /// Within 2 of (14, 24, 48) in each channel, alpha ignored: (16, 24, 48) counts as toolbar,
    /// (17, 24, 48) does not.
    /// </summary>
    private static bool Toolbar((byte r, byte g, byte b, byte a) c) => Math.Abs(c.r - 0x0E) <= 2 && Math.Abs(c.g - 0x18) <= 2 && Math.Abs(c.b - 0x30) <= 2;

    private static string WaitForFile(string folder, string pattern, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(15);
        while (DateTime.UtcNow < deadline)
        {
            // The list pattern matches exactly one file, so two matches keep the wait going until
            // it times out. An empty file has been created but not yet written, and is passed
            // over.
            if (Directory.Exists(folder) && Directory.GetFiles(folder, pattern) is [var file] && new FileInfo(file).Length > 0) return file;
            Thread.Sleep(100);
        }
        throw new Xunit.Sdk.XunitException($"no {what} in {folder} within 15 s");
    }

    /// <summary>What the X clipboard holds as <paramref name="type"/>, read as another program would.</summary>
    private static byte[] Clipboard(string type)
    {
        var start = new ProcessStartInfo("xclip") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-selection", "clipboard", "-t", type, "-o" }) start.ArgumentList.Add(a);
        // xclip must ask the virtual screen the program runs on, not the display of whoever runs
        // the tests.
        start.Environment["DISPLAY"] = VirtualScreen.Name;
        using var xclip = Process.Start(start)!;
        using var bytes = new MemoryStream();
        // Reading to the end comes before waiting for the exit: a picture larger than the pipe's
        // buffer would otherwise leave xclip blocked on writing while the test waits for it.
        xclip.StandardOutput.BaseStream.CopyTo(bytes);
        Assert.True(xclip.WaitForExit(10_000), "xclip did not finish");
        Assert.True(xclip.ExitCode == 0, $"xclip failed: {xclip.StandardError.ReadToEnd()}");
        return bytes.ToArray();
    }

    [WindowFact]
    public void Share_after_editing_a_player_hands_on_the_picture_a_save_makes_in_the_same_state()
    {
        var opened = Path.Combine(_tools, "opened");
        // The opener copies its first argument under the same name, so the capture*.png pattern
        // below still fits the copy.
        using var app = StartWithOpener($"mkdir -p '{opened}' && cp \"$1\" '{opened}/'");
        app.Click("_7");
        app.Click("UI/EditPanel/Content/PlayersTab/Edit/Page7/NameInput");
        app.Key("ctrl+a");
        app.Type("Zidane");
        app.Key("Return");
        app.Click("Menu4Tab");

        app.Click("ShareSheet");

        var handedOn = WaitForFile(opened, "capture*.png", "picture handed to the opener");
        app.WaitFor(s => MessageNote.Shows(app, s, MessageKind.Done), "the message that the picture was copied and opened");
        var note = app.MessageAt()!.Value;
        var shared = File.ReadAllBytes(handedOn);
        Assert.Equal(shared, Clipboard("image/png"));
        var picture = Decoded.From(shared);
        // The toolbar's strip at the bottom, y 1700 to 1920 over the full width, must hold none of
        // its colour.
        Assert.Equal(0, picture.Count(0, 1700, 1080, 220, Toolbar));
        Assert.True(picture.Count(250, 1722, 150, 150, c => c.g > 180 && c.r < 90) > 3000, "the logo's crest");
        Assert.Equal(0, MessageNote.In(picture, note));

        app.Click("SaveSheet");
        var saved = Decoded.FromFile(WaitForFile(Path.Combine(app.DataDir, "Pictures", "Kelvora"), "Kelvora *.png", "saved picture"));
        Assert.Equal((saved.Width, saved.Height), (picture.Width, picture.Height));
        // The equal sizes checked above keep the index in range for both. Pixels are compared, not
        // file bytes, and counting the differences makes a failure say how many bytes are off.
        int differ = 0;
        for (int i = 0; i < saved.Rgba.Length; i++)
            if (saved.Rgba[i] != picture.Rgba[i]) differ++;
        Assert.Equal(0, differ);
    }

    [WindowFact]
    public void An_opener_that_fails_and_a_data_folder_that_cannot_be_written_are_named_in_the_log_and_the_window()
    {
        using var app = StartWithOpener("exit 3");
        app.Click("Menu4Tab");

        app.Click("ShareSheet");
        app.WaitForOutput("no program to show it was found (xdg-open exit code 3)", TimeSpan.FromSeconds(15));
        app.WaitFor(s => MessageNote.Shows(app, s, MessageKind.Failed), "the message that the picture could not be opened");

        var data = Path.Combine(app.DataDir, "data");
        // With a plain file in the folder's place nothing can be created beneath it, even by root,
        // whom permission bits would not stop.
        Directory.Delete(data, recursive: true);
        File.WriteAllText(data, "a file where the data folder should be");
        app.Click("ShareSheet");
        app.WaitForOutput("the picture was not written", TimeSpan.FromSeconds(15));
        Assert.Contains("[error]", app.Output);
        app.WaitFor(s => MessageNote.Shows(app, s, MessageKind.Failed), "the message that the picture was not shared");

        // Still usable: a save goes to the Pictures folder as ever.
        app.Click("SaveSheet");
        WaitForFile(Path.Combine(app.DataDir, "Pictures", "Kelvora"), "Kelvora *.png", "saved picture");
    }
}
