namespace Kelvora.Desktop.Tests;

/// <summary>The pitch in the real window: a grass design and a stadium picked from their panels and drawn.</summary>
public class PitchWindowTests
{
    // Across the pitch above the forwards, clear of the markers and of the penalty area's sides.
    private const int Row = 430;
    private static readonly int[] Across = Enumerable.Range(0, 211).Select(i => 120 + i * 4).Where(x => Math.Abs(x - 278) > 12 && Math.Abs(x - 802) > 12).ToArray();

    private static bool Grey((byte r, byte g, byte b) c) => c.r is > 45 and < 130 && Math.Abs(c.r - c.g) < 16 && Math.Abs(c.g - c.b) < 16;

    private static bool Blue((byte r, byte g, byte b) c) => c.b > c.g + 20 && c.g > c.r + 20;

    /// <summary>How often the blue of the row crosses its middle: bands running goal to goal cross it at each edge.</summary>
    private static int Crossings(Screenshot s)
    {
        var blue = Across.Select(x => (int)s.At(x, Row).b).ToArray();
        if (blue.Max() - blue.Min() < 20) return 0;
        int middle = (blue.Max() + blue.Min()) / 2, crossings = 0;
        for (int i = 1; i < blue.Length; i++)
            if (blue[i - 1] < middle != blue[i] < middle) crossings++;
        return crossings;
    }

    [WindowFact]
    public void Lengthwise_grass_in_the_blue_stadium_is_drawn_as_blue_bands_from_goal_to_goal()
    {
        using var app = RunningApp.Start();
        app.OpenTeamSheet();
        var opening = app.WaitFor(s => Across.Count(x => Grey(s.At(x, Row))) > 0.9 * Across.Length, "the grey pitch the sheet opens on");
        Assert.Equal(0, Crossings(opening));

        app.Click("Menu2Tab");          // the toolbar's Style page
        app.Click("UI/Toolbar/Menu2/OpenPitch");
        app.WaitFor(s => s.Near(649, 1295, 40, 180, 50, 60), "the grass thumbnails");
        app.Click("Grass6Button");      // bands from goal to goal
        app.Click("UI/Toolbar/Menu2/OpenStadium");
        app.WaitFor(s => s.Count(600, 1000, 300, 40, c => c.g > 140 && c.r < 120) == 0 && s.Near(900, 1140, 60, 120, 180, 70), "the stadium panel in place of the pitch panel");
        app.Click("Stadium2Button");    // the first artwork in blue

        var shot = app.WaitFor(s => Across.Count(x => Blue(s.At(x, Row))) > 0.9 * Across.Length, "the pitch in blue");
        Assert.True(Crossings(shot) >= 8, $"light and dark bands across the pitch ({Crossings(shot)} edges)");
        // The stands at the left edge: darker, but the same blue.
        static bool DarkBlue((byte r, byte g, byte b) c) => c.b > c.g && c.g > c.r && c.b >= 2 * c.r;
        Assert.True(shot.Count(2, 600, 10, 200, DarkBlue) > 0.8 * shot.Count(2, 600, 10, 200, _ => true), $"the stands round the pitch in blue, not {shot.At(8, 700)}");
    }
}
