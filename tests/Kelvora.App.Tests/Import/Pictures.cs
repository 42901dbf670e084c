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

    /// <summary><paramref name="left"/> on the left half, <paramref name="right"/> on the right half.</summary>
    public static byte[] Halves(int width, int height, SKEncodedImageFormat format, Rgba8 left, Rgba8 right)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        var pixels = bitmap.GetPixelSpan();
        for (int i = 0; i < width * height; i++)
        {
            var c = i % width < width / 2 ? left : right;
            (pixels[4 * i], pixels[4 * i + 1], pixels[4 * i + 2], pixels[4 * i + 3]) = (c.R, c.G, c.B, c.A);
        }
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(format, 95);
        return data.ToArray();
    }

    /// <summary>
    /// <paramref name="jpeg"/> with an EXIF block saying how the camera was held (1 upright, 3 upside
    /// down, 6 turned right, 8 turned left; 2, 4, 5 and 7 mirrored), as a phone writes it.
    /// </summary>
    public static byte[] WithOrientation(byte[] jpeg, ushort orientation)
    {
        byte[] exif =
        [
            0xFF, 0xE1, 0, 34, (byte)'E', (byte)'x', (byte)'i', (byte)'f', 0, 0,
            (byte)'M', (byte)'M', 0, 42, 0, 0, 0, 8, // big-endian TIFF header, first directory at 8
            0, 1, // one entry: orientation, a SHORT, one of them
            0x01, 0x12, 0, 3, 0, 0, 0, 1, (byte)(orientation >> 8), (byte)orientation, 0, 0,
            0, 0, 0, 0, // no next directory
        ];
        // Right after the start-of-image marker.
        return [.. jpeg.AsSpan(0, 2), .. exif, .. jpeg.AsSpan(2)];
    }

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
