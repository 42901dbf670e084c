using System.Numerics;
using System.Runtime.CompilerServices;
using Kelvora.Engine.Graphics;

namespace Kelvora.App.Art;

/// <summary>Draws one kit over the shared shirt geometry.</summary>
internal static class ShirtPainter
{
    private const int Size = ShirtShape.Size;
    private const float Centre = Size / 2f;
    private const float StripeWidth = 15f;
    private const float HoopHeight = 21f;
    private const float PinPeriod = 13f, PinWidth = 2.2f;
    private const float SashHalfWidth = 17f;
    private const float ChevronHalfWidth = 7.5f;
    private const float QuarterLine = 122f;

    // The sash runs from the left shoulder to the right hip.
    private static readonly Vector2 SashFrom = new(62, 40), SashTo = new(190, 236);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // drawn once at start-up: skip the slow first tier
    public static Texture Draw(KitStyle style, ShirtShape shape, string name)
    {
        var pixels = new byte[Size * Size * 4];
        var main = Paint.From(style.Main);
        var second = Paint.From(style.Second);
        var trim = Paint.From(style.Trim);
        var sleeves = style.Sleeves is { } s ? Paint.From(s) : main;
        bool ownSleeves = style.Sleeves is not null;
        // Transparent pixels keep a dark shade of the main colour, so filtering never rings white or black.
        Raster.Fill(pixels, (main * 0.6f).ToRgba8() with { A = 0 });

        var across = new float[Size];
        var down = new float[Size];
        FillBands(style.Pattern, across, down);
        float[] collar = shape.Collar[(int)style.Collar], neck = shape.Neck[(int)style.Collar];
        var insideBack = main * 0.55f;
        Vector2 sashNormal = Vector2.Normalize(new Vector2(SashTo.Y - SashFrom.Y, SashFrom.X - SashTo.X));
        float sashOffset = Vector2.Dot(SashFrom, sashNormal);

        foreach (int i in shape.Inside)
        {
            int x = i % Size, y = i / Size;
            float w = style.Pattern switch
            {
                KitPattern.Plain => 0f,
                KitPattern.Hoops => down[y],
                KitPattern.Quarters => across[x] + down[y] - 2f * across[x] * down[y],
                KitPattern.Sash => Raster.Cover(MathF.Abs((x + 0.5f) * sashNormal.X + (y + 0.5f) * sashNormal.Y - sashOffset) - SashHalfWidth),
                KitPattern.Chevron => Chevron(x + 0.5f, y + 0.5f),
                _ => across[x],
            };
            var c = w > 0f ? Paint.Mix(main, second, w) : main;
            if (ownSleeves && shape.Sleeve[i] > 0f) c = Paint.Mix(c, sleeves, shape.Sleeve[i]);
            if (style.SidePanels && shape.Panel[i] > 0f) c = Paint.Mix(c, trim, shape.Panel[i]);
            float trimmed = shape.Cuff[i] + collar[i];
            if (trimmed > 0f) c = Paint.Mix(c, trim, MathF.Min(1f, trimmed));
            // Through the neck you see the inside of the back, in the main colour but in shadow.
            if (neck[i] > 0f) c = Paint.Mix(c, insideBack, neck[i]);
            (c * shape.Shade[i]).Write(pixels, i * 4, shape.Cover[i]);
        }
        // Drawn at about half size: bilinear filtering is enough, and mipmaps cost an upload each under software GL.
        return new Texture(Size, Size, pixels, name);
    }

    /// <summary>The one-dimensional patterns, as weights of the second colour per column and per row.</summary>
    private static void FillBands(KitPattern pattern, float[] across, float[] down)
    {
        for (int k = 0; k < Size; k++)
        {
            float c = k + 0.5f;
            across[k] = pattern switch
            {
                // A main stripe down the middle: the square wave is 0 on the first half of its period.
                KitPattern.Stripes => Raster.FilteredSquare((c - Centre) / (2 * StripeWidth) + 0.25f, 1f / (2 * StripeWidth)),
                KitPattern.Pinstripes => PinWeight((c - Centre) / PinPeriod),
                KitPattern.Halves or KitPattern.Quarters => Raster.Cover(Centre - c),
                _ => 0f,
            };
            down[k] = pattern switch
            {
                KitPattern.Hoops => Raster.FilteredSquare((c - 20f) / (2 * HoopHeight), 1f / (2 * HoopHeight)),
                KitPattern.Quarters => Raster.Cover(QuarterLine - c),
                _ => 0f,
            };
        }
    }

    /// <summary>Coverage of thin lines <see cref="PinWidth"/> wide, one every period, one down the middle.</summary>
    private static float PinWeight(float phase)
    {
        float fromLine = MathF.Abs(Raster.Frac(phase + 0.5f) - 0.5f) * PinPeriod;
        return Math.Clamp(PinWidth / 2 - fromLine + 0.5f, 0f, 1f);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Chevron(float x, float y)
    {
        // Centre line of the V: 68 px down at the middle, rising 0.5 px per px towards the shoulders.
        const float slope = 0.5f;
        float v = y - (68f - slope * MathF.Abs(x - Centre));
        float perpendicular = MathF.Abs(v) / MathF.Sqrt(1f + slope * slope);
        return Raster.Cover(perpendicular - ChevronHalfWidth);
    }
}
