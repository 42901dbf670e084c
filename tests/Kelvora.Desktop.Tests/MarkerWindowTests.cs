/*
 * Drives the running program with mouse and keys and judges the outcome from screenshots, from the
 * controls shown and from files in its data folder. Each test looks up where player 7's card is,
 * and the helpers count pixels in boxes placed around that point. Input takes effect some frames
 * later, so most steps wait for a visible result before the next one, and each step starts from
 * the state the previous one left.
 */
using Kelvora.Desktop.Tests.Export;

namespace Kelvora.Desktop.Tests;

/// <summary>What a fan does to a player on the pitch in the real window: select, mark, nudge, clear, type the name in place, open the page.</summary>
public class MarkerWindowTests
{
    private const string Player = "Board/Player7";

    // The mark's green over the grey turf; nothing else round a card is green.
    private static bool Green((byte r, byte g, byte b) c) => c.g > c.r + 25 && c.g > c.b + 15;

    /// <summary>
    /// The box is given in canvas pixels but counted in window pixels. With the window at half size
    /// it holds about 150 by 150, or 22,500, so the 2000 asked for below is roughly a tenth.
    /// </summary>
    private static int GreenRound(Screenshot s, (float x, float y) at) => s.Count(at.x - 150, at.y - 150, 300, 300, Green);

    /// <summary>Pixels of the name pill under the card at <paramref name="at"/> that differ clearly between two screenshots.</summary>
    private static int PillChange(Screenshot a, Screenshot b, (float x, float y) at)
    {
        // Samples every second canvas pixel of a 210 by 40 box: 105 columns by 20 rows, 2100
        // points in all.
        int changed = 0;
        for (float y = at.y + 58; y < at.y + 98; y += 2)
            for (float x = at.x - 105; x < at.x + 105; x += 2)
            {
                var (p, q) = (a.At(x, y), b.At(x, y));
                // The channel differences are summed, so a shift of 30 in each (90) is ignored and
                // one of 31 (93) counts.
                if (Math.Abs(p.r - q.r) + Math.Abs(p.g - q.g) + Math.Abs(p.b - q.b) > 90) changed++;
            }
        return changed;
    }

    private static int LightInPill(Screenshot s, (float x, float y) at) => s.Count(at.x - 105, at.y + 58, 210, 40, c => c.r > 150 && c.g > 150 && c.b > 150);

    [WindowFact]
    public void A_clicked_player_is_marked_in_the_window_only_and_the_arrows_Delete_and_a_right_click_work_on_them()
    {
        using var app = RunningApp.Start();
        app.OpenTeamSheet();
        var at = app.OnCanvas(Player);
        // Without this zero to start from, green already near the card could pass for the mark.
        Assert.Equal(0, GreenRound(app.Capture(), at));

        app.Click(Player);
        app.WaitFor(s => GreenRound(s, at) > 2000, "the mark round the player clicked");
        app.Key("ctrl+s");
        var pictures = Path.Combine(app.DataDir, "Pictures", "Kelvora");
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < deadline && !(Directory.Exists(pictures) && Directory.GetFiles(pictures, "*.png").Length == 1)) Thread.Sleep(100);
        var saved = Decoded.FromFile(Assert.Single(Directory.GetFiles(pictures, "*.png")));
        // The saved picture is read at the canvas position unscaled, and no green at all may
        // appear there.
        Assert.Equal(0, saved.Count((int)at.x - 150, (int)at.y - 150, 300, 300, c => Green((c.r, c.g, c.b))));
        app.Key("Escape");
        app.WaitFor(_ => !app.IsShown("Preview"), "the preview closed");

        // Each arrow held a frame moves the player ten canvas pixels.
        app.Key("Right");
        app.Key("Up");
        var moved = app.OnCanvas(Player);
        Assert.Equal(at.x + 10, moved.x, 1.5);
        // Canvas y grows downwards, so Up subtracts: a card at (540, 900) should end near (550,
        // 890).
        Assert.Equal(at.y - 10, moved.y, 1.5);

        // Proves the box lies on the moved pill; otherwise the zero awaited after Delete could
        // come from looking in the wrong place.
        Assert.True(LightInPill(app.Capture(), moved) > 20, "the pill shows the player's name");
        app.Key("Delete");
        app.WaitFor(s => LightInPill(s, moved) == 0, "the pill emptied by Delete");

        // The page must be hidden first, or its being shown later would not prove the right-click
        // opened it.
        app.Key("Escape");
        app.WaitFor(_ => !app.IsShown("Page7"), "the edit panel closed");
        app.RightClick(Player);
        app.WaitFor(_ => app.IsShown("Page7"), "player 7's page opened by the right-click");
    }

    [WindowFact]
    public void A_double_click_types_the_name_on_the_pitch_Enter_and_a_click_elsewhere_keep_it_and_Escape_drops_it()
    {
        using var app = RunningApp.Start();
        app.OpenTeamSheet();
        var at = app.OnCanvas(Player);
        var before = app.Capture();

        app.DoubleClick(Player);
        Assert.True(app.IsShown("Board/NameEditor"), "the field over the pill");
        app.Type("Saka");
        app.Key("Return");
        // Kept as the baseline for both later edits, which must be compared with "Saka" and not
        // with the first name.
        var saka = app.WaitFor(s => !app.IsShown("Board/NameEditor") && PillChange(before, s, at) > 40, "the name typed on the pill");
        Assert.False(app.IsShown("Page7"), "the page stays shut");
        var lineups = Path.Combine(app.DataDir, "data", "lineups");
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < deadline && !Directory.EnumerateFiles(lineups).Any(f => File.ReadAllText(f).Contains("Saka"))) Thread.Sleep(100);
        // The loop above ends quietly when time runs out; this is what fails the test.
        Assert.Contains(Directory.EnumerateFiles(lineups), f => File.ReadAllText(f).Contains("Saka"));

        app.DoubleClick(Player);
        app.Type("Zola");
        app.Key("Escape");
        app.WaitFor(_ => !app.IsShown("Board/NameEditor"), "the field put away by Escape");
        Assert.True(PillChange(saka, app.Capture(), at) < 10, "Escape kept the name as it was");

        app.DoubleClick(Player);
        app.Type("Rice");
        app.Click(60, 300);
        app.WaitFor(s => !app.IsShown("Board/NameEditor") && PillChange(saka, s, at) > 40, "the name kept by a click on the turf");
    }
}
