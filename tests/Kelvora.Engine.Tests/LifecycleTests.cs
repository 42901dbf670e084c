/*
 * Checks when components get their lifecycle calls, how scenes are swapped and what happens when a
 * component throws. Most tests let Journal components write to one shared list, step the host
 * frame by frame and compare the list's exact order. Building a TestHost already runs the creation
 * calls; start, frame and after-frame calls come with Step. LoadScene only asks for a scene, and
 * the swap happens at the end of the next stepped frame.
 */
using Kelvora.Engine.Scenes;
using Kelvora.Testing;

namespace Kelvora.Engine.Tests;

public class LifecycleTests
{
    /// <summary>Writes each lifecycle call it gets into a shared journal.</summary>
    private sealed class Journal : Component
    {
        /// <summary>
        /// Settable so that several journals can share one list. It is assigned after AddComponent,
        /// which works because OnCreated runs only once the scene callback has finished.
        /// </summary>
        public List<string> Lines { get; set; } = new();
        public string Label { get; set; } = "";
        protected internal override void OnCreated() => Lines.Add($"create {Label}");
        protected internal override void OnStart() => Lines.Add($"start {Label}");
        protected internal override void OnFrame() => Lines.Add($"frame {Label}");
        protected internal override void OnAfterFrame() => Lines.Add($"after {Label}");
        protected internal override void OnSceneEnd() => Lines.Add($"end {Label}");
    }

    /// <summary>
    /// Gives one shown journal "a" and one journal "child" under a hidden parent. The callback runs
    /// again when the scene is reloaded, and since it captures the same list, the new scene's
    /// journals write there too; the returned hidden object stays the first scene's.
    /// </summary>
    private static (TestHost host, List<string> lines, SceneObject hidden) Build()
    {
        var lines = new List<string>();
        SceneObject hidden = null!;
        var host = new TestHost(scene =>
        {
            var a = scene.CreateObject("a");
            a.AddComponent<Journal>().Label = "a";
            hidden = scene.CreateObject("hidden-parent");
            var child = scene.CreateObject("child", hidden);
            child.AddComponent<Journal>().Label = "child";
            hidden.Hide();
            foreach (var j in scene.Components.OfType<Journal>()) j.Lines = lines;
        });
        return (host, lines, hidden);
    }

    [Fact]
    public void Creation_runs_for_all_before_any_start_and_hidden_objects_wait_for_their_start()
    {
        var (host, lines, hidden) = Build();
        // Nothing has been stepped yet, so these come from building the host. The hidden child is
        // created along with the rest; only its start is held back.
        Assert.Equal(new[] { "create a", "create child" }, lines);

        host.Step();
        Assert.Equal(new[] { "create a", "create child", "start a", "frame a", "after a" }, lines);

        lines.Clear();
        hidden.Show();
        host.Step();
        // The late start comes before the frame calls of that same step, and the child joins in at
        // once. Frame calls run for both components before the first after-frame call.
        Assert.Equal(new[] { "start child", "frame a", "frame child", "after a", "after child" }, lines);

        lines.Clear();
        host.Step(2);
        Assert.Equal(new[] { "frame a", "frame child", "after a", "after child", "frame a", "frame child", "after a", "after child" }, lines);
    }

    /// <summary>Shows its target when it starts.</summary>
    private sealed class Opener : Component
    {
        /// <summary>
        /// Must be set before the first step, since OnStart uses it without a null check.
        /// </summary>
        public SceneObject? Target { get; set; }
        protected internal override void OnStart() => Target!.Show();
    }

    [Fact]
    public void A_component_enabled_later_or_shown_by_a_later_start_starts_after_frames_that_changed_nothing()
    {
        var lines = new List<string>();
        Journal off = null!;
        var host = new TestHost(scene =>
        {
            var panel = scene.CreateObject("panel");
            var inPanel = panel.AddComponent<Journal>();
            inPanel.Label = "panel";
            panel.Hide();
            // Made after the panel's journal, so it starts after it in the same pass.
            scene.CreateObject("opener").AddComponent<Opener>().Target = panel;
            off = scene.CreateObject("off").AddComponent<Journal>();
            off.Label = "off";
            off.Enabled = false;
            foreach (var j in scene.Components.OfType<Journal>()) j.Lines = lines;
        });
        // The opener shows the panel during a start pass that has already gone by the panel's
        // journal. Two steps allow its start to come in either the same frame or the next.
        host.Step();
        host.Step();
        Assert.Contains("start panel", lines);
        // Frames with nothing left to start. Enabling a component after them must still be
        // noticed, so the search for pending starts may not be given up for good.
        host.Step(3);
        lines.Clear();
        off.Enabled = true;
        host.Step();
        // Only the first entry is compared, because the panel's journal is running too and adds
        // its frame lines after it.
        Assert.Equal("start off", lines[0]);
    }

    [Fact]
    public void The_scene_end_reaches_every_component_once_hidden_or_not_on_a_scene_change_and_at_quit()
    {
        var (host, lines, _) = Build();
        host.Step();
        host.Runtime.LoadScene("Fixture");
        lines.Clear();
        host.Step();
        // The old scene finishes its frame, then ends, then the new one is created. No start
        // follows yet: the new components start in the next step. "end child" appears although
        // that object was hidden and never started.
        Assert.Equal(new[] { "frame a", "after a", "end a", "end child", "create a", "create child" }, lines);

        lines.Clear();
        // Takes effect at once, without a step, and leaves the runtime with no scene.
        host.Runtime.EndScene();
        Assert.Equal(new[] { "end a", "end child" }, lines);
        Assert.Null(host.Runtime.Scene);
    }

    [Fact]
    public void A_hidden_parent_stops_the_frame_work_of_everything_under_it()
    {
        var (host, lines, hidden) = Build();
        // Shown for one step first, so the child has started and was running; its silence
        // afterwards is due to the hidden parent, not to a missing start.
        hidden.Show();
        host.Step();
        hidden.Hide();
        lines.Clear();
        host.Step();
        Assert.Equal(new[] { "frame a", "after a" }, lines);
        // Hiding the parent does not alter the child's own flag, so the child comes back when the
        // parent is shown again.
        Assert.False(hidden.Children[0].ActiveInHierarchy);
        Assert.True(hidden.Children[0].ActiveSelf);
    }

    private sealed class Thrower : Component
    {
        public int Frames;
        protected internal override void OnFrame()
        {
            // Counted before the throw, so the number shows that the component is still called in
            // later frames after failing.
            Frames++;
            throw new InvalidOperationException("boom");
        }
    }

    private sealed class Counter : Component
    {
        public int Frames;
        protected internal override void OnFrame() => Frames++;
    }

    [Fact]
    public void An_exception_logs_one_line_naming_it_and_the_next_component_still_runs()
    {
        var host = new TestHost(scene =>
        {
            scene.CreateObject("bad").AddComponent<Thrower>();
            scene.CreateObject("good").AddComponent<Counter>();
        });
        host.Step(3);
        Assert.Equal(3, host.Scene.FindComponent<Counter>()!.Frames);
        Assert.Equal(3, host.Scene.FindComponent<Thrower>()!.Frames);
        // Three frames throw the same error, which the log keeps as one entry with a count of 3.
        var error = Assert.Single(host.LogSink.Entries);
        Assert.Equal("InvalidOperationException in Thrower.OnFrame on 'bad': boom", error.Text);
        Assert.Equal(3, error.Count);
    }

    [Fact]
    public void Reloading_the_same_scene_creates_and_starts_everything_again()
    {
        var lines = new List<string>();
        var host = new TestHost();
        host.Runtime.Register("S", scene =>
        {
            var j = scene.CreateObject("a").AddComponent<Journal>();
            // Read once while the scene is built, so the label marks which load a line belongs to:
            // the first scene stays "0" through its second frame, and the reloaded one is "2".
            j.Label = scene.Runtime.FrameCount.ToString();
            j.Lines = lines;
        });
        host.Load("S");
        host.Step();
        var first = host.Scene;
        host.Runtime.LoadScene("S");
        host.Step();
        Assert.NotSame(first, host.Scene);
        host.Step();
        // The load asked for in frame 2 happens at that frame's end.
        Assert.Equal(new[] { "create 0", "start 0", "frame 0", "after 0", "frame 0", "after 0", "end 0", "create 2", "start 2", "frame 2", "after 2" }, lines);
    }

    [Fact]
    public void An_unknown_scene_name_logs_and_keeps_the_current_scene()
    {
        var host = new TestHost(scene => scene.CreateObject("keep"));
        var before = host.Scene;
        host.Runtime.LoadScene("Nowhere");
        // Loads happen at a frame's end, so without this step the scene would be unchanged even if
        // the bad name had been accepted.
        host.Step();
        Assert.Same(before, host.Scene);
        Assert.Contains(host.Errors, e => e.Contains("no scene named 'Nowhere'"));
    }

    [Fact]
    public void Tag_lookup_finds_the_first_shown_object()
    {
        var host = new TestHost(scene =>
        {
            // Created first and carrying the same tag, so a lookup that ignored visibility would
            // return it; of the two shown objects the earlier one must win.
            var hidden = scene.CreateObject("hidden");
            hidden.Tag = "Inputfield";
            hidden.Hide();
            scene.CreateObject("shown").Tag = "Inputfield";
            scene.CreateObject("later").Tag = "Inputfield";
        });
        Assert.Equal("shown", host.Scene.FindWithTag("Inputfield")!.Name);
        Assert.Null(host.Scene.FindWithTag("none"));
    }
}
