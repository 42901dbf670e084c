/*
 * Draws textures in a real raylib window and checks both the pixels that come out and the reduced
 * copies a cache holds. The first two tests build a scene in a TestHost, draw it through
 * CanvasRenderer and read the canvas back to compare pixels. The last two drive a TextureCache
 * directly, frame by frame, and count how often a texture's painter is called. In those, a level
 * is the number of halvings, so 256 pixels drawn 64 wide need level 2. Releasing comes after the
 * frame's drawing has ended, and the levels held are checked around it.
 */
using Kelvora.App.Scenes;
using Kelvora.Desktop.Export;
using Kelvora.Desktop.Tests.Export;
using Kelvora.Desktop.Rendering;
using Kelvora.Desktop.Text;
using Kelvora.Engine.Graphics;
using Kelvora.Engine.Widgets;
using Kelvora.Testing;
using Raylib_cs;
using Image = Kelvora.Engine.Widgets.Image;

namespace Kelvora.Desktop.Tests.Rendering;

/// <summary>Textures drawn by the real renderer: one-byte formats and reduced pictures, beside the RGBA pixels they stand for.</summary>
[Collection(RaylibWindowCollection.Name)]
public sealed class TextureCacheTests : IDisposable
{
    /// <summary>
    /// Ramps multiplies a coordinate by 4, so 64 gives 0 to 252 and still fits a byte; a larger
    /// size would wrap round.
    /// </summary>
    private const int Size = 64;
    /// <summary>
    /// Stays null when VirtualScreen.Unavailable has a value. The tests that pass it on with `!`
    /// depend on running only where it was made.
    /// </summary>
    private readonly TextRenderer? _text;

    /// <summary>
    /// xUnit builds the class anew for each test case and passes in the collection's shared window.
    /// Taking it as a parameter is what ties these tests to that window, though nothing here reads
    /// it.
    /// </summary>
    public TextureCacheTests(RaylibWindow window)
    {
        _ = window;
        if (VirtualScreen.Unavailable is null) _text = new TextRenderer(new FontSlots(_ => { }), _ => { });
    }

    public void Dispose() => _text?.Dispose();

    /// <summary>Ramps across and down, so every plane holds every coverage somewhere and the planes cross.</summary>
    private static Texture Ramps(TextureFormat format)
    {
        // One whole plane follows another, rather than the bytes of a pixel lying together. For
        // pixel (3, 2), plane 0 holds 12 at index 131 and plane 1 holds 8 at index 4096 + 131 =
        // 4227.
        var pixels = new byte[Size * Size * format.BytesPerPixel];
        for (int plane = 0; plane < format.BytesPerPixel; plane++)
            for (int y = 0; y < Size; y++)
                for (int x = 0; x < Size; x++)
                    pixels[plane * Size * Size + y * Size + x] = (byte)(plane % 2 == 0 ? x * 4 : y * 4);
        return new Texture(Size, Size, format, pixels, "ramps");
    }

    /// <summary>
    /// Reads each pixel through GetPixel, so the expected picture comes from the format's own
    /// conversion on the CPU, and the test sets the GPU's drawing against it.
    /// </summary>
    private static Texture AsRgba(Texture texture)
    {
        var rgba = new Texture(texture.Width, texture.Height, name: "as RGBA");
        for (int y = 0; y < texture.Height; y++)
            for (int x = 0; x < texture.Width; x++) rgba.SetPixel(x, y, texture.GetPixel(x, y));
        return rgba;
    }

    /// <summary>
    /// The number beside each name is the largest difference allowed in one colour channel, in
    /// steps of 255.
    /// </summary>
    public static TheoryData<string, int> Formats => new()
    {
        { "grey", 0 },
        { "one ink", 0 },
        // Two inks laid one over the other on the GPU round twice where the RGBA pixel rounds once.
        { "two inks", 2 },
    };

    [WindowTheory]
    [MemberData(nameof(Formats))]
    public void A_one_byte_texture_draws_as_the_rgba_pixels_it_stands_for(string name, int tolerance)
    {
        // The names must match those in Formats: a name not listed here falls to the last arm and
        // is tested as two inks.
        var format = name switch
        {
            "grey" => TextureFormat.Grey,
            "one ink" => TextureFormat.Coverage(new Rgba8(245, 232, 194, 255)),
            _ => TextureFormat.Coverage(new Rgba8(140, 217, 255, 255), new Rgba8(255, 255, 255, 230)),
        };
        var texture = Ramps(format);
        var tint = new RgbaF(0.9f, 0.8f, 1f, 1f);
        var host = new TestHost(scene =>
        {
            var canvas = Ui.Canvas(scene);
            // An opaque ground of a known colour lies under both pictures, so a wrong coverage
            // shows up as a wrong red, green or blue. That is why the comparison below can leave
            // alpha out.
            Ui.Panel(canvas, "Ground", 0, 0, 1080, 1920, new RgbaF(0.2f, 0.45f, 0.25f, 1), 0);
            // At their own size, so no filtering blends neighbours differently.
            Ui.Picture(canvas, "Bytes", 100, 100, Size, Size, Sprite.Whole(texture)).Tint = tint;
            // The first picture ends at column 164, so the two never overlap, and both lie on the
            // same ground with the same tint.
            Ui.Picture(canvas, "Rgba", 300, 100, Size, Size, Sprite.Whole(AsRgba(texture))).Tint = tint;
        });
        using var renderer = new CanvasRenderer(host.Runtime, _text!);
        host.Runtime.Renderer = renderer;
        var screen = new CanvasCapture(renderer, host.Paths.DataDir, new PngEncoder(), host.Runtime.Log);
        host.Step();

        var picture = new Decoded(1080, 1920, screen.ReadCanvas().Pixels);
        // Keeps the worst single channel over all 4096 pixels, not a sum. (10, 20, 30) beside (11,
        // 18, 30) counts as 2, which passes for two inks and fails for the others.
        int worst = 0;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                var (r, g, b, _) = picture.At(100 + x, 100 + y);
                var (r2, g2, b2, _) = picture.At(300 + x, 100 + y);
                worst = Math.Max(worst, Math.Max(Math.Abs(r - r2), Math.Max(Math.Abs(g - g2), Math.Abs(b - b2))));
            }
        Assert.True(worst <= tolerance, $"{name}: differs from its RGBA pixels by up to {worst}/255");
        // Not both drawn alike by drawing nothing: the ramps show over the grass.
        Assert.NotEqual(picture.At(100, 100), picture.At(100 + Size - 1, 100 + Size - 1));
        Assert.Empty(host.Errors);
    }

    [WindowFact]
    public void A_reducible_picture_drawn_small_shows_all_of_itself_and_sharp_again_once_drawn_whole()
    {
        // At 256 a coordinate is exactly a byte, so each column has its own red and each row its
        // own green.
        const int side = 256;
        // Red across, green down: any part of the picture shows where it came from.
        var picture = new Texture(side, side, name: "picture") { Reducible = true };
        for (int y = 0; y < side; y++)
            for (int x = 0; x < side; x++) picture.SetPixel(x, y, new Rgba8((byte)x, (byte)y, 128, 255));
        Image? shown = null;
        var host = new TestHost(scene =>
        {
            var canvas = Ui.Canvas(scene);
            Ui.Panel(canvas, "Ground", 0, 0, 1080, 1920, new RgbaF(0, 0, 0, 1), 0);
            shown = Ui.Picture(canvas, "Picture", 100, 100, side / 4, side / 4, Sprite.Whole(picture));
            shown.PreserveAspect = false;
        });
        using var renderer = new CanvasRenderer(host.Runtime, _text!);
        host.Runtime.Renderer = renderer;
        var screen = new CanvasCapture(renderer, host.Paths.DataDir, new PngEncoder(), host.Runtime.Log);
        host.Step();

        // A quarter of the size each way: each drawn pixel is the mean of a 4 x 4 block.
        var small = new Decoded(1080, 1920, screen.ReadCanvas().Pixels);
        // The four corners show that nothing is cropped, and one point inside that the scale is
        // even. At x = 63 the block covers reds 252 to 255, whose mean is 253.5, so 253 and 254
        // both pass.
        foreach (var (x, y) in new[] { (0, 0), (63, 0), (0, 63), (63, 63), (31, 17) })
        {
            var (r, g, _, _) = small.At(100 + x, 100 + y);
            Assert.True(Math.Abs(r - (4 * x + 1.5)) <= 1 && Math.Abs(g - (4 * y + 1.5)) <= 1, $"({x}, {y}) drawn small is ({r}, {g})");
        }

        // The same widget grows to the texture's full size, so the next drawing has to leave the
        // reduced copy behind.
        shown!.Transform.Size = new System.Numerics.Vector2(side, side);
        host.Step();
        var whole = new Decoded(1080, 1920, screen.ReadCanvas().Pixels);
        // Equality is exact because each canvas pixel now shows one texture pixel. A quarter copy
        // stretched up would fail at once: its first pixel holds about 1.5, not 0. Steps of 3 and
        // 5 sample the whole area without reading every pixel.
        for (int y = 0; y < side; y += 5)
            for (int x = 0; x < side; x += 3)
                Assert.Equal(((byte)x, (byte)y, (byte)128, (byte)255), whole.At(100 + x, 100 + y));
        Assert.Empty(host.Errors);
    }

    [WindowFact]
    public void A_reducible_picture_is_held_at_just_the_sizes_drawn_since_the_last_frame_and_painted_once_a_frame_for_them()
    {
        const int side = 256;
        var pixels = new byte[side * side * 4];
        Array.Fill(pixels, (byte)200);
        int paints = 0;
        // Each call counts one painting and hands out a fresh array, so the count rises only when
        // the cache really asks for pixels.
        var shirt = new Texture(side, side, () => { paints++; return (byte[])pixels.Clone(); }, "shirt") { Reducible = true };
        using var cache = new TextureCache();
        // Filled while recording in one frame and touched in the next, so those two entries must
        // stay in that order.
        var kept = new List<TextureCache.Copy>();

        // The level follows from size times scale: 256 at scale 0.25 covers 64 pixels and needs
        // level 2, just as 64 at scale 1 does. The target is static state, so it is set before
        // every draw.
        void Draw(float size, float scale = 1)
        {
            DrawTarget.Current = new DrawTarget(scale, 0, 0, 64, TopRowFirst: false);
            cache.Draw(shirt, new Rectangle(0, 0, side, side), new Rectangle(0, 0, size, size), Color.White);
        }

        // What each frame draws, the levels held after it (each a halving), and how often the shirt was painted for it.
        var frames = new (string What, Action Drawing, int[] Held, int Paints)[]
        {
            ("a quarter of its size", () => Draw(64), [2], 1),
            ("whole", () => Draw(side), [0], 1),
            ("at both sizes", () => { Draw(64); Draw(side); }, [0, 2], 1),
            ("a quarter again", () => Draw(64), [2], 0),
            // A saved picture draws at the canvas's own pixels, the window at a quarter of them.
            ("whole for a picture and at the window's quarter", () => { Draw(side, scale: 1); Draw(side, scale: 0.25f); }, [0, 2], 1),
            ("into a kept picture at half its size", () => { cache.Record(kept); Draw(128); cache.Record(null); }, [1], 1),
            ("its kept picture shown, nothing drawn", () => cache.Touch(kept), [1], 0),
            ("nothing", () => { }, [], 0),
            ("at three sizes, none held", () => { Draw(side); Draw(128); Draw(32); }, [0, 1, 3], 1),
        };
        // The frames share one cache, so each expected count depends on what the frame before
        // left. Going from level 2 to whole needs a painting, a quarter drawn while level 2 is
        // held needs none, and three missing levels are made from a single one.
        foreach (var (what, drawing, held, expectedPaints) in frames)
        {
            paints = 0;
            Raylib.BeginDrawing();
            drawing();
            Raylib.EndDrawing();
            // raylib batches draws until EndDrawing, so a copy released earlier might still be
            // waiting to be drawn.
            cache.ReleaseUnused();
            Assert.True(held.SequenceEqual(cache.LevelsHeld(shirt)), $"drawn {what}: held at [{string.Join(", ", cache.LevelsHeld(shirt))}], not [{string.Join(", ", held)}]");
            Assert.True(paints == expectedPaints, $"drawn {what}: painted {paints} times, not {expectedPaints}");
            Assert.False(shirt.IsPainted, $"drawn {what}: its pixels are still held after the frame");
        }

        // A capture's preview, reduced by the GPU itself: smaller draws are drawn from it, with no pixels read.
        var capture = new Texture(side, side, () => throw new InvalidOperationException("the preview's pixels were read"), "capture") { Reducible = true };
        // 128 is one halving of 256, hence level 1. Loading copies the image to the GPU, so the
        // image itself can be unloaded straight after.
        var halved = Raylib.GenImageColor(side / 2, side / 2, Color.Red);
        cache.Adopt(capture, Raylib.LoadTextureFromImage(halved), level: 1);
        Raylib.UnloadImage(halved);
        Raylib.BeginDrawing();
        DrawTarget.Current = new DrawTarget(1, 0, 0, 64, TopRowFirst: false);
        // 64 pixels would call for level 2, but only level 1 is there and the painter throws. The
        // draw must therefore use level 1, and the check below shows that no further level was
        // made.
        cache.Draw(capture, new Rectangle(0, 0, side, side), new Rectangle(0, 0, 64, 64), Color.White);
        Raylib.EndDrawing();
        cache.ReleaseUnused();
        Assert.Equal([1], cache.LevelsHeld(capture));
    }

    [WindowFact]
    public void At_a_new_window_scale_the_copies_its_pictures_need_are_made_ahead_and_those_not_drawn_go_at_the_frames_end()
    {
        const int side = 256;
        int paints = 0;
        // ToArray matters: without it each pass over the sequence would create new textures, which
        // the cache has never seen. The count is interlocked so that it stays right even if
        // painters run on several threads.
        var shirts = Enumerable.Range(0, 3).Select(i => new Texture(side, side, () =>
        {
            Interlocked.Increment(ref paints);
            var pixels = new byte[side * side * 4];
            Array.Fill(pixels, (byte)(60 * i + 50));
            return pixels;
        }, $"shirt {i}") { Reducible = true }).ToArray();
        using var cache = new TextureCache();

        // The scale is announced before anything is drawn, and also when nothing will be.
        // Releasing is left to the caller, so the levels can be checked between the two.
        void Frame(float scale, bool draw)
        {
            Raylib.BeginDrawing();
            cache.DrawingAt(scale);
            DrawTarget.Current = new DrawTarget(scale, 0, 0, 64, TopRowFirst: false);
            if (draw)
                foreach (var shirt in shirts) cache.Draw(shirt, new Rectangle(0, 0, side, side), new Rectangle(0, 0, 64, 64), Color.White);
            Raylib.EndDrawing();
        }

        // Sets the starting point: each shirt drawn 64 wide at scale 1 holds level 2. Its
        // paintings are then cleared from the count.
        Frame(1, draw: true);
        cache.ReleaseUnused();
        paints = 0;
        // Twice the scale: a copy of half the size, made for each before any is drawn, each shirt painted once.
        Frame(2, draw: false);
        // 64 at scale 2 covers 128 pixels, which is level 1. Level 2 is still held because nothing
        // has been released yet.
        Assert.All(shirts, shirt => Assert.Equal([1, 2], cache.LevelsHeld(shirt)));
        Assert.Equal(shirts.Length, paints);
        // The draw target still has scale 2 from the last Frame call, so these draws use the level
        // 1 copies made ahead. The count stays at one painting per shirt, and level 2, not drawn,
        // is released.
        Raylib.BeginDrawing();
        foreach (var shirt in shirts) cache.Draw(shirt, new Rectangle(0, 0, side, side), new Rectangle(0, 0, 64, 64), Color.White);
        Raylib.EndDrawing();
        cache.ReleaseUnused();
        Assert.All(shirts, shirt => Assert.Equal([1], cache.LevelsHeld(shirt)));
        Assert.Equal(shirts.Length, paints);
        Assert.All(shirts, shirt => Assert.False(shirt.IsPainted));

        // Made ahead for a frame that then draws none of them: gone with the frame.
        Frame(4, draw: false);
        cache.ReleaseUnused();
        Assert.All(shirts, shirt => Assert.Empty(cache.LevelsHeld(shirt)));
    }
}
