using System.Buffers.Binary;
using Kelvora.Desktop.Export;
using Kelvora.Engine.Graphics;

namespace Kelvora.Desktop.Tests.Export;

public class PngEncoderTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(37, 23)]
    // Heights about the bands' edges: one band, two, and rows that do not share out evenly.
    [InlineData(5, 127)]
    [InlineData(5, 128)]
    [InlineData(3, 1001)]
    [InlineData(1080, 1920)]
    public void A_texture_comes_back_from_its_png_pixel_for_pixel_alpha_included(int width, int height)
    {
        var texture = new Texture(width, height);
        // Noise, translucent and clear pixels, and a flat opaque block like the sheet's panels.
        new Random(width).NextBytes(texture.Pixels);
        for (int y = height / 2; y < height; y++)
            for (int x = 0; x < width; x++)
                texture.SetPixel(x, y, new Rgba8(11, 20, 38, 255));
        texture.SetPixel(0, 0, new Rgba8(200, 100, 50, 0));

        var png = new PngEncoder().Encode(texture);

        Assert.Equal(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }, png[..8]);
        Assert.Equal("IHDR", System.Text.Encoding.ASCII.GetString(png, 12, 4));
        Assert.Equal(width, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
        Assert.Equal(height, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
        Assert.Equal(8, png[24]);
        Assert.Equal(6, png[25]); // truecolour with alpha
        var decoded = Decoded.From(png);
        Assert.Equal((width, height), (decoded.Width, decoded.Height));
        Assert.Equal(texture.Pixels, decoded.Rgba);
        // libpng checks every chunk's CRC and the zlib stream's Adler-32, which raylib's decoder skips.
        using var strict = SkiaSharp.SKBitmap.Decode(png, new SkiaSharp.SKImageInfo(width, height, SkiaSharp.SKColorType.Rgba8888, SkiaSharp.SKAlphaType.Unpremul));
        Assert.NotNull(strict);
        Assert.Equal(texture.Pixels, strict.Bytes);
        Assert.Equal(texture.Pixels, PngEncoder.Decode(png, width, height));

        // Given a band at a time, as a capture reads it back: the rows filtered across the bands' edges.
        var rows = new PngEncoder.Rows(width, height);
        int stride = width * 4;
        for (int y = 0, band = 1; y < height; y += band, band = band * 3 + 1)
            rows.Add(texture.Pixels.AsSpan(y * stride, Math.Min(band, height - y) * stride));
        var streamed = rows.Finish();
        using var strictStreamed = SkiaSharp.SKBitmap.Decode(streamed, new SkiaSharp.SKImageInfo(width, height, SkiaSharp.SKColorType.Rgba8888, SkiaSharp.SKAlphaType.Unpremul));
        Assert.Equal(texture.Pixels, strictStreamed.Bytes);
        Assert.Equal(texture.Pixels, PngEncoder.Decode(streamed, width, height));
    }

    [Fact]
    public void A_file_is_made_only_of_every_row_once()
    {
        var rows = new PngEncoder.Rows(4, 3);
        rows.Add(new byte[2 * 16]);
        Assert.Throws<InvalidOperationException>(() => rows.Finish());
        Assert.Throws<ArgumentException>(() => rows.Add(new byte[2 * 16]));
        Assert.Throws<ArgumentException>(() => rows.Add(new byte[15]));
    }

    [Fact]
    public void A_remembered_file_is_given_for_its_picture_until_the_picture_changes()
    {
        var encoder = new PngEncoder();
        var picture = new Texture(2, 2);
        var file = new byte[] { 1, 2, 3 };
        encoder.Remember(picture, file);
        Assert.Same(file, encoder.Encode(picture));
        Assert.NotSame(file, encoder.Encode(new Texture(2, 2)));
        picture.MarkChanged();
        Assert.Equal(picture.Pixels, Decoded.From(encoder.Encode(picture)).Rgba);
    }
}
