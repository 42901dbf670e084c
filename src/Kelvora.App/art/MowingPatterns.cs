using System.Runtime.CompilerServices;
using Kelvora.Engine.Graphics;
using static Kelvora.App.Art.PitchGeometry;

namespace Kelvora.App.Art;

/// <summary>The nine patterns the mower leaves in the grass, in the order of the pitch buttons.</summary>
public enum MowingPattern
{
    /// <summary>Bands across the pitch, nine to each half.</summary>
    Stripes,
    Checks,
    Diagonals,
    /// <summary>Two sets of diagonals crossing into diamonds.</summary>
    Diamonds,
    /// <summary>Rings round the centre spot.</summary>
    Circles,
    /// <summary>Bands running from goal to goal.</summary>
    Lengthwise,
    /// <summary>Rays out from the centre spot.</summary>
    Sunburst,
    /// <summary>Bands across the pitch that swing from side to side.</summary>
    Waves,
    /// <summary>No pattern, just the patchy light and dark of a natural lawn.</summary>
    Natural,
}

/// <summary>
/// Draws a mowing pattern: a transparent layer that lightens and darkens whatever grass lies
/// under it, so every pitch colour takes every pattern. The pattern is soft, so it is drawn at
/// half the pitch's size and stretched over it.
/// </summary>
internal static class MowingPainter
{
    public const int Scale = 2;
    public const int Width = PitchGeometry.Width / Scale, Height = PitchGeometry.Height / Scale;

    private const float LightAlpha = 0.11f, DarkAlpha = 0.17f;
    /// <summary>How wide the blend between two bands is, in metres: where the mower's passes overlap.</summary>
    private const float Blend = 0.6f;
    private const float AcrossBand = LengthMetres / 18f;

    public static Texture Draw(MowingPattern pattern)
    {
        if (!Enum.IsDefined(pattern)) throw new ArgumentOutOfRangeException(nameof(pattern), pattern, "no such mowing pattern");
        var pixels = new byte[Width * Height * 4];
        var across = new float[Width];
        for (int x = 0; x < Width; x++) across[x] = ((x + 0.5f) * Scale - Left) / PixelsPerMetre;
        Parallel.For(0, Height, y => DrawRow(pattern, pixels, across, y));
        return new Texture(Width, Height, pixels, $"mowing {pattern}");
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void DrawRow(MowingPattern pattern, byte[] pixels, float[] across, int y)
    {
        const float metresPerPixel = Scale / PixelsPerMetre;
        float along = ((y + 0.5f) * Scale - Top) / PixelsPerMetre;
        int row = y * Width * 4;
        switch (pattern)
        {
            case MowingPattern.Stripes:
                FillRow(pixels, row, Band(along, AcrossBand));
                break;
            case MowingPattern.Checks:
                for (int x = 0; x < Width; x++)
                    Write(pixels, row + x * 4, Band(along, LengthMetres / 14f) * Band(across[x], WidthMetres / 8f));
                break;
            case MowingPattern.Diagonals:
                for (int x = 0; x < Width; x++)
                    Write(pixels, row + x * 4, Band((across[x] + along) * 0.70710678f, 6f));
                break;
            case MowingPattern.Diamonds:
                for (int x = 0; x < Width; x++)
                    Write(pixels, row + x * 4, Band((across[x] + along) * 0.70710678f, 7f) * Band((across[x] - along) * 0.70710678f, 7f));
                break;
            case MowingPattern.Circles:
                for (int x = 0; x < Width; x++)
                    Write(pixels, row + x * 4, Band(FromCentre(across[x], along), CentreCircleRadius / 2));
                break;
            case MowingPattern.Lengthwise:
                for (int x = 0; x < Width; x++)
                    Write(pixels, row + x * 4, Band(across[x], WidthMetres / 10f));
                break;
            case MowingPattern.Sunburst:
                for (int x = 0; x < Width; x++)
                {
                    float dx = across[x] - WidthMetres / 2, dy = along - LengthMetres / 2;
                    float r = MathF.Sqrt(dx * dx + dy * dy);
                    const float rays = 24f;
                    // Measure round the circle in metres at this radius, so the blend stays as wide everywhere.
                    float round = (MathF.Atan2(dy, dx) + MathF.PI) * r;
                    float ray = MathF.Tau * MathF.Max(r, metresPerPixel) / rays;
                    // Near the spot the rays crowd together; let them fade out there.
                    Write(pixels, row + x * 4, Band(round, ray) * Raster.Smooth(1f, 6f, r));
                }
                break;
            case MowingPattern.Waves:
                for (int x = 0; x < Width; x++)
                    Write(pixels, row + x * 4, Band(along + 1.8f * MathF.Sin(across[x] * MathF.Tau / 24f), AcrossBand));
                break;
            case MowingPattern.Natural:
                for (int x = 0; x < Width; x++)
                {
                    float w = (Raster.ValueNoise(across[x], along, 7f, 3) - 0.5f) * 1.4f
                        + (Raster.ValueNoise(across[x], along, 1.8f, 5) - 0.5f) * 0.6f;
                    Write(pixels, row + x * 4, Math.Clamp(w, -1f, 1f));
                }
                break;
        }
    }

    /// <summary>Alternate bands of <paramref name="band"/> metres: +1 on the light ones, -1 on the dark, blended where they meet.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Band(float metres, float band)
    {
        float dark = Raster.FilteredSquare(metres / (2 * band), Blend / (2 * band));
        return 1f - 2f * Raster.Smooth(0f, 1f, dark);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float FromCentre(float across, float along)
    {
        float dx = across - WidthMetres / 2, dy = along - LengthMetres / 2;
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    private static void FillRow(byte[] pixels, int row, float w)
    {
        Write(pixels, row, w);
        uint first = BitConverter.ToUInt32(pixels, row);
        System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(pixels.AsSpan(row, Width * 4)).Fill(first);
    }

    /// <summary>A light band is white over the grass, a dark one black; the strength is the band's weight.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Write(byte[] pixels, int i, float w)
    {
        byte shade = w >= 0f ? (byte)255 : (byte)0;
        pixels[i] = shade;
        pixels[i + 1] = shade;
        pixels[i + 2] = shade;
        pixels[i + 3] = Raster.ToByte(w >= 0f ? w * LightAlpha : -w * DarkAlpha);
    }
}
