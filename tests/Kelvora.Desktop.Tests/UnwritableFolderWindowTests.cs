using Kelvora.App.Common;
using Kelvora.Desktop.Tests.Export;

namespace Kelvora.Desktop.Tests;

/// <summary>The real program on a data folder that takes no writes: it runs, says that nothing is kept, and nothing it tries to write takes it down.</summary>
public class UnwritableFolderWindowTests
{
    // Canvas points of the sheet's export page and its Save button.
    private const float ExportTabX = 626, ExportTabY = 1747, SaveX = 407, ToolbarRowY = 1846;

    [WindowFact]
    public void It_runs_without_saving_and_says_so_on_the_screen_in_the_title_and_in_one_line()
    {
        // Not even root may make a folder in /sys; where /sys is mounted read-only, the reason differs.
        using var app = RunningApp.StartIn("/sys/kelvora");
        app.WaitFor(s => MessageNote.Shows(app, s, MessageKind.Failed), "the message that nothing is kept");
        app.WaitForTitle("(nothing is saved) Kelvora");
        var line = Assert.Single(app.Output.Split('\n'), l => l.Contains("running without saving"));
        Assert.StartsWith("[warn] cannot write to /sys/kelvora/data (", line);

        // The Pictures folder is under the data folder too: the save fails, and says so.
        app.OpenTeamSheet();
        app.Click(ExportTabX, ExportTabY);
        app.Click(SaveX, ToolbarRowY);
        app.WaitForOutput("the picture was not saved", TimeSpan.FromSeconds(10));
        app.WaitFor(s => MessageNote.Shows(app, s, MessageKind.Failed), "the message that the picture was not saved");

        Assert.Equal(0, app.Terminate(TimeSpan.FromSeconds(15)));
        Assert.DoesNotContain("Unhandled exception", app.Output);
        // The settings and the line-up went to this run's folders: no write failed but the picture's.
        Assert.Single(app.Output.Split('\n'), l => l.Contains("[error]"));
    }

    [WindowFact]
    public void A_killed_run_leaves_its_temporary_folder_and_the_next_run_removes_it()
    {
        // A temporary folder of the test's own, so only its runs are looked at.
        var temp = Path.Combine(Path.GetTempPath(), "kelvora-temp-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(temp);
        var environment = new Dictionary<string, string> { ["TMPDIR"] = temp };
        try
        {
            string left;
            using (var killed = RunningApp.StartIn("/sys/kelvora", environment, []))
            {
                killed.WaitForTitle("(nothing is saved) Kelvora");
                killed.Kill();
                left = Assert.Single(Directory.GetDirectories(temp));
            }

            using var next = RunningApp.StartIn("/sys/kelvora", environment, []);
            next.WaitForOutput($"removed {left}", TimeSpan.FromSeconds(20));
            var own = Assert.Single(Directory.GetDirectories(temp));
            Assert.NotEqual(left, own);
            Assert.Equal(0, next.Terminate(TimeSpan.FromSeconds(15)));
            Assert.Empty(Directory.GetDirectories(temp));
        }
        finally
        {
            Directory.Delete(temp, recursive: true);
        }
    }
}
