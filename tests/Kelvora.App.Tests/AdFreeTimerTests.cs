/*
 * Runs the desactivate_Ad countdown through its reward, its frames and its end, and checks the
 * label, the buttons and the stored time. Most tests use the Fixture: it builds a small scene,
 * hands the component its label and buttons, and steps the host a frame at a time. The scene clock
 * decides how much of a frame counts, so a test that sets its speed to zero can redraw without
 * using up time. The last test goes through the real menu scene and the local SDK instead, from
 * the offer to the end of the paid time.
 */
using Kelvora.App.Ads;
using Kelvora.App.Scenes;
using Kelvora.Engine.Storage;
using Kelvora.Engine.Widgets;
using Kelvora.Platform.Files;
using Kelvora.Platform.Ads;
using Kelvora.Testing;

namespace Kelvora.App.Tests;

public class AdFreeTimerTests
{
    private const string Offer = desactivate_Ad.OfferText;
    private const string On = desactivate_Ad.CountdownPrefix;

    /// <summary>The countdown with its label, two premium buttons and the offer button, all pressable at first.</summary>
    private sealed class Fixture
    {
        public Fixture()
        {
            Host = new TestHost();
            Host.Runtime.Register("Timer", scene =>
            {
                var canvas = Ui.Canvas(scene);
                var label = Ui.Label(canvas, "Label", 0, 0, 400, 200, "");
                Watch = [Ui.Button(canvas, "Kits", 0, 300, 400, 100, "Kits"), Ui.Button(canvas, "Fonts", 0, 450, 400, 100, "Fonts")];
                AdButton = Ui.Button(canvas, "Offer", 0, 600, 400, 100, "Offer");
                // Starts opposite to what the first test expects with no time left, so that test
                // shows the component itself turns the button on.
                AdButton.Interactable = false;
                Timer = canvas.AddComponent<desactivate_Ad>();
                Timer.timer_text = label;
                Timer.Watch_ad = Watch;
                Timer.Ad_btn = AdButton;
            });
            Host.Load("Timer");
        }

        public TestHost Host { get; }
        public desactivate_Ad Timer { get; private set; } = null!;
        public Button[] Watch { get; private set; } = [];
        public Button AdButton { get; private set; } = null!;

        public string Label => Timer.timer_text!.Text;

        /// <summary>The label, whether the premium buttons work, and whether the offer button works.</summary>
        public (string, bool, bool) State => (Label, Watch.All(b => b.Interactable), AdButton.Interactable);

        /// <summary>
        /// NaN stands for a key never written: it equals no expected number, so a missing write
        /// cannot pass for a stored zero.
        /// </summary>
        public float Stored => Host.Settings.GetFloat(desactivate_Ad.TimerKey, float.NaN);

        public void Step(float seconds) => Host.Step(1, seconds);
    }

    [Fact]
    public void The_label_and_the_buttons_follow_the_time_left_from_the_reward_to_the_frame_it_runs_out()
    {
        var f = new Fixture();
        f.Step(0.016f);
        Assert.Equal((Offer, false, true), f.State);

        f.Timer.Reward();
        f.Step(0.016f);
        Assert.Equal((On + "120", true, false), f.State);
        // 120 - 119.3 leaves 0.7 s, which rounds up to 01.
        f.Step(119.3f - 0.016f);
        Assert.Equal(On + "01", f.Label);
        // 0.45 s left rounds down to 00, yet the countdown prefix stays: the offer returns only
        // once the time is used up.
        f.Step(0.25f);
        Assert.Equal(On + "00", f.Label);
        // This frame is longer than the 0.45 s left, and the time must stop at exactly 0, not at
        // -0.05.
        f.Step(0.5f);
        Assert.Equal((Offer, false, true), f.State);
        Assert.Equal(0, f.Timer.timer);
    }

    /// <summary>
    /// The halves tell the rounding apart: to the nearest even number, 0.5, 2.5 and 10.5 would show
    /// as 00, 02 and 10.
    /// </summary>
    [Theory]
    [InlineData(119.6f, "120")]
    [InlineData(9.4f, "09")]
    [InlineData(0.3f, "00")]
    [InlineData(0.5f, "01")]
    [InlineData(2.5f, "03")]
    [InlineData(10.5f, "11")]
    [InlineData(1234f, "1234")]
    public void Seconds_show_whole_with_halves_away_from_zero_and_at_least_two_digits(float left, string shown)
    {
        var f = new Fixture();
        // With the clock stopped the frame still redraws the label but takes nothing off the time
        // set below.
        f.Host.Runtime.Clock.Speed = 0;
        f.Timer.timer = left;
        f.Step(0.016f);
        Assert.Equal(On + shown, f.Label);
    }

    [Fact]
    public void With_nothing_left_and_the_clock_paused_the_label_reads_00_and_the_buttons_keep_their_state()
    {
        var f = new Fixture();
        f.Timer.Reward();
        f.Step(0.016f);
        f.Host.Runtime.Clock.Speed = 0;
        f.Timer.No_Reward();
        f.Step(0.016f);
        // The bare 00, without the prefix, belongs to the paused clock with no time left; the
        // buttons turn only when the clock runs again.
        Assert.Equal(("00", true, false), f.State);
        f.Step(5);
        Assert.Equal("00", f.Label);

        f.Host.Runtime.Clock.Speed = 1;
        f.Step(0.016f);
        Assert.Equal((Offer, false, true), f.State);
    }

    [Fact]
    public void A_second_reward_restarts_the_count_at_120_rather_than_adding()
    {
        var f = new Fixture();
        f.Timer.Reward();
        f.Step(30);
        f.Timer.Reward();
        f.Step(0.016f);
        Assert.Equal(On + "120", f.Label);
        // Exact equality holds because just one frame has been taken from a fresh 120; adding
        // would have left about 210.
        Assert.Equal(120 - 0.016f, f.Timer.timer);
    }

    [Fact]
    public void The_time_left_is_stored_at_most_once_a_second_and_when_the_scene_ends_and_never_read_back()
    {
        var f = new Fixture();
        var store = f.Host.Settings;
        f.Step(0.016f);
        Assert.Equal(0f, f.Stored);

        f.Timer.Reward();
        f.Step(0.5f);
        // Half a second after the reward 119.5 s are left, but the store still holds the earlier
        // zero.
        Assert.Equal(0f, f.Stored);
        f.Step(0.5f);
        Assert.Equal(119f, f.Stored);

        // Ten seconds at 60 frames a second: ten writes, not six hundred.
        int writes = store.WriteCount;
        for (int frame = 0; frame < 600; frame++) f.Host.Step();
        // One write either way is allowed for where the ten seconds begin and end between two
        // writes.
        Assert.InRange(store.WriteCount - writes, 9, 11);
        float left = f.Timer.timer;
        // The stored value is the older one, so it is higher, by at most a second and about one
        // frame.
        Assert.InRange(f.Stored - left, 0, 1.02f);

        // A paused clock changes nothing to write.
        f.Host.Runtime.Clock.Speed = 0;
        writes = store.WriteCount;
        f.Step(3);
        Assert.Equal(writes, store.WriteCount);

        // Loading again ends the first scene, which must write its time left. The clock is still
        // stopped, so that is the value read into left above.
        f.Host.Load("Timer");
        store.WaitForWrites();
        // A second store opened on the same file reads what reached the disk, not what the first
        // one holds in memory; hence the wait for writes before it.
        Assert.Equal(left, new SettingsStore(new DiskSettingsFile(f.Host.Paths.SettingsFile), f.Host.Runtime.Log).GetFloat(desactivate_Ad.TimerKey));
        f.Host.Runtime.Clock.Speed = 1;
        f.Step(0.016f);
        // About 109 s are in the settings, yet the new scene starts with the offer.
        Assert.Equal((Offer, false, true), f.State);
    }

    [Fact]
    public void In_the_menu_the_offer_plays_the_video_starts_the_time_and_the_premium_kits_open_only_meanwhile()
    {
        var host = new TestHost();
        var sdk = host.Ads;
        KelvoraScenes.Register(host.Runtime);
        host.Load(KelvoraScenes.Menu);
        host.StepSeconds(1);
        Button Named(string name) => host.Scene.Find(name)!.GetComponent<Button>()!;
        var offerPanel = host.Scene.Find("NoAdsPanel")!;
        var kitsPage = host.Scene.Find("PremiumKitsPage")!;
        var premium = Named("PremiumKitsButton");
        Assert.False(offerPanel.ActiveSelf || kitsPage.ActiveSelf || premium.Interactable);

        host.Click(Named("NoAdsButton"));
        Assert.True(offerPanel.ActiveSelf);
        host.Click(Named("NoAdsClose"));
        Assert.False(offerPanel.ActiveSelf);
        host.Click(Named("NoAdsButton"));
        host.Click(Named("WatchVideo"));
        Assert.False(offerPanel.ActiveSelf);
        Assert.Equal(AdFormat.RewardedVideo, sdk.OnScreen!.Format);
        // The time is granted by the press, with the video still on screen, so skipping it below
        // does not close the kits.
        Assert.True(premium.Interactable);
        Assert.False(Named("NoAdsButton").Interactable);

        host.StepSeconds(LocalAdsSdk.VideoSkipAfter + 0.1f);
        host.Click(sdk.OnScreen!.ExitArea.Center);
        host.Step();
        host.Click(premium);
        Assert.True(kitsPage.ActiveSelf);
        host.Click(Named("PremiumKitsClose"));
        Assert.False(kitsPage.ActiveSelf);

        // Part of the time has already run, so a whole reward's length from here is enough to
        // reach the end.
        host.StepSeconds(desactivate_Ad.RewardSeconds, 0.5f);
        Assert.False(premium.Interactable);
        Assert.Equal(desactivate_Ad.OfferText, host.Scene.Find("NoAdsTimer")!.GetComponent<TextLabel>()!.Text);
        Assert.Empty(host.Errors);
    }
}
