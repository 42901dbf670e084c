using System.Buffers.Binary;
using Kelvora.Engine.Graphics;
using SkiaSharp;

namespace Kelvora.App.Tests.Import;

/// <summary>Picture files made for the tests: real encodings, cut-off ones, and headers that lie.</summary>
public static class Pictures
{
    /// <summary>The top-left pixel: half-transparent red, which shows both the row order and unpremultiplied alpha.</summary>
    public static readonly Rgba8 Corner = new(255, 0, 0, 128);

    public static readonly Rgba8 Fill = new(20, 90, 200, 255);

    public static byte[] Png(int width, int height) => Encode(width, height, SKEncodedImageFormat.Png);

    public static byte[] Jpeg(int width, int height) => Encode(width, height, SKEncodedImageFormat.Jpeg);

    /// <summary>A valid little PNG whose header claims <paramref name="width"/> x <paramref name="height"/>: a decompression bomb's shape.</summary>
    public static byte[] PngClaiming(int width, int height)
    {
        var png = Png(1, 1);
        // IHDR is the first chunk: length at 8, type at 12, width at 16, height at 20, CRC (over type and data) at 29.
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), height);
        BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(29), Crc32(png.AsSpan(12, 17)));
        return png;
    }

    private static byte[] Encode(int width, int height, SKEncodedImageFormat format)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        bitmap.Erase(new SKColor(Fill.R, Fill.G, Fill.B, Fill.A));
        bitmap.SetPixel(0, 0, new SKColor(Corner.R, Corner.G, Corner.B, Corner.A));
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(format, 95);
        return data.ToArray();
    }

    private static uint Crc32(ReadOnlySpan<byte> bytes)
    {
        uint crc = 0xFFFFFFFF;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320 : crc >> 1;
        }
        return ~crc;
    }
}
