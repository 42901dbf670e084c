namespace Kelvora.Desktop.Tests;

/// <summary>The real program, under a virtual X screen, driven by real input.</summary>
public class ShellWindowTests
{
    // The sheet opens on the grey stadium: grey turf with white lines, lighter than the stands and the panels.
    private static bool IsPitch((byte r, byte g, byte b) c) => c.r > 45 && Math.Abs(c.r - c.g) < 16 && Math.Abs(c.g - c.b) < 16;

    [WindowFact]
    public void Play_opens_the_team_sheet()
    {
        using var app = RunningApp.Start();
        var menu = app.WaitFor(s => s.Near(260, 1140, 0x2B, 0xD9, 0x6B), "the Play button in the accent colour");
        Assert.True(menu.Count(80, 300, 920, 120, IsPitch) < 1000, "no pitch on the menu");

        app.Click("Play");
        app.WaitFor(s => s.Count(80, 300, 920, 120, IsPitch) > 0.9 * 460 * 60, "the pitch filling the top of the sheet");
    }

    [WindowFact]
    public void Typing_the_team_name_draws_it_in_the_input_and_the_header()
    {
        using var app = RunningApp.Start();
        app.Click("Play");
        app.WaitFor(s => s.Count(80, 300, 920, 120, IsPitch) > 20000, "the team sheet");
        static bool Ink((byte r, byte g, byte b) c) => c.r < 90 && c.g < 90 && c.b < 110;
        static bool White((byte r, byte g, byte b) c) => c.r > 200 && c.g > 200 && c.b > 200;

        app.Click("TabTeam");
        app.Click("TeamNameInput");
        app.Key("ctrl+a");
        var before = app.Capture();
        app.Type("WOLVES FC");
        // The header's name grows from "My Team" to nine wide capitals.
        var after = app.WaitFor(s => s.Count(40, 28, 1000, 110, White) > before.Count(40, 28, 1000, 110, White) + 200, "the new name in the header");
        Assert.True(after.Count(80, 1330, 900, 70, Ink) > 150, "the typed name is drawn in the input");
    }
}
