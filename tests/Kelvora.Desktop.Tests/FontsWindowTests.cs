namespace Kelvora.Desktop.Tests;

/// <summary>The fonts panel in the real window: the numbers on the cards drawn bigger, crisp, and in another face.</summary>
public class FontsWindowTests
{
    // Inside player 10's shirt, in canvas pixels: the marker stands at world (-1.3, 3.9), its 150 px
    // shirt 22 px above it, from x 335 to 485.
    private const float ShirtX = 345, ShirtY = 483, ShirtW = 130, ShirtH = 130;
    private const float ShirtMiddle = 548;

    // The sheet opens in kit 0: white shirts with navy numbers.
    private static bool Ink((byte r, byte g, byte b) c) => c.b > c.r + 40 && c.r < 90 && c.g < 90;
    // The white shirt and the grey pitch around it are both neutral; the navy ink and its blended edge are not.
    private static bool Neutral((byte r, byte g, byte b) c) => Math.Abs(c.r - c.b) < 24 && Math.Abs(c.r - c.g) < 24;

    private static int NumberPixels(Screenshot s) => s.Count(ShirtX, ShirtY, ShirtW, ShirtH, Ink);

    [WindowFact]
    public void The_largest_number_size_and_the_mono_font_draw_every_number_bigger_and_crisp_in_the_other_face()
    {
        using var app = RunningApp.Start();
        app.OpenTeamSheet();
        int small = NumberPixels(app.Capture());

        app.Click(450, 1747);   // the toolbar's Text page
        app.Click(150, 1846);   // Fonts
        app.Click(540, 1592);   // the number size
        app.Click(540, 1508);   // 350, the last entry of the list that opens above
        var sans = app.WaitFor(s => NumberPixels(s) > small * 3, "player 10's number drawn at least three times the area");

        app.Click(867, 1592);   // the font
        app.Click(867, 1340);   // Mono, the fourth entry
        var mono = app.WaitFor(s => Differing(s, sans) > NumberPixels(sans) / 8, "the number redrawn in another face");
        Assert.True(NumberPixels(mono) > small * 3, "the number stays big in the other face");
        Assert.True(Overflow(sans) == 0 && Overflow(mono) == 0, "the number stays on its shirt");
        Assert.True(SoftestEdge(sans) <= 2 && SoftestEdge(mono) <= 2, $"the number's edges are crisp ({SoftestEdge(sans)} and {SoftestEdge(mono)} px)");
    }

    /// <summary>How many window pixels of the shirt are number in one picture and shirt in the other.</summary>
    private static int Differing(Screenshot a, Screenshot b)
    {
        int n = 0;
        // The window shows the canvas at half size: one window pixel every two canvas pixels.
        for (float y = ShirtY; y < ShirtY + ShirtH; y += 2)
            for (float x = ShirtX; x < ShirtX + ShirtW; x += 2)
                if (Ink(a.At(x, y)) != Ink(b.At(x, y))) n++;
        return n;
    }

    /// <summary>Number ink beside the shirt, on the pitch either side of it: a number too wide for its shirt.</summary>
    private static int Overflow(Screenshot s) => s.Count(295, ShirtY, 40, ShirtH, Ink) + s.Count(485, ShirtY, 40, ShirtH, Ink);

    /// <summary>The longest run of window pixels between the shirt's white and the number's navy (or the pitch and the navy), across the shirt's middle.</summary>
    private static int SoftestEdge(Screenshot s)
    {
        int longest = 0, run = 0;
        for (float x = ShirtX; x < ShirtX + ShirtW; x += 2)
        {
            var c = s.At(x, ShirtMiddle);
            bool between = !Ink(c) && !Neutral(c);
            run = between ? run + 1 : 0;
            longest = Math.Max(longest, run);
        }
        return longest;
    }
}
