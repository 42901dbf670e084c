using System.Runtime.InteropServices;
using SkiaSharp;

namespace Kelvora.Platform.Pictures;

/// <summary>
/// Turns decoded pixels upright as the picture's EXIF orientation says: a phone stores a photo
/// as its sensor saw it and notes how it was held.
/// </summary>
internal static class Orientation
{
    /// <summary>Whether the upright picture is the stored one turned on its side (width and height swap).</summary>
    public static bool Swaps(SKEncodedOrigin origin) =>
        origin is SKEncodedOrigin.LeftTop or SKEncodedOrigin.RightTop or SKEncodedOrigin.RightBottom or SKEncodedOrigin.LeftBottom;

    /// <summary>The upright picture of RGBA <paramref name="pixels"/> stored <paramref name="width"/> x <paramref name="height"/>.</summary>
    public static (byte[] Pixels, int Width, int Height) Apply(byte[] pixels, int width, int height, SKEncodedOrigin origin)
    {
        if (origin is SKEncodedOrigin.TopLeft or (SKEncodedOrigin)0) return (pixels, width, height);
        bool swaps = Swaps(origin);
        int outWidth = swaps ? height : width, outHeight = swaps ? width : height;
        var turned = new byte[pixels.Length];
        var from = MemoryMarshal.Cast<byte, uint>(pixels);
        var to = MemoryMarshal.Cast<byte, uint>(turned.AsSpan());
        for (int y = 0; y < outHeight; y++)
        {
            for (int x = 0; x < outWidth; x++)
            {
                // (sx, sy): the stored pixel that shows at (x, y) once upright.
                var (sx, sy) = origin switch
                {
                    SKEncodedOrigin.TopRight => (width - 1 - x, y),
                    SKEncodedOrigin.BottomRight => (width - 1 - x, height - 1 - y),
                    SKEncodedOrigin.BottomLeft => (x, height - 1 - y),
                    SKEncodedOrigin.LeftTop => (y, x),
                    SKEncodedOrigin.RightTop => (y, height - 1 - x),
                    SKEncodedOrigin.RightBottom => (width - 1 - y, height - 1 - x),
                    _ => (width - 1 - y, x), // LeftBottom
                };
                to[y * outWidth + x] = from[sy * width + sx];
            }
        }
        return (turned, outWidth, outHeight);
    }
}
