/*
 * Checks when routines, posted callbacks and the clock act in relation to frames. A small
 * component starts routines and notes the end of each frame in a list, to which the routines add
 * their own words, so the list's order shows the order of events. Frames run only when a test
 * calls Step, on the test's own thread, which makes that thread the scene's.
 */
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Tasks;
using Kelvora.Testing;

namespace Kelvora.Engine.Tests;

public class TaskTests
{
    private sealed class Runner : Component
    {
        public List<string> Steps { get; } = new();
        /// <summary>
        /// Runs the routine at once up to its first wait; later steps come with the frames.
        /// </summary>
        public void Run(IEnumerator<Wait?> routine) => StartTask(routine, "routine");
        /// <summary>
        /// Puts a mark in the list for each frame, against which the other entries are placed.
        /// </summary>
        protected internal override void OnAfterFrame() => Steps.Add("after");
    }

    private static (TestHost, Runner) Host()
    {
        var host = new TestHost(scene => scene.CreateObject("runner").AddComponent<Runner>());
        host.Step();
        var runner = host.Scene.FindComponent<Runner>()!;
        // The first frame has already added its "after", which would upset the exact lists
        // compared later.
        runner.Steps.Clear();
        return (host, runner);
    }

    [Fact]
    public void End_of_frame_resumes_after_the_frame_is_drawn()
    {
        var (host, runner) = Host();
        IEnumerator<Wait?> Routine()
        {
            runner.Steps.Add("first");
            yield return Wait.EndOfFrame;
            runner.Steps.Add("end of frame");
        }
        runner.Run(Routine());
        Assert.Equal(new[] { "first" }, runner.Steps);
        host.Step();
        Assert.Equal(new[] { "first", "after", "end of frame" }, runner.Steps);
    }

    [Fact]
    public void Seconds_count_on_the_scene_clock_and_stand_still_while_it_is_paused()
    {
        var (host, runner) = Host();
        IEnumerator<Wait?> Routine()
        {
            yield return Wait.Seconds(1.5f);
            runner.Steps.Add("done");
        }
        runner.Run(Routine());
        // Five frames of 0.25 s stay short of the 1.5 s wait.
        host.Step(5, 0.25f); // 1.25 s
        host.Runtime.Clock.Speed = 0;
        // 25 seconds of frames pass, but at speed 0 they add nothing to the scene's clock.
        host.Step(100, 0.25f);
        Assert.DoesNotContain("done", runner.Steps);
        host.Runtime.Clock.Speed = 1;
        // One more frame brings the scene time to 1.25 + 0.25 = 1.5 s, just enough. Quarters are
        // exact in binary, so no rounding spoils the sum.
        host.Step(1, 0.25f);
        Assert.Contains("done", runner.Steps);
    }

    [Fact]
    public async Task A_dotnet_task_wait_resumes_on_the_scene_thread_once_it_finished()
    {
        var (host, runner) = Host();
        var source = new TaskCompletionSource<int>();
        int resumedOn = -1;
        IEnumerator<Wait?> Routine()
        {
            yield return Wait.For(source.Task);
            resumedOn = Environment.CurrentManagedThreadId;
            runner.Steps.Add($"got {source.Task.Result}");
        }
        runner.Run(Routine());
        host.Step(3);
        Assert.DoesNotContain("got 7", runner.Steps);
        // The result is set on a pool thread, but the routine goes on only in the next frame.
        await Task.Run(() => source.SetResult(7));
        // Taken after the await, because the test may go on on another thread than it started on;
        // the thread that calls Step is the one that counts.
        int sceneThread = Environment.CurrentManagedThreadId;
        host.Step();
        Assert.Contains("got 7", runner.Steps);
        Assert.Equal(sceneThread, resumedOn);
    }

    [Fact]
    public void A_throwing_task_ends_with_one_error_and_others_go_on()
    {
        var (host, runner) = Host();
        IEnumerator<Wait?> Bad()
        {
            yield return null;
            throw new FormatException("bad step");
        }
        IEnumerator<Wait?> Good()
        {
            yield return null;
            yield return null;
            runner.Steps.Add("good");
        }
        runner.Run(Bad());
        runner.Run(Good());
        // Bad throws after its first wait, while Good needs two waits before it adds its word, so
        // Good has to outlive the other's failure.
        host.Step(3);
        Assert.Contains("good", runner.Steps);
        Assert.Equal("FormatException in Runner.routine on 'runner': bad step", Assert.Single(host.Errors));
    }

    [Fact]
    public async Task Posted_callbacks_from_other_threads_run_on_the_scene_thread_before_the_frame()
    {
        var (host, runner) = Host();
        int ranOn = -1;
        // Posting from a pool thread only queues the callback; it runs inside the next Step.
        await Task.Run(() => host.Runtime.Post(() =>
        {
            ranOn = Environment.CurrentManagedThreadId;
            runner.Steps.Add("posted");
        }));
        int sceneThread = Environment.CurrentManagedThreadId;
        host.Step();
        Assert.Equal(new[] { "posted", "after" }, runner.Steps);
        Assert.Equal(sceneThread, ranOn);
    }

    [Fact]
    public void Clock_speed_and_frame_rate_outlive_a_scene_change()
    {
        var host = new TestHost(scene => scene.CreateObject("x"));
        host.Runtime.Clock.Speed = 0;
        host.Runtime.TargetFrameRate = 30;
        host.Runtime.LoadScene("Fixture");
        host.Step();
        Assert.Equal(0, host.Runtime.Clock.Speed);
        Assert.Equal(30, host.Runtime.TargetFrameRate);
        // With the speed still 0, a frame of 0.5 s moves the scaled time by nothing and the
        // unscaled time by the full 0.5.
        host.Step(1, 0.5f);
        Assert.Equal(0f, host.Runtime.Clock.DeltaTime);
        Assert.Equal(0.5f, host.Runtime.Clock.UnscaledDeltaTime);
    }
}
