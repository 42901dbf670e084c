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
}
