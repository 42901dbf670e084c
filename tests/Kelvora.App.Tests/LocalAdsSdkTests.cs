/*
 * Drives the local ads SDK through a TestHost's simulated frames and checks the callbacks that a
 * ListenerLog records as strings. The usual path is Initialize, a step past InitializationSeconds,
 * then Load or Show, another step, and a comparison of log.Events in order. Initialize and Load
 * answer on a later step, so the host has to be stepped before the log is read, whereas OnScreen
 * can be read straight after Show. Waits are the SDK's own constants plus or minus a small margin,
 * so the tests follow a change in those constants.
 */
using Kelvora.App.Ads;
using Kelvora.App.Common;
using Kelvora.App.Scenes;
using Kelvora.Engine.Input;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Widgets;
using Kelvora.Platform.Ads;
using Kelvora.Testing;

namespace Kelvora.App.Tests;

public class LocalAdsSdkTests
{
    private const string Int = VireoAds_.InterstitialPlacement;
    private const string Reward = VireoAds_.RewardedPlacement;

    /// <summary>
    /// Hands back an SDK that is already usable. The log is cleared after the wait because the
    /// tests compare the whole event list, and a leftover "initialized" would shift it.
    /// </summary>
    private static (TestHost host, LocalAdsSdk sdk, ListenerLog log) Initialised(bool testMode = true)
    {
        var host = new TestHost();
        var sdk = host.Ads;
        var log = new ListenerLog();
        sdk.Initialize("5893741", testMode, log);
        host.StepSeconds(LocalAdsSdk.InitializationSeconds + 0.05f);
        log.Events.Clear();
        return (host, sdk, log);
    }

    [Fact]
    public void Initialisation_completes_a_moment_after_the_call_and_an_empty_game_identifier_fails()
    {
        var host = new TestHost();
        var sdk = host.Ads;
        var log = new ListenerLog();
        sdk.Initialize("5893741", true, log);
        Assert.Empty(log.Events);
        // The two waits add up to InitializationSeconds + 0.05, so the callback has to fall within
        // the last 0.15 seconds.
        host.StepSeconds(LocalAdsSdk.InitializationSeconds - 0.1f);
        Assert.Empty(log.Events);
        host.StepSeconds(0.15f);
        Assert.Equal(["initialized"], log.Events);

        // The log still holds the first "initialized", so the failure of this second call is read
        // as the last event.
        sdk.Initialize("", true, log);
        host.StepSeconds(LocalAdsSdk.InitializationSeconds + 0.05f);
        Assert.Equal("initialization failed InvalidArgument: The game identifier is empty.", log.Events[^1]);
    }

    [Fact]
    public void Only_the_two_placements_load_and_only_after_initialisation()
    {
        var host = new TestHost();
        var sdk = host.Ads;
        var log = new ListenerLog();
        // Loading too early is not thrown at the caller: it reaches the listener as a failure, and
        // the placement stays unloaded.
        sdk.Load(Int, log);
        host.StepSeconds(LocalAdsSdk.LoadSeconds + 0.05f);
        Assert.Equal([$"load failed {Int} NotInitialized: The ads SDK is not initialised yet: initialise it and wait for it to complete."], log.Events);
        Assert.False(sdk.IsLoaded(Int));

        sdk.Initialize("5893741", false, log);
        host.StepSeconds(LocalAdsSdk.InitializationSeconds + 0.05f);
        log.Events.Clear();
        // All three loads are asked for in one frame. Even the unknown placement is not refused
        // inside the call, and the answers come in the order of the calls.
        foreach (var placement in new[] { Int, Reward, "Kelvora_banner" }) sdk.Load(placement, log);
        Assert.Empty(log.Events);
        host.StepSeconds(LocalAdsSdk.LoadSeconds + 0.05f);
        Assert.Equal([
            $"loaded {Int}",
            $"loaded {Reward}",
            "load failed Kelvora_banner UnknownPlacement: There is no placement 'Kelvora_banner' (the placements are Kelvora_int, Kelvora_reward).",
        ], log.Events);
        Assert.True(sdk.IsLoaded(Int) && sdk.IsLoaded(Reward));
    }

    [Fact]
    public void An_interstitial_closes_only_after_its_wait_reports_clicks_on_its_body_and_stays_loaded()
    {
        var (host, sdk, log) = Initialised();
        // Nothing has been loaded here, yet the Show below starts an advert, so a show does not
        // depend on an earlier Load.
        Assert.False(sdk.IsLoaded(Int));
        sdk.Show(Int, log);
        var show = sdk.OnScreen!;
        Assert.Equal((AdFormat.Interstitial, true), (show.Format, show.TestMode));
        host.Step();
        Assert.Equal([$"started {Int}"], log.Events);

        // Before the wait is over neither way out works: the click on the exit area and Escape
        // both leave the same show on screen.
        host.Click(show.ExitArea.Center);
        host.PressKey(Key.Escape);
        Assert.Same(show, sdk.OnScreen);
        host.Click(AdShow.CardArea.Center);
        host.Step();
        Assert.Equal($"clicked {Int}", log.Events[^1]);

        // The frames run above have already used part of the wait, so only the remainder, plus a
        // margin, is stepped.
        host.StepSeconds(LocalAdsSdk.InterstitialCloseAfter - show.Elapsed + 0.05f);
        Assert.True(show.CanExit);
        host.Click(show.ExitArea.Center);
        // The screen is free as soon as the click is handled; the "completed" event is read after
        // one more step.
        Assert.Null(sdk.OnScreen);
        host.Step();
        Assert.Equal($"completed {Int} Completed", log.Events[^1]);
        Assert.True(sdk.IsLoaded(Int));

        // Escape is the close, once it may be pressed.
        sdk.Show(Int, log);
        Assert.NotNull(sdk.OnScreen);
        host.StepSeconds(LocalAdsSdk.InterstitialCloseAfter + 0.05f);
        host.PressKey(Key.Escape);
        Assert.Null(sdk.OnScreen);
    }

    [Fact]
    public void A_video_runs_on_real_time_while_the_scene_clock_is_paused_and_ends_skipped_or_completed()
    {
        var (host, sdk, log) = Initialised();
        // With the speed at 0 the scene clock stands still, so the advert can only advance on
        // another clock. The last assertion checks that the scene time never moved.
        host.Runtime.Clock.Speed = 0;
        double sceneTime = host.Runtime.Clock.Time;
        sdk.Show(Reward, log);
        var show = sdk.OnScreen!;
        // With 0.2 seconds to go the countdown reads 1, so it rounds up, and the click is ignored.
        // The 0.3 seconds stepped next end 0.1 past the limit, where the same click skips the
        // video.
        host.StepSeconds(LocalAdsSdk.VideoSkipAfter - 0.2f);
        Assert.Equal(1, show.SecondsUntilExit);
        host.Click(show.ExitArea.Center);
        Assert.Same(show, sdk.OnScreen);
        host.StepSeconds(0.3f);
        host.Click(show.ExitArea.Center);
        host.Step();
        Assert.Equal([$"started {Reward}", $"completed {Reward} Skipped"], log.Events);

        log.Events.Clear();
        sdk.Show(Reward, log);
        // Left alone, the video shows 1 with 0.1 seconds to go, then closes by itself once 0.15
        // more have passed and reports Completed instead of Skipped.
        host.StepSeconds(LocalAdsSdk.VideoLength - 0.1f);
        Assert.Equal(1, sdk.OnScreen!.VideoSecondsLeft);
        host.StepSeconds(0.15f);
        Assert.Null(sdk.OnScreen);
        host.Step();
        Assert.Equal([$"started {Reward}", $"completed {Reward} Completed"], log.Events);
        Assert.Equal(sceneTime, host.Runtime.Clock.Time);
    }

    [Fact]
    public void Shows_fail_before_initialisation_for_unknown_placements_and_while_another_is_on_screen()
    {
        var host = new TestHost();
        var sdk = host.Ads;
        var log = new ListenerLog();
        sdk.Show(Int, log);
        host.Step();
        Assert.Equal([$"show failed {Int} NotInitialized: The ads SDK is not initialised yet: initialise it and wait for it to complete."], log.Events);
        Assert.Null(sdk.OnScreen);

        sdk.Initialize("5893741", false, log);
        host.StepSeconds(LocalAdsSdk.InitializationSeconds + 0.05f);
        log.Events.Clear();
        // Three shows in one frame are refused, accepted and refused. The accepted one holds the
        // screen at once, which is why the third gets AlreadyShowing.
        sdk.Show("Kelvora_banner", log);
        sdk.Show(Reward, log);
        var video = sdk.OnScreen;
        sdk.Show(Int, log);
        host.Step();
        Assert.Equal([
            "show failed Kelvora_banner UnknownPlacement: There is no placement 'Kelvora_banner' (the placements are Kelvora_int, Kelvora_reward).",
            $"started {Reward}",
            $"show failed {Int} AlreadyShowing: An advert is already on screen.",
        ], log.Events);
        Assert.Same(video, sdk.OnScreen);
        Assert.False(sdk.OnScreen!.TestMode);
    }

    [Fact]
    public void Each_step_can_be_made_to_fail_once_with_a_chosen_kind_and_message()
    {
        var host = new TestHost();
        var sdk = host.Ads;
        var log = new ListenerLog();
        // Both calls are pending together, but the armed failure is spent on the first, so the
        // second succeeds.
        sdk.FailNextInitialization(AdsInitializationError.InternalError, "server room flooded");
        sdk.Initialize("5893741", true, log);
        sdk.Initialize("5893741", true, log);
        host.StepSeconds(LocalAdsSdk.InitializationSeconds + 0.05f);
        Assert.Equal(["initialization failed InternalError: server room flooded", "initialized"], log.Events);

        log.Events.Clear();
        // Load is called before Show, yet the show's failure is logged first, because it does not
        // wait for LoadSeconds.
        sdk.FailNextLoad(AdsLoadError.NoFill, "no adverts today");
        sdk.Load(Int, log);
        sdk.FailNextShow(AdsShowError.InternalError, "before the start");
        sdk.Show(Int, log);
        host.StepSeconds(LocalAdsSdk.LoadSeconds + 0.05f);
        Assert.Equal([$"show failed {Int} InternalError: before the start", $"load failed {Int} NoFill: no adverts today"], log.Events);
        Assert.Null(sdk.OnScreen);

        log.Events.Clear();
        // This failure lets the advert start. It is still up 0.1 seconds before BrokenShowSeconds
        // and gone 0.05 seconds after it, so the log holds both a start and a failure.
        sdk.FailNextShowAfterStart(AdsShowError.VideoPlayerError, "the video broke");
        sdk.Show(Reward, log);
        host.StepSeconds(LocalAdsSdk.BrokenShowSeconds - 0.1f);
        Assert.NotNull(sdk.OnScreen);
        host.StepSeconds(0.15f);
        Assert.Null(sdk.OnScreen);
        host.Step();
        Assert.Equal([$"started {Reward}", $"show failed {Reward} VideoPlayerError: the video broke"], log.Events);

        log.Events.Clear();
        // The same show outlives the breaking point by half a second, which proves that the
        // failure was used up.
        sdk.Show(Reward, log);
        host.StepSeconds(LocalAdsSdk.BrokenShowSeconds + 0.5f);
        Assert.Equal([$"started {Reward}"], log.Events);
        Assert.NotNull(sdk.OnScreen);
    }

    [Fact]
    public void What_the_advert_shows_changes_once_a_second_and_not_between()
    {
        var (host, sdk, log) = Initialised();
        sdk.Show(Reward, log);
        // Read after Show, so that putting the advert up does not count as a change. The checks
        // then fall 30, 90 and 150 steps in, about half a second away from each expected change,
        // so a frame of drift does no harm.
        long started = sdk.Version;
        host.Step(30);
        Assert.Equal(started, sdk.Version);
        host.Step(60);
        Assert.Equal(started + 1, sdk.Version);
        host.Step(60);
        Assert.Equal(started + 2, sdk.Version);
    }

    private sealed class Counter : Component
    {
        public int Presses;

        public void Press() => Presses++;
    }

    [Fact]
    public void An_advert_takes_the_pointer_and_the_keys_from_the_scene_beneath()
    {
        Counter counter = null!;
        Button below = null!;
        var host = new TestHost();
        var sdk = host.Ads;
        host.Runtime.Register("Below", scene =>
        {
            var canvas = Ui.Canvas(scene);
            // The button covers the whole canvas, so a click that slips past the advert anywhere
            // would raise the count.
            below = Ui.Button(canvas, "Below", 0, 0, 1080, 1920, "Below");
            counter = canvas.AddComponent<Counter>();
            below.Clicked.Bind(counter, nameof(Counter.Press));
        });
        host.Load("Below");
        var log = new ListenerLog();
        sdk.Initialize("5893741", true, log);
        host.StepSeconds(LocalAdsSdk.InitializationSeconds + 0.05f);
        host.Click(below);
        Assert.Equal(1, counter.Presses);

        sdk.Show(Int, log);
        host.Click(AdShow.CardArea.Center);
        host.Click(new System.Numerics.Vector2(20, 1900));
        host.PressKey(Key.Enter);
        host.StepSeconds(LocalAdsSdk.InterstitialCloseAfter);
        host.Click(sdk.OnScreen!.ExitArea.Center);
        Assert.Null(sdk.OnScreen);
        // Still 1: neither the two clicks, nor Enter, nor the click that closed the advert reached
        // the button.
        Assert.Equal(1, counter.Presses);

        // With the advert gone, Enter and the click each press the button again, taking the count
        // from 1 to 3.
        host.PressKey(Key.Enter);
        host.Click(below);
        Assert.Equal(3, counter.Presses);
    }
}
