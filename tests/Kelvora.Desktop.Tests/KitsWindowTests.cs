namespace Kelvora.Desktop.Tests;

/// <summary>The kit pages in the real window: a kit and a design, picked with the mouse, drawn on the sheet's shirts.</summary>
public class KitsWindowTests
{
    // The shirts of players 10 and 11, at world (-1.3, 3.9) and (1.3, 3.9), in canvas pixels.
    private static readonly (float x, float y)[] Shirts = [(335, 473), (595, 473)];

    private static int OnShirts(Screenshot shot, Func<(byte r, byte g, byte b), bool> test) =>
        Shirts.Sum(s => shot.Count(s.x, s.y, 150, 150, test));

    // Kit 12 is white with a red sash; design 16 is sky blue (41, 171, 226).
    private static bool SashRed((byte r, byte g, byte b) c) => c.r > 150 && c.g < 80 && c.b < 90;
    private static bool SkyBlue((byte r, byte g, byte b) c) => Math.Abs(c.r - 41) < 40 && Math.Abs(c.g - 171) < 40 && Math.Abs(c.b - 226) < 40;

    [WindowFact]
    public void A_kit_and_then_a_design_picked_on_the_kit_pages_are_drawn_on_the_sheets_shirts()
    {
        using var app = RunningApp.Start();
        app.Click(540, 1190);
        var opening = app.WaitFor(s => s.Near(60, 320, 0x2E, 0x8B, 0x46, 40) || s.Near(60, 320, 0x34, 0x99, 0x4E, 40), "the team sheet");
        Assert.True(OnShirts(opening, SashRed) < 50, "the sheet opens in a kit without a red sash");

        app.Click(334, 1746);   // the toolbar's Style tab
        app.Click(310, 1850);   // Team kits
        app.Click(130, 1508);   // kit 12, first of the outfield kits page's third row
        var kit = app.WaitFor(s => OnShirts(s, SashRed) > 600, "the red sash of kit 12 on the shirts");
        Assert.True(OnShirts(kit, SkyBlue) < 50, "no sky blue yet");

        app.Click(458, 1025);   // kit page 3, the kit colours
        app.Click(622, 1508);   // design 16, fourth in the third row
        // The white of the kit turns sky blue, and the red sash under the tint goes dark.
        var tinted = app.WaitFor(s => OnShirts(s, SkyBlue) > 1500, "the shirts in sky blue");
        Assert.True(OnShirts(tinted, SashRed) < 50, "the sash is tinted too");
    }
}
