using Kelvora.App.Scenes;
using Kelvora.Desktop.Rendering;
using Kelvora.Desktop.Text;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Widgets;
using Kelvora.Testing;
using Raylib_cs;

namespace Kelvora.Desktop.Tests.Rendering;

/// <summary>The renderer's kept layers over the real window of this process.</summary>
[Collection(RaylibWindowCollection.Name)]
public sealed class KeptLayerTests : IDisposable
{
    private readonly TextRenderer? _text;

    public KeptLayerTests(RaylibWindow window)
    {
        _ = window;
        if (VirtualScreen.Unavailable is null) _text = new TextRenderer(new FontSlots(_ => { }), _ => { });
    }

    public void Dispose() => _text?.Dispose();

    [WindowFact]
    public void A_label_changed_in_a_kept_layer_is_drawn_again_there_and_the_window_then_shows_what_a_whole_drawing_shows()
    {
        var host = CountdownScene(out var countdown);
        InSmallWindow(host, renderer =>
        {
            var before = Window();

            countdown.Text = "No Ad On \n117";
            host.Step();
            var changed = Window();
            renderer.Invalidate();
            host.Step();
            var whole = Window();

            Assert.NotEqual(before, changed);
            Assert.Equal(whole, changed);
        });
    }

    [WindowFact]
    public void A_kept_layer_hidden_and_shown_again_shows_as_it_did()
    {
        SceneObject? controls = null;
        var host = new TestHost(scene =>
        {
            var sheet = Ui.Canvas(scene, "Sheet");
            Ui.Panel(sheet, "Background", 0, 0, 1080, 1920, Theme.Night, 0);
            controls = Ui.Canvas(scene, "UI");
            controls.CachedLayer = true;
            Ui.Button(controls, "Players", 40, 1500, 420, 150, "Players");
            Ui.Panel(controls, "Frame", 560, 1460, 500, 240, Theme.Panel, 40);
        });
        InSmallWindow(host, _ =>
        {
            var shown = Window();

            // Hidden, as while a picture is taken: its picture goes, and comes back drawn afresh.
            controls!.Hide();
            host.Step(2);
            var hidden = Window();
            controls.Show();
            host.Step(2);

            Assert.NotEqual(shown, hidden);
            Assert.Equal(shown, Window());
        });
    }

    /// <summary>Draws the host's scene for a few frames in a 360 x 640 window, runs the test, and checks nothing failed.</summary>
    private void InSmallWindow(TestHost host, Action<CanvasRenderer> test)
    {
        Raylib.SetWindowSize(360, 640);
        try
        {
            using var renderer = new CanvasRenderer(host.Runtime, _text!);
            host.Runtime.Renderer = renderer;
            host.Step(5);
            test(renderer);
            Assert.Empty(host.Errors);
        }
        finally
        {
            Raylib.SetWindowSize(64, 64);
        }
    }

    [WindowFact]
    public void While_the_window_is_resized_its_frames_show_the_scene_and_once_the_size_has_settled_the_kept_layers_work_as_in_a_fresh_window()
    {
        var host = CountdownScene(out var countdown);
        InSmallWindow(host, renderer =>
        {
            Raylib.SetWindowSize(400, 700);
            // Well within the time a new size takes to settle: the layer is drawn straight.
            host.Step(3);
            var changing = Window();
            Assert.True(renderer.DrewStraight, "the layer's picture was drawn at a size still changing");
            host.StepSeconds(0.5f);
            var settled = Window();
            Assert.False(renderer.DrewStraight, "the layer's picture was not drawn again once the size settled");
            countdown.Text = "No Ad On \n117";
            host.Step();
            var partly = Window();

            using var fresh = new CanvasRenderer(host.Runtime, _text!);
            host.Runtime.Renderer = fresh;
            host.Step(5);
            var whole = Window();

            Assert.Equal(400 * 700 * 4, changing.Length);
            Assert.True(Differing(changing, settled) < changing.Length / 4 / 100, $"{Differing(changing, settled)} pixels of the frame drawn straight differ from the settled one's");
            Assert.Equal(whole, partly);
        });
    }

    /// <summary>A kept layer with a countdown's label in a pill that another control's edge runs under.</summary>
    private static TestHost CountdownScene(out TextLabel countdown)
    {
        TextLabel? label = null;
        var host = new TestHost(scene =>
        {
            var ui = Ui.Canvas(scene, "UI");
            ui.CachedLayer = true;
            Ui.Panel(ui, "Background", 0, 0, 1080, 1920, Theme.Night, 0);
            Ui.Button(ui, "Players", 40, 1500, 420, 150, "Players");
            // Overlapping the pill, so the part drawn again cuts through another control's edge.
            Ui.Panel(ui, "Frame", 560, 1460, 500, 240, Theme.Panel, 40);
            var pill = Ui.Button(ui, "Pill", 600, 1500, 420, 150, "", Theme.Warning);
            label = Ui.Label(pill.Owner, "Countdown", 0, 0, 420, 150, "No Ad On \n118", Theme.BodySize, Theme.Ink);
        });
        countdown = label!;
        return host;
    }

    /// <summary>Pixels whose colour differs by more than the last bits of rounding.</summary>
    private static int Differing(byte[] a, byte[] b)
    {
        int n = 0;
        for (int i = 0; i < a.Length; i += 4)
            if (Math.Abs(a[i] - b[i]) > 2 || Math.Abs(a[i + 1] - b[i + 1]) > 2 || Math.Abs(a[i + 2] - b[i + 2]) > 2) n++;
        return n;
    }

    /// <summary>The window's pixels as last presented, RGBA8, top row first.</summary>
    private static unsafe byte[] Window()
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            return new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
