namespace Kelvora.Desktop.Tests;

/// <summary>The real program asked to end by a signal, as a logout or a service manager would.</summary>
public class ShutdownWindowTests
{
    [WindowFact]
    public void SIGTERM_closes_the_program_as_its_window_does_and_the_log_keeps_the_count_of_a_repeated_line()
    {
        // A folder where the settings' temporary file should go: every frame's write fails with the same error.
        var dataDir = Path.Combine(Path.GetTempPath(), "kelvora-window-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(Path.Combine(dataDir, "config", "settings.json.tmp"));
        using var app = RunningApp.StartIn(dataDir);
        app.OpenTeamSheet();
        app.WaitForOutput("Could not write the settings", TimeSpan.FromSeconds(10));

        Assert.Equal(0, app.Terminate(TimeSpan.FromSeconds(15)));

        var log = File.ReadAllText(Path.Combine(dataDir, "state", "kelvora.log"));
        Assert.Matches("Could not write the settings[^\\n]*\\n[^\\n]*\\(the line above [0-9]+ times in all\\)", log);
        Assert.Contains("SIGTERM received: closing", log);
    }
}
