using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using Kelvora.Engine.Graphics;

namespace Kelvora.App.Scenes;

/// <summary>
/// Small copies of artwork for the buttons that offer it. Drawn straight from the full-size
/// texture, a thin line falls between the pixels the host samples and vanishes; averaging
/// every pixel under each thumbnail pixel keeps it, faint but whole.
/// </summary>
public static class Thumbnail
{
    // Kept while their artwork lives, so a sheet opened again does not shrink it all again.
    private static readonly ConditionalWeakTable<Texture, ConcurrentDictionary<(float, float, float, float, int, int), Sprite>> Made = new();

    /// <summary>
    /// The sprite's rectangle shrunk to <paramref name="width"/> x <paramref name="height"/> pixels
    /// (rounded up), made the first time it is drawn: a panel's thumbnails cost nothing until the
    /// panel opens, and a sheet that never opens it never paints the full-size artwork behind them.
    /// </summary>
    public static Sprite Of(Sprite art, float width, float height)
    {
        int w = Math.Max(1, (int)MathF.Ceiling(width)), h = Math.Max(1, (int)MathF.Ceiling(height));
        return Made.GetOrCreateValue(art.Texture).GetOrAdd((art.X, art.Y, art.Width, art.Height, w, h), _ =>
        {
            // The small pixels stay with their painter once made, so the host letting its copy go
            // never paints the full-size artwork again.
            byte[]? made = null;
            var texture = new Texture(w, h, art.Texture.Format, () => made ??= Shrink(art, w, h), $"{art.Texture.Name} thumbnail");
            return Sprite.Whole(texture, name: $"{art.Name} thumbnail");
        });
    }

    /// <summary>The pixels of the sprite's rectangle shrunk to <paramref name="w"/> x <paramref name="h"/>, in its texture's format.</summary>
    internal static byte[] Shrink(Sprite art, int w, int h)
    {
        var source = art.Texture;
        bool painted = source.IsPainted;
        bool rgba = source.Format == TextureFormat.Rgba;
        var pixels = new byte[w * h * source.Format.BytesPerPixel];
        float stepX = art.Width / w, stepY = art.Height / h;
        for (int y = 0; y < h; y++)
        {
            var (y0, y1) = Span(art.Y + y * stepY, stepY, source.Height);
            for (int x = 0; x < w; x++)
            {
                var (x0, x1) = Span(art.X + x * stepX, stepX, source.Width);
                if (rgba) Average(source, x0, x1, y0, y1, pixels, (y * w + x) * 4);
                else
                    for (int plane = 0; plane < source.Format.BytesPerPixel; plane++)
                        pixels[plane * w * h + y * w + x] = Mean(source, plane, x0, x1, y0, y1);
            }
        }
        // Artwork painted only for its thumbnail goes again: the sheet may never show it.
        if (!painted) source.ReleasePixels();
        return pixels;
    }

    /// <summary>The source pixels under one thumbnail pixel along an axis: never none, never past the texture.</summary>
    private static (int from, int to) Span(float start, float step, int size)
    {
        int from = Math.Clamp((int)MathF.Round(start), 0, size - 1);
        return (from, Math.Clamp((int)MathF.Round(start + step), from + 1, size));
    }

    /// <summary>The mean of a block of one plane of a one-byte format.</summary>
    private static byte Mean(Texture source, int plane, int x0, int x1, int y0, int y1)
    {
        long sum = 0;
        var p = source.Pixels;
        int first = plane * source.Width * source.Height;
        for (int y = y0; y < y1; y++)
            for (int i = first + y * source.Width + x0, end = first + y * source.Width + x1; i < end; i++) sum += p[i];
        long n = (x1 - x0) * (y1 - y0);
        return (byte)((sum + n / 2) / n);
    }

    /// <summary>The mean of a block, weighted by alpha so that clear pixels lend it no colour.</summary>
    private static void Average(Texture source, int x0, int x1, int y0, int y1, byte[] into, int at)
    {
        long r = 0, g = 0, b = 0, a = 0;
        var p = source.Pixels;
        for (int y = y0; y < y1; y++)
        {
            for (int i = (y * source.Width + x0) * 4, end = (y * source.Width + x1) * 4; i < end; i += 4)
            {
                int alpha = p[i + 3];
                r += p[i] * alpha;
                g += p[i + 1] * alpha;
                b += p[i + 2] * alpha;
                a += alpha;
            }
        }
        int n = (x1 - x0) * (y1 - y0);
        if (a == 0) return;
        into[at] = (byte)(r / a);
        into[at + 1] = (byte)(g / a);
        into[at + 2] = (byte)(b / a);
        into[at + 3] = (byte)((a + n / 2) / n);
    }
}
