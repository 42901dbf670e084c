/*
 * Draws small scenes through CanvasRenderer and checks the pictures CanvasCapture makes of them,
 * both the PNG written to a file and the pixels handed back in memory. Each test builds a
 * TestHost, gives its runtime the renderer, and then steps frames by hand, because an asynchronous
 * read only moves on as frames are presented. ReadCanvas gives its picture at once and serves as
 * the reference for the other ways. The tests share one raylib window through their xUnit
 * collection, so they run one after another.
 */
using Kelvora.App.Common;
using Kelvora.App.Export;
using Kelvora.App.Scenes;
using Kelvora.Desktop.Export;
using Kelvora.Desktop.Rendering;
using Kelvora.Desktop.Text;
using Kelvora.Engine.Graphics;
using Kelvora.Engine.Widgets;
using Kelvora.Testing;

namespace Kelvora.Desktop.Tests.Export;

/// <summary>The capture over the real canvas renderer, in a raylib window of this process.</summary>
[Collection(RaylibWindowCollection.Name)]
public sealed class CanvasCaptureTests : IDisposable
{
    /// <summary>
    /// Null where no virtual screen is available. The tests use it with "!", so they can run only
    /// where the constructor made it.
    /// </summary>
    private readonly TextRenderer? _text;

    public CanvasCaptureTests(RaylibWindow window)
    {
        // Asking for the fixture is what matters: xUnit has the window ready before this
        // constructor runs, and nothing here uses the object itself.
        _ = window;
        if (VirtualScreen.Unavailable is null) _text = new TextRenderer(new FontSlots(_ => { }), _ => { });
    }

    public void Dispose() => _text?.Dispose();

    [WindowFact]
    public void A_capture_file_holds_the_whole_canvas_as_drawn_opaque_and_a_second_in_the_same_second_replaces_it()
    {
        Image? marker = null;
        Button? capture = null;
        var host = new TestHost(scene =>
        {
            var canvas = Ui.Canvas(scene);
            var take = canvas.AddComponent<take>();
            Ui.Panel(canvas, "Background", 0, 0, 1080, 1920, Theme.Night, 0);
            Ui.Panel(canvas, "Corner", 0, 0, 100, 100, new RgbaF(1, 0, 0, 1), 0);
            marker = Ui.Panel(canvas, "Marker", 400, 800, 280, 280, new RgbaF(0, 1, 0, 1), 140);
            // Rounded corners and text: anti-aliased edges everywhere.
            capture = Ui.Button(canvas, "Capture", 200, 1500, 680, 160, "Capture the sheet");
            // The click goes through the app's own handler, so the file name and the call to the
            // capture service are tested along with the pixels.
            capture.Clicked.Bind(take, nameof(take.takeshot));
        });
        using var renderer = new CanvasRenderer(host.Runtime, _text!);
        host.Runtime.Renderer = renderer;
        var screen = new CanvasCapture(renderer, host.Paths.DataDir, new PngEncoder(), host.Runtime.Log);
        // Registered in place of the plain capture, so the task of a write started by the button
        // can be reached from the test.
        var writes = new RecordedWrites(screen);
        host.Runtime.Services.Set<IScreenCapture>(writes);
        // A fixed time makes the file name predictable and puts both captures below in the same
        // second.
        host.Runtime.Services.Set<TimeProvider>(new FixedLocalClock(new DateTime(2026, 12, 23, 14, 5, 9)));
        Directory.CreateDirectory(host.Paths.DataDir);
        host.Step();

        host.Click(capture!);
        host.StepUntil(() => writes.Last!.IsCompleted, "the capture file");
        // IsCompleted is also true of a failed task; Wait rethrows the failure, so a write that
        // broke shows its own error and not a missing file.
        writes.Last!.Wait();
        var file = Path.Combine(host.Paths.DataDir, "capture23-12-2026-14-05-09.png");
        var first = Decoded.FromFile(file);
        Assert.Equal((1080, 1920), (first.Width, first.Height));
        // A fresh read must match byte for byte, so nothing in the scene may change between the
        // capture and this line.
        Assert.Equal(screen.ReadCanvas().Pixels, first.Rgba);
        Assert.Equal((255, 0, 0, 255), ((int, int, int, int))first.At(50, 50));
        // This point lies left of and below the button, which ends at row 1660, so it shows the
        // bare background.
        Assert.Equal((11, 20, 38, 255), ((int, int, int, int))first.At(50, 1870));
        // The marker's centre: 400 + 280 / 2 = 540 and 800 + 280 / 2 = 940. Its radius of 140
        // makes it a circle, so the corners of its box would show the background.
        Assert.Equal((0, 255, 0, 255), ((int, int, int, int))first.At(540, 940));
        Assert.True(first.Count(200, 1500, 680, 160, p => p.r > 200 && p.g > 200 && p.b > 200) > 500, "the button's caption is in the picture");
        Assert.Equal(0, first.Translucent());

        marker!.Tint = new RgbaF(0, 0, 1, 1);
        host.Click(capture!);
        host.StepUntil(() => writes.Last!.IsCompleted, "the capture file");
        writes.Last!.Wait();
        var second = Decoded.FromFile(file);
        Assert.Equal((0, 0, 255, 255), ((int, int, int, int))second.At(540, 940));
        // The second capture took the same name and replaced the first, and no other file is left
        // in the folder.
        Assert.Equal(new[] { file }, Directory.GetFiles(host.Paths.DataDir));
        Assert.Empty(host.Errors);
    }

    [WindowFact]
    public void A_picture_taken_over_frames_is_drawn_at_one_present_read_back_after_it_and_holds_the_canvas_as_drawn()
    {
        Image? marker = null;
        var host = new TestHost(scene =>
        {
            var canvas = Ui.Canvas(scene);
            Ui.Panel(canvas, "Background", 0, 0, 1080, 1920, Theme.Night, 0);
            marker = Ui.Panel(canvas, "Marker", 400, 800, 280, 280, new RgbaF(0, 1, 0, 1), 140);
            Ui.Button(canvas, "Caption", 200, 1500, 680, 160, "Capture the sheet");
        });
        using var renderer = new CanvasRenderer(host.Runtime, _text!);
        host.Runtime.Renderer = renderer;
        var screen = new CanvasCapture(renderer, host.Paths.DataDir, new PngEncoder(), host.Runtime.Log);
        host.Step();

        // Asking draws nothing yet. The marker is still green here, and the blue set next is what
        // the picture must hold.
        var reading = screen.ReadCanvasAsync();
        // Changed before the next present draws the picture: that present's scene is the one taken.
        marker!.Tint = new RgbaF(0, 0, 1, 1);
        host.Step();
        // The picture needs a later frame for reading back, so a caller that expects it after one
        // step would wait on an unfinished task.
        Assert.False(reading.IsCompleted, "drawn and read back in one frame");
        // A later change is not in it: every band is of the scene that present drew.
        marker.Tint = new RgbaF(1, 0, 0, 1);
        host.StepUntil(() => reading.IsCompleted, "the picture read back");
        var picture = reading.Result;
        // Back to the blue that the picture was drawn with, because the synchronous read below
        // draws the scene as it stands now.
        marker.Tint = new RgbaF(0, 0, 1, 1);
        host.Step();

        Assert.Equal(screen.ReadCanvas().Pixels, picture.Pixels);
        Assert.Equal((0, 0, 255, 255), ((int, int, int, int))new Decoded(picture.Width, picture.Height, picture.Pixels).At(540, 940));
        Assert.Empty(host.Errors);
    }

    [WindowFact]
    public void What_lies_across_the_edge_between_two_bands_of_a_picture_comes_out_as_it_does_within_one()
    {
        // The same widgets twice: around row 160, inside the first band, and around row 640, where
        // two bands meet, their rectangles ending just above it. Text larger than its box, with an
        // outline, and a ring's outline reach over into the band below.
        var host = new TestHost(scene =>
        {
            var canvas = Ui.Canvas(scene);
            Ui.Panel(canvas, "Background", 0, 0, 1080, 1920, Theme.Night, 0);
            foreach (var (name, centre) in new[] { ("Within", 160f), ("Across", 640f) })
            {
                // The ring's rectangle ends two rows above the centre, at 158 and 638, so its
                // outline of 12 crosses row 640 in the second copy.
                var ring = Ui.Panel(canvas, name + "Ring", 100, centre - 122, 240, 120, new RgbaF(0, 1, 0, 1), 60);
                ring.OutlineWidth = 12;
                ring.OutlineTint = new RgbaF(1, 0, 1, 1);
                // The box is 20 high, rows 618 to 638 in the second copy, while the letters are
                // 110 in size and so run well past it on both sides.
                var text = Ui.Label(canvas, name + "Text", 400, centre - 22, 300, 20, "Kelvora 11", size: 110, color: new RgbaF(1, 1, 0, 1));
                text.Outline = 6;
            }
        });
        using var renderer = new CanvasRenderer(host.Runtime, _text!);
        host.Runtime.Renderer = renderer;
        var screen = new CanvasCapture(renderer, host.Paths.DataDir, new PngEncoder(), host.Runtime.Log);
        host.Step();

        var reading = screen.ReadCanvasAsync();
        host.StepUntil(() => reading.IsCompleted, "the picture read back");
        // Checks the picture read over several frames and the one read at once by the same rule.
        foreach (var pixels in new[] { reading.Result.Pixels, screen.ReadCanvas().Pixels })
        {
            const int stride = 1080 * 4, rows = 240;
            // Cuts 240 full rows around each centre, 40 to 279 and 520 to 759. Both strips start
            // at the same distance from their widgets, so equal drawing gives equal bytes.
            var within = pixels.AsSpan((160 - rows / 2) * stride, rows * stride).ToArray();
            var across = pixels.AsSpan((640 - rows / 2) * stride, rows * stride).ToArray();
            Assert.True(within.Count(b => b == 255) > 20_000, "the widgets are drawn");
            Assert.Equal(within, across);
        }
        Assert.Empty(host.Errors);
    }

    [WindowFact]
    public void A_picture_asked_for_just_before_the_scene_changes_is_refused_rather_than_taken_of_the_next_scene()
    {
        var host = new TestHost(scene => Ui.Panel(Ui.Canvas(scene), "Background", 0, 0, 1080, 1920, Theme.Night, 0));
        host.Runtime.Register("Next", scene => Ui.Panel(Ui.Canvas(scene), "Other", 0, 0, 1080, 1920, new RgbaF(1, 0, 0, 1), 0));
        using var renderer = new CanvasRenderer(host.Runtime, _text!);
        host.Runtime.Renderer = renderer;
        var screen = new CanvasCapture(renderer, host.Paths.DataDir, new PngEncoder(), host.Runtime.Log);
        host.Step();

        // No frame is stepped between this request and the scene change, so the picture has not
        // been drawn when its scene goes away.
        var reading = screen.ReadCanvasAsync();
        host.Runtime.LoadSceneNow("Next");
        host.Step(2);

        // Wait wraps the task's exception in an AggregateException. If the request were left
        // hanging, Wait would return false after five seconds and the assertion would fail rather
        // than block the run.
        var refused = Assert.Throws<AggregateException>(() => reading.Wait(TimeSpan.FromSeconds(5)));
        Assert.IsType<InvalidOperationException>(refused.InnerException);
    }
}

/// <summary>Passes captures on and keeps the last file write, so a test can wait for the file.</summary>
internal sealed class RecordedWrites(IScreenCapture inner) : IScreenCapture
{
    /// <summary>
    /// Null until the first capture to a file; a later one replaces it, so wait for one write
    /// before starting the next.
    /// </summary>
    public Task? Last { get; private set; }

    public Texture ReadCanvas() => inner.ReadCanvas();

    public Task<Texture> ReadCanvasAsync() => inner.ReadCanvasAsync();

    /// <summary>
    /// Stores and returns the same task, so the program and the test watch one write. Reads of the
    /// canvas are not recorded.
    /// </summary>
    public Task CaptureToFile(string fileName) => Last = inner.CaptureToFile(fileName);
}
