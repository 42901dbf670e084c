/*
 * Checks how VireoAds_ answers the ads SDK: the line it logs for each callback, when it loads the
 * interstitial, and how it stops and restarts the scene clock around an advert. AdsHost builds the
 * offer scene over the local SDK, with a recorder between them that keeps the calls made.
 * Initialise must run first where a test needs adverts that can be shown, and Exit needs one on
 * screen. SpeedAtEachLine notes the clock's speed as each line is written, which shows whether the
 * log or the clock came first.
 */
using Kelvora.App.Ads;
using Kelvora.App.Common;
using Kelvora.App.Scenes;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Tasks;
using Kelvora.Platform.Ads;

namespace Kelvora.App.Tests;

public class AdServiceTests
{
    private const string Int = VireoAds_.InterstitialPlacement;
    private const string Reward = VireoAds_.RewardedPlacement;

    [Fact]
    public void Each_callback_logs_its_line_to_the_character_and_then_moves_the_clock()
    {
        var ads = new AdsHost();
        ads.Initialise();
        var lines = new SpeedAtEachLine(ads.Host.Runtime);
        ads.Host.Runtime.Log.AddSink(lines);
        // The sink is added and the calls are cleared after initialisation, so only the callbacks
        // made by hand below are counted.
        ads.Recorder.Calls.Clear();
        IAdsInitializationListener init = ads.Ads;
        IAdsLoadListener load = ads.Ads;
        IAdsShowListener show = ads.Ads;

        init.OnInitializationFailed(AdsInitializationError.InvalidArgument, "The game identifier is empty.");
        load.OnPlacementLoaded(Int);
        load.OnPlacementFailedToLoad(Int, AdsLoadError.NoFill, "no fill");
        // The message has its own dash and a trailing space, to show that it is logged untrimmed.
        show.OnShowFailed(Reward, AdsShowError.NotInitialized, " - as it came: ");
        show.OnShowStarted(Reward);
        show.OnShowClicked(Reward);
        // Read after the click as well, so a click must not set the clock going again.
        float pausedAfterStart = ads.Speed;
        show.OnShowCompleted(Reward, AdsShowCompletion.Skipped);
        init.OnInitializationComplete();

        // Eight callbacks give six lines: a placement loaded and a click log nothing. The start
        // line is written at speed 1 and the completion line at 0, so both come before the clock
        // changes.
        Assert.Equal([
            ("Vireo Ads initialization failed. InvalidArgument - The game identifier is empty.", 1f),
            ("Error loading Ad Unit: Kelvora_int - NoFill - no fill", 1f),
            ("Error showing Ad Unit Kelvora_reward: NotInitialized -  - as it came: ", 1f),
            ("VireoAdsShowStart", 1f),
            ("VireoAdsShowComplete", 0f),
            ("Vireo Ads initialization complete.", 1f),
        ], lines.Lines);
        Assert.Equal(0, pausedAfterStart);
        Assert.Equal(1, ads.Speed);
        // The one load comes from the completed initialisation; the failed load is not tried
        // again.
        Assert.Equal([$"load {Int}"], ads.Recorder.Calls);
    }

    [Fact]
    public void The_interstitial_is_loaded_once_per_initialisation_and_again_after_the_scene_reloads()
    {
        var ads = new AdsHost();
        // Building the scene already asks for initialisation, but nothing is loaded until that
        // completes.
        Assert.Equal(["initialize 5893741 test"], ads.Recorder.Calls);
        ads.Initialise();
        ads.Ads.ShowAd();
        ads.Exit();
        ads.Ads.ShowAd();
        ads.Exit();
        ads.Host.Step();
        // The second show goes out with no new load between the two.
        Assert.Equal(["initialize 5893741 test", $"load {Int}", $"show {Int}", $"show {Int}"], ads.Recorder.Calls);
        Assert.Equal(2, ads.Host.Infos.Count(l => l == "VireoAdsShowComplete"));

        ads.Recorder.Calls.Clear();
        ads.Host.Load(PieceScenes.Offer);
        ads.Initialise();
        Assert.Equal(["initialize 5893741 test", $"load {Int}"], ads.Recorder.Calls);
        Assert.Equal(2, ads.Host.Infos.Count(l => l == "Vireo Ads initialization complete."));
    }

    [Fact]
    public void ShowAd_before_initialisation_goes_to_the_sdk_and_its_failure_only_logs()
    {
        var ads = new AdsHost();
        // Half speed is neither the paused nor the normal value, so a failure that touched the
        // clock either way would show.
        ads.Host.Runtime.Clock.Speed = 0.5f;
        ads.Ads.ShowAd();
        ads.Host.Step();
        Assert.Equal($"show {Int}", ads.Recorder.Calls[^1]);
        Assert.Equal(
            "Error showing Ad Unit Kelvora_int: NotInitialized - The ads SDK is not initialised yet: initialise it and wait for it to complete.",
            ads.Host.Infos.Last());
        Assert.Null(ads.Sdk.OnScreen);
        Assert.Equal(0.5f, ads.Speed);
        Assert.Empty(ads.Host.Errors);
    }

    [Fact]
    public void While_a_video_covers_the_screen_the_clock_and_the_countdown_stand_still_and_a_skip_grants_nothing()
    {
        var ads = new AdsHost();
        ads.Initialise();
        ads.Host.Click(ads.Offer.OfferButton);
        ads.Host.Click(ads.Named("WatchVideo"));
        Assert.Equal(desactivate_Ad.CountdownPrefix + "120", ads.Label);
        ads.Host.Step();
        Assert.Equal(0, ads.Speed);
        ads.Host.Step();
        // Taken a frame after the clock was seen at zero, so the comparison below covers only
        // stopped time.
        float held = ads.Timer.timer;
        ads.Host.StepSeconds(3);
        Assert.Equal(held, ads.Timer.timer);
        ads.Exit();
        ads.Host.Step(2);
        Assert.Equal(1, ads.Speed);
        ads.Host.StepSeconds(1);
        // The first video was skipped too, but its button had already given the time, which now
        // runs on from where it was held.
        Assert.InRange(ads.Timer.timer, held - 1.05f, held - 0.95f);

        // The video alone, with no reward bound beside it: skipped, it gives no time.
        ads.Timer.No_Reward();
        ads.Ads.RewardVideo();
        ads.Exit();
        ads.Host.Step(2);
        Assert.Equal((0f, desactivate_Ad.OfferText, 1f), (ads.Timer.timer, ads.Label, ads.Speed));
        Assert.Equal(2, ads.Host.Infos.Count(l => l == "VireoAdsShowComplete"));
    }

    /// <summary>
    /// Waits 1.5 s in an engine task, to show that tasks as well as the countdown go on once the
    /// clock is given back.
    /// </summary>
    private sealed class Waiter : Component
    {
        public bool Done;

        public void Wait() => StartTask(AfterSeconds(), nameof(Wait));

        private IEnumerator<Wait?> AfterSeconds()
        {
            // Written with its namespace because the bare name would mean the method above in this
            // expression.
            yield return Engine.Tasks.Wait.Seconds(1.5f);
            Done = true;
        }
    }

    [Fact]
    public void A_show_that_breaks_after_its_start_gives_the_clock_back_after_its_line_and_one_that_never_started_leaves_it()
    {
        Waiter waiter = null!;
        var ads = new AdsHost(canvas => waiter = canvas.AddComponent<Waiter>());
        ads.Initialise();
        var lines = new SpeedAtEachLine(ads.Host.Runtime);
        ads.Host.Runtime.Log.AddSink(lines);

        ads.Sdk.FailNextShow(AdsShowError.InternalError, "before");
        ads.Ads.ShowAd();
        // Changed between the request and its failure: the failed show must leave 0.5 as it is,
        // not put back 1.
        ads.Host.Runtime.Clock.Speed = 0.5f;
        ads.Host.Step();
        Assert.Equal(0.5f, ads.Speed);
        ads.Host.Runtime.Clock.Speed = 1;

        ads.Timer.Reward();
        waiter.Wait();
        ads.Sdk.FailNextShowAfterStart(AdsShowError.VideoPlayerError, "the video broke");
        ads.Ads.RewardVideo();
        ads.Host.StepSeconds(LocalAdsSdk.BrokenShowSeconds + 0.1f);
        // The broken video's line is written at speed 0, so the clock is given back only after it.
        Assert.Equal([
            ("Error showing Ad Unit Kelvora_int: InternalError - before", 0.5f),
            ("VireoAdsShowStart", 1f),
            ("Error showing Ad Unit Kelvora_reward: VideoPlayerError - the video broke", 0f),
        ], lines.Lines);
        Assert.Equal(1, ads.Speed);
        float left = ads.Timer.timer;
        // As long as the waiter's whole wait, so it finishes however little of it ran before the
        // video stopped the clock.
        ads.Host.StepSeconds(1.5f);
        Assert.True(waiter.Done);
        Assert.InRange(ads.Timer.timer, left - 1.55f, left - 1.45f);
    }
}
