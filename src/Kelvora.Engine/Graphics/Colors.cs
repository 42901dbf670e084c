namespace Kelvora.Engine.Graphics;

/// <summary>A colour of four 8-bit channels: red, green, blue, alpha (0 to 255).</summary>
public readonly record struct Rgba8(byte R, byte G, byte B, byte A)
{
    /// <summary>Each channel divided, as a float, by 255.</summary>
    public RgbaF ToRgbaF() => new(R / 255f, G / 255f, B / 255f, A / 255f);

    public static implicit operator RgbaF(Rgba8 c) => c.ToRgbaF();
}

/// <summary>A colour of four float channels: red, green, blue, alpha (0 to 1).</summary>
public readonly record struct RgbaF(float R, float G, float B, float A)
{
    public static readonly RgbaF White = new(1, 1, 1, 1);
    public static readonly RgbaF Black = new(0, 0, 0, 1);
    public static readonly RgbaF Clear = new(0, 0, 0, 0);

    /// <summary>Rounded to bytes, clamped to 0..255; what the host draws with.</summary>
    public Rgba8 ToRgba8() => new(ToByte(R), ToByte(G), ToByte(B), ToByte(A));

    public RgbaF WithAlpha(float a) => new(R, G, B, a);

    /// <summary>How light the colour looks, 0 (black) to 1 (white): the relative luminance of sRGB.</summary>
    public float Luminance() => 0.2126f * Linear(R) + 0.7152f * Linear(G) + 0.0722f * Linear(B);

    /// <summary>The contrast ratio of two colours, 1 (the same lightness) to 21 (black on white), alpha aside.</summary>
    public static float Contrast(RgbaF a, RgbaF b)
    {
        float la = a.Luminance(), lb = b.Luminance();
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    /// <summary>
    /// The two rings that make text of this colour read on any background: the inner one black
    /// or white, whichever stands out more from the text (at least 4.5 to 1), the outer one the
    /// other. Every background stands out 3 to 1 from black or from white.
    /// </summary>
    public (RgbaF inner, RgbaF outer) Rings() =>
        Contrast(this, White) >= Contrast(this, Black) ? (White.WithAlpha(A), Black.WithAlpha(A)) : (Black.WithAlpha(A), White.WithAlpha(A));

    private static float Linear(float c)
    {
        c = Math.Clamp(c, 0, 1);
        return c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}
