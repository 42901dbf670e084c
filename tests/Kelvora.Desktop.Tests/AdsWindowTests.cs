namespace Kelvora.Desktop.Tests;

/// <summary>The no-ads offer in the real program: the video's advert, its Skip, and the countdown after it.</summary>
public class AdsWindowTests
{
    // The No Ads button and its label, in canvas pixels.
    private const float PillX = 40, PillY = 50, PillW = 330, PillH = 150;

    private static bool IsBackdrop(Screenshot s, float x, float y) => s.Near(x, y, 36, 18, 72, 10);

    /// <summary>How many points of the label's rectangle look different in two pictures.</summary>
    private static int LabelChanges(Screenshot a, Screenshot b)
    {
        int changed = 0;
        for (float y = PillY + 10; y < PillY + PillH - 10; y += 2)
            for (float x = PillX + 10; x < PillX + PillW - 10; x += 2)
            {
                var (p, q) = (a.At(x, y), b.At(x, y));
                if (Math.Abs(p.r - q.r) + Math.Abs(p.g - q.g) + Math.Abs(p.b - q.b) > 60) changed++;
            }
        return changed;
    }

    [WindowFact]
    public void The_no_ads_video_covers_the_menu_can_be_skipped_and_then_the_countdown_runs_on_the_label()
    {
        using var app = RunningApp.Start();
        var before = app.WaitFor(s => s.Near(PillX + 20, PillY + 20, 0xF2, 0xB1, 0x34), "the No Ads button in gold");
        // A second and more of frames: a label that moved would show it.
        app.WaitFrames(72);
        Assert.True(LabelChanges(before, app.Capture()) < 5, "the offer on the label stands still");

        app.Click("NoAdsButton");
        app.WaitFor(s => s.Near(540, 620, 0x14, 0x21, 0x3D), "the offer panel");
        app.Click("WatchVideo");
        app.WaitFor(s => IsBackdrop(s, 20, 1900) && IsBackdrop(s, 1060, 20), "the advert over the whole canvas");

        // Play lies under the advert: the press must not reach it.
        app.Click("Play");
        app.WaitFor(s => s.Near(760, 120, 244, 247, 251, 20), "the Skip button once skipping is allowed");
        Assert.True(IsBackdrop(app.Capture(), 20, 1900), "the advert is still on screen before Skip");
        app.Click(880, 120);

        var after = app.WaitFor(s => !IsBackdrop(s, 20, 1900) && s.Near(260, 1140, 0x2B, 0xD9, 0x6B), "the menu back, its Play button in the accent");
        app.WaitFor(s => LabelChanges(after, s) > 40, "the countdown on the label moving on", 3);
    }
}
