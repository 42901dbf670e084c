using System.Numerics;
using System.Runtime.CompilerServices;
using Kelvora.Engine.Graphics;
using static Kelvora.App.Art.PitchGeometry;

namespace Kelvora.App.Art;

/// <summary>The three pitches of the stadium panel, in the order of its artwork entries.</summary>
public enum StadiumPitch
{
    /// <summary>Bright, even turf in the afternoon sun, the main stand's shadow across the near touchline.</summary>
    Daylight,
    /// <summary>A night match: the turf dark between four bright pools of floodlight.</summary>
    Floodlit,
    /// <summary>Late in the season: dull, patchy turf, worn bare in the goalmouths, the centre circle and the linesmen's runs.</summary>
    Worn,
}

/// <summary>
/// The stadium's own artwork, drawn nearly white in shades of grey: the colour schemes' tints
/// give it its colour (a tint multiplies the artwork), and the shading shows through.
/// </summary>
internal static class StadiumPainter
{
    public const int PitchScale = 2;
    public const int PitchWidth = Width / PitchScale, PitchHeight = Height / PitchScale;

    /// <summary>Grey for the looks drawn in greys alone; the worn pitch's bare earth is warmer, so it keeps its colour.</summary>
    public static TextureFormat FormatOf(StadiumPitch look) => look == StadiumPitch.Worn ? TextureFormat.Rgba : TextureFormat.Grey;

    public static Texture DrawPitch(StadiumPitch look)
    {
        if (!Enum.IsDefined(look)) throw new ArgumentOutOfRangeException(nameof(look), look, "no such stadium pitch");
        var format = FormatOf(look);
        var pixels = new byte[PitchWidth * PitchHeight * format.BytesPerPixel];
        Parallel.For(0, PitchHeight, y => DrawPitchRow(look, pixels, y));
        return new Texture(PitchWidth, PitchHeight, format, pixels, $"stadium pitch {look}");
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void DrawPitchRow(StadiumPitch look, byte[] pixels, int y)
    {
        bool grey = FormatOf(look) == TextureFormat.Grey;
        for (int x = 0; x < PitchWidth; x++)
        {
            var m = ToMetres(new Vector2(x + 0.5f, y + 0.5f));
            // Fine grain of the blades and a broader unevenness of the lawn.
            float grain = (Raster.Hash(x, y, 1) - 0.5f) * 0.05f + (Raster.ValueNoise(m.X, m.Y, 3f, 2) - 0.5f) * 0.05f;
            // The strip outside the lines gets less sun and less care.
            float outside = MathF.Max(MathF.Max(-m.X, m.X - WidthMetres), MathF.Max(-m.Y, m.Y - LengthMetres));
            float surround = 1f - 0.06f * Raster.Smooth(-0.5f, 1.5f, outside);
            Paint c = look switch
            {
                StadiumPitch.Daylight => Paint.Grey(Sunlight(m) + grain),
                StadiumPitch.Floodlit => Paint.Grey(Floodlight(m) + grain * 0.8f),
                _ => Worn(m, grain),
            };
            c *= surround;
            if (grey) pixels[y * PitchWidth + x] = Raster.ToByte(c.R);
            else c.Write(pixels, (y * PitchWidth + x) * 4, 1f);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector2 ToMetres(Vector2 halfSizePixel) =>
        new((halfSizePixel.X * PitchScale - Left) / PixelsPerMetre, (halfSizePixel.Y * PitchScale - Top) / PixelsPerMetre);

    /// <summary>Full sun, but for the shadow the main stand throws over the strip along the left touchline, its edge soft.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Sunlight(Vector2 m)
    {
        // The shadow's edge runs slightly across the pitch, as the afternoon sun stands low.
        float edge = 14f + 0.06f * m.Y;
        return 0.96f - 0.12f * (1f - Raster.Smooth(edge - 2f, edge + 2f, m.X));
    }

    /// <summary>Four masts beyond the corners; bright pools under each, the turf dark where their light fades.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Floodlight(Vector2 m)
    {
        float light = 0.55f;
        foreach (var mast in Masts)
        {
            float d2 = Vector2.DistanceSquared(m, mast) / (34f * 34f);
            light += 0.42f * MathF.Exp(-d2);
        }
        return MathF.Min(light, 1f);
    }

    private static readonly Vector2[] Masts = [new(-8, -8), new(WidthMetres + 8, -8), new(-8, LengthMetres + 8), new(WidthMetres + 8, LengthMetres + 8)];

    /// <summary>
    /// Patchy turf, worn to bare, paler ground where the players run most. Under a tint only the
    /// lightness tells, so the bare ground is lighter than the turf round it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Paint Worn(Vector2 m, float grain)
    {
        float patches = (Raster.ValueNoise(m.X, m.Y, 5f, 9) - 0.5f) * 0.22f;
        // The linesmen run up and down just outside the touchlines.
        float runs = MathF.Max(Wear(new(m.X, 0), new(-1.5f, 0), 2.5f), Wear(new(m.X, 0), new(WidthMetres + 1.5f, 0), 2.5f));
        float wear = MathF.Max(MathF.Max(Wear(m, new(WidthMetres / 2, 5f), 11f), Wear(m, new(WidthMetres / 2, LengthMetres - 5f), 11f)),
            MathF.Max(Wear(m, new(WidthMetres / 2, LengthMetres / 2), 13f), runs));
        // Break the worn ground into clumps of grass and bare earth.
        float clumps = Raster.ValueNoise(m.X, m.Y, 1.1f, 13) * 0.5f + Raster.ValueNoise(m.X, m.Y, 3f, 17) * 0.5f;
        wear = Raster.Smooth(0.35f, 0.65f, clumps + wear - 0.55f) * Raster.Smooth(0f, 0.3f, wear);
        var turf = Paint.Grey(0.74f + patches + grain);
        var earth = new Paint(1f, 0.97f, 0.9f) * (0.99f + grain * 0.5f);
        return Paint.Mix(turf, earth, wear);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Wear(Vector2 m, Vector2 centre, float radius) =>
        1f - Raster.Smooth(0f, 1f, Vector2.Distance(m, centre) / radius);
}
