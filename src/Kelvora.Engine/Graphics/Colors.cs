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

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}
