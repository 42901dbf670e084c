using Kelvora.App.Ads;

namespace Kelvora.Desktop.Tests;

/// <summary>The no-ads offer in the real program: the video's advert, its Skip, and the countdown after it.</summary>
public class AdsWindowTests
{
    // The No Ads button and its label, in canvas pixels.
    private const float PillX = 40, PillY = 50, PillW = 330, PillH = 150;

    private static bool IsBackdrop(Screenshot s, float x, float y) => s.Near(x, y, 36, 18, 72, 10);

    // The sheet's No Ads button on the toolbar.
    private const float SheetPillX = 876, SheetPillY = 1706, SheetPillW = 188, SheetPillH = 82;

    /// <summary>How many points of the label's rectangle look different in two pictures.</summary>
    private static int LabelChanges(Screenshot a, Screenshot b) => LabelChanges(a, b, PillX, PillY, PillW, PillH);

    /// <summary>The same on the sheet's button, whose label is dimmed while the time runs: a smaller change counts.</summary>
    private static int SheetLabelChanges(Screenshot a, Screenshot b) => LabelChanges(a, b, SheetPillX, SheetPillY, SheetPillW, SheetPillH, 24);

    private static int LabelChanges(Screenshot a, Screenshot b, float left, float top, float width, float height, int difference = 60)
    {
        int changed = 0;
        for (float y = top + 10; y < top + height - 10; y += 2)
            for (float x = left + 10; x < left + width - 10; x += 2)
            {
                var (p, q) = (a.At(x, y), b.At(x, y));
                if (Math.Abs(p.r - q.r) + Math.Abs(p.g - q.g) + Math.Abs(p.b - q.b) > difference) changed++;
            }
        return changed;
    }

    /// <summary>Plays the rewarded video from the menu's offer and skips it once allowed; the menu is back after it.</summary>
    private static void EarnAdFreeTime(RunningApp app)
    {
        app.WaitFor(s => s.Near(PillX + 20, PillY + 20, 0xF2, 0xB1, 0x34), "the No Ads button in gold");
        // A video asked for before the SDK is ready is refused (and logged), as the SDK does.
        app.WaitForOutput("Vireo Ads initialization complete.", TimeSpan.FromSeconds(10));
        app.Click("NoAdsButton");
        app.WaitFor(s => s.Near(540, 620, 0x14, 0x21, 0x3D), "the offer panel");
        app.Click("WatchVideo");
        app.WaitFor(s => IsBackdrop(s, 20, 1900) && IsBackdrop(s, 1060, 20), "the advert over the whole canvas");
        // The advert is drawn by the host, not the scene: its Skip is found where it is drawn.
        app.WaitFor(s => s.Near(760, 120, 244, 247, 251, 20), "the Skip button once skipping is allowed");
        app.Click(880, 120);
    }

    [WindowFact]
    public void Ad_free_time_earned_on_the_menu_runs_on_over_the_sheet_with_no_interstitial_until_it_ends()
    {
        using var app = RunningApp.Start();
        EarnAdFreeTime(app);
        var countingFrom = DateTime.UtcNow;
        app.OpenTeamSheet();

        var first = app.Capture();
        app.WaitFor(s => SheetLabelChanges(first, s) > 5, "the countdown going on on the sheet", 4);
        app.Click("OpenFormation");
        app.Click("TeamPage4");
        app.WaitForOutput("no interstitial: ", TimeSpan.FromSeconds(5));
        while (DateTime.UtcNow < countingFrom.AddSeconds(desactivate_Ad.RewardSeconds - 5))
        {
            Assert.False(IsBackdrop(app.Capture(), 20, 1900), "an interstitial during ad-free time");
            Thread.Sleep(2000);
        }

        // Once the time is over the label holds still, and page 4 shows the sheet's interstitial.
        var settled = app.WaitFor(s =>
        {
            Thread.Sleep(1200);
            return SheetLabelChanges(s, app.Capture()) < 3;
        }, "the end of the ad-free time", 20);
        Assert.False(IsBackdrop(settled, 20, 1900));
        app.Click("TeamPage4");
        app.WaitFor(s => IsBackdrop(s, 20, 1900) && IsBackdrop(s, 1060, 20), "the interstitial on page 4 after the ad-free time");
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
