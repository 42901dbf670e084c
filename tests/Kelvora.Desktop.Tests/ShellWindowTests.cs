namespace Kelvora.Desktop.Tests;

/// <summary>The real program, under a virtual X screen, driven by real input.</summary>
public class ShellWindowTests
{
    // Grass green, darker than the accent green of the buttons.
    private static bool IsPitch((byte r, byte g, byte b) c) => c.g is > 110 and < 180 && c.r < 90 && c.b < 110;

    [WindowFact]
    public void Play_opens_the_team_sheet()
    {
        using var app = RunningApp.Start();
        var menu = app.WaitFor(s => s.Near(260, 1140, 0x2B, 0xD9, 0x6B), "the Play button in the accent colour");
        Assert.True(menu.Count(100, 1000, 880, 200, IsPitch) < 2000, "no pitch on the menu");

        app.Click(540, 1190);
        app.WaitFor(s => s.Count(100, 1000, 880, 200, IsPitch) > 0.9 * 440 * 100, "the pitch filling the middle of the sheet");
    }

    [WindowFact]
    public void Typing_into_a_text_input_draws_the_text()
    {
        using var app = RunningApp.Start();
        app.Click(540, 1190);
        var before = app.WaitFor(s => s.Count(100, 1000, 880, 200, IsPitch) > 40000, "the team sheet");
        static bool Ink((byte r, byte g, byte b) c) => c.r < 90 && c.g < 90 && c.b < 110;
        int inkBefore = before.Count(80, 225, 900, 80, Ink);

        app.Click(540, 260);
        app.Type("WOLVES FC");
        // Nine letters of ink: at least a few hundred canvas pixels' worth, wherever the font puts them.
        app.WaitFor(s => s.Count(80, 225, 900, 80, Ink) > inkBefore + 150, "the typed name in the input");
    }
}
