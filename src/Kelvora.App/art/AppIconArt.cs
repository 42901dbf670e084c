using System.Numerics;
using Kelvora.App.Scenes;
using Kelvora.Engine.Graphics;

namespace Kelvora.App.Art;

/// <summary>
/// Kelvora's icon, the mark of the menu's crest: an accent ring round a night-blue disc with a
/// K in the accent colour. Drawn from distances, so it is crisp at any size, from a 16-pixel
/// menu entry to a 512-pixel launcher tile.
/// </summary>
public static class AppIconArt
{
    // The shapes are laid out on a 64 x 64 grid and scaled to the size asked for.
    private const float Grid = 64f;
    private static readonly Vector2 Centre = new(32, 32);
    private const float RingRadius = 31f, DiscRadius = 25f;

    public static Texture Draw(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 8);
        var pixels = new byte[size * size * 4];
        var ring = new Paint(Theme.Accent.R, Theme.Accent.G, Theme.Accent.B);
        var disc = new Paint(Theme.Night.R, Theme.Night.G, Theme.Night.B);
        float unit = Grid / size;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            var p = new Vector2(x + 0.5f, y + 0.5f) * unit;
            float fromCentre = Vector2.Distance(p, Centre);
            // Distances are in grid units; dividing by a pixel's size in them gives pixels.
            float outer = Raster.Cover((fromCentre - RingRadius) / unit);
            if (outer <= 0f) continue;
            float inner = Raster.Cover((fromCentre - DiscRadius) / unit);
            float letter = Raster.Cover(Letter(p) / unit) * inner;
            var colour = Paint.Mix(Paint.Mix(ring, disc, inner), ring, letter);
            colour.Write(pixels, (y * size + x) * 4, outer);
        }
        return new Texture(size, size, pixels, "icon");
    }

    /// <summary>
    /// The K: a stem and two arms, all cut level with the letter's top and bottom. The upper arm
    /// starts inside the stem and the lower one inside the upper, so no round end shows.
    /// </summary>
    private static float Letter(Vector2 p)
    {
        const float top = 16, bottom = 48, left = 21, stemWidth = 7, armHalfWidth = 3.7f;
        float band = MathF.Max(MathF.Abs(p.Y - (top + bottom) / 2) - (bottom - top) / 2, left - p.X);
        float stem = MathF.Max(band, p.X - (left + stemWidth));
        float upper = Raster.Segment(p, new Vector2(left, 42.9f), new Vector2(44.5f, 12)) - armHalfWidth;
        float lower = Raster.Segment(p, new Vector2(30, 29.5f), new Vector2(45.5f, 52)) - armHalfWidth;
        return MathF.Min(stem, MathF.Max(band, MathF.Min(upper, lower)));
    }
}
