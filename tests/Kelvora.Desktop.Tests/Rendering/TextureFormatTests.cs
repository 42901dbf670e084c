/*
 * Checks that textures stored as one byte per plane look the same on screen as RGBA textures made
 * from their pixels. Ramps builds the byte texture, AsRgba converts it on the CPU, and the test
 * draws both side by side in one scene through CanvasRenderer. The canvas is then read back and
 * the two areas are compared pixel by pixel, within the tolerance Formats gives for that format.
 */
using Kelvora.App.Scenes;
using Kelvora.Desktop.Export;
using Kelvora.Desktop.Tests.Export;
using Kelvora.Desktop.Rendering;
using Kelvora.Desktop.Text;
using Kelvora.Engine.Graphics;
using Kelvora.Engine.Widgets;
using Kelvora.Testing;

namespace Kelvora.Desktop.Tests.Rendering;

/// <summary>One-byte textures drawn by the real renderer, beside the RGBA pixels they stand for.</summary>
[Collection(RaylibWindowCollection.Name)]
public sealed class TextureFormatTests : IDisposable
{
    /// <summary>
    /// With the factor of 4 in Ramps the highest value is 63 * 4 = 252, so no byte overflows.
    /// </summary>
    private const int Size = 64;
    /// <summary>
    /// Made only when VirtualScreen.Unavailable is null, which is why Dispose allows for its
    /// absence.
    /// </summary>
    private readonly TextRenderer? _text;

    public TextureFormatTests(RaylibWindow window)
    {
        _ = window;
        if (VirtualScreen.Unavailable is null) _text = new TextRenderer(new FontSlots(_ => { }), _ => { });
    }

    public void Dispose() => _text?.Dispose();

    /// <summary>Ramps across and down, so every plane holds every coverage somewhere and the planes cross.</summary>
    private static Texture Ramps(TextureFormat format)
    {
        // Planes are stored whole, one after another: with two of them the array has 8192 bytes
        // and the second starts at 4096. Even planes rise with x and odd ones with y, so two inks
        // meet in every mix of strengths.
        var pixels = new byte[Size * Size * format.BytesPerPixel];
        for (int plane = 0; plane < format.BytesPerPixel; plane++)
            for (int y = 0; y < Size; y++)
                for (int x = 0; x < Size; x++)
                    pixels[plane * Size * Size + y * Size + x] = (byte)(plane % 2 == 0 ? x * 4 : y * 4);
        return new Texture(Size, Size, format, pixels, "ramps");
    }

    private static Texture AsRgba(Texture texture)
    {
        var rgba = new Texture(texture.Width, texture.Height, name: "as RGBA");
        for (int y = 0; y < texture.Height; y++)
            for (int x = 0; x < texture.Width; x++) rgba.SetPixel(x, y, texture.GetPixel(x, y));
        return rgba;
    }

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
        var format = name switch
        {
            "grey" => TextureFormat.Grey,
            "one ink" => TextureFormat.Coverage(new Rgba8(245, 232, 194, 255)),
            _ => TextureFormat.Coverage(new Rgba8(140, 217, 255, 255), new Rgba8(255, 255, 255, 230)),
        };
        var texture = Ramps(format);
        // Red and green are scaled by different amounts, so the comparison covers tinting as well
        // as plain drawing.
        var tint = new RgbaF(0.9f, 0.8f, 1f, 1f);
        var host = new TestHost(scene =>
        {
            var canvas = Ui.Canvas(scene);
            Ui.Panel(canvas, "Ground", 0, 0, 1080, 1920, new RgbaF(0.2f, 0.45f, 0.25f, 1), 0);
            // At their own size, so no filtering blends neighbours differently.
            Ui.Picture(canvas, "Bytes", 100, 100, Size, Size, Sprite.Whole(texture)).Tint = tint;
            // Starts 200 columns right of the other picture, which is the offset between the two
            // reads in the loop below.
            Ui.Picture(canvas, "Rgba", 300, 100, Size, Size, Sprite.Whole(AsRgba(texture))).Tint = tint;
        });
        using var renderer = new CanvasRenderer(host.Runtime, _text!);
        host.Runtime.Renderer = renderer;
        var screen = new CanvasCapture(renderer, host.Paths.DataDir, new PngEncoder(), host.Runtime.Log);
        host.Step();

        var picture = new Decoded(1080, 1920, screen.ReadCanvas().Pixels);
        // One bad channel in one pixel is enough to fail, since the maximum is kept and not an
        // average that would hide it.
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
}
