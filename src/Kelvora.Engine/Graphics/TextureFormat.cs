namespace Kelvora.Engine.Graphics;

/// <summary>
/// How a texture's bytes hold its pixels. Artwork of one colour, or of shades of grey for a
/// tint, keeps a byte a pixel instead of four: it is drawn in its colour, never stored in it.
/// </summary>
public sealed class TextureFormat
{
    private TextureFormat(int bytesPerPixel, IReadOnlyList<Rgba8> inks)
    {
        BytesPerPixel = bytesPerPixel;
        Inks = inks;
    }

    /// <summary>Four bytes a pixel: red, green, blue and alpha.</summary>
    public static TextureFormat Rgba { get; } = new(4, []);

    /// <summary>A byte a pixel, its lightness; opaque.</summary>
    public static TextureFormat Grey { get; } = new(1, []);

    /// <summary>
    /// A plane of a byte a pixel for each ink, one after the other: how much of that ink covers
    /// the pixel. Each ink lies over the ones before it, on a clear ground.
    /// </summary>
    public static TextureFormat Coverage(params Rgba8[] inks) =>
        inks.Length > 0 ? new(inks.Length, inks) : throw new ArgumentException("coverage needs an ink", nameof(inks));

    public int BytesPerPixel { get; }

    /// <summary>The colours of the coverage planes, bottom first; none for the other formats.</summary>
    public IReadOnlyList<Rgba8> Inks { get; }

    public bool IsCoverage => Inks.Count > 0;

    /// <summary>Pixel number <paramref name="pixel"/> (row by row) as RGBA; a plane holds <paramref name="planeSize"/> pixels.</summary>
    internal Rgba8 Read(byte[] pixels, int pixel, int planeSize)
    {
        if (this == Rgba) return new Rgba8(pixels[pixel * 4], pixels[pixel * 4 + 1], pixels[pixel * 4 + 2], pixels[pixel * 4 + 3]);
        if (this == Grey) return new Rgba8(pixels[pixel], pixels[pixel], pixels[pixel], 255);
        // Each ink over what the planes below left, as a blend over a clear ground draws them.
        float r = 0, g = 0, b = 0, a = 0;
        for (int p = 0; p < Inks.Count; p++)
        {
            var ink = Inks[p];
            float cover = pixels[p * planeSize + pixel] / 255f * (ink.A / 255f);
            r = ink.R * cover + r * (1 - cover);
            g = ink.G * cover + g * (1 - cover);
            b = ink.B * cover + b * (1 - cover);
            a = cover + a * (1 - cover);
        }
        if (a <= 0) return new Rgba8(Inks[^1].R, Inks[^1].G, Inks[^1].B, 0);
        return new Rgba8(Byte(r / a), Byte(g / a), Byte(b / a), Byte(a * 255));

        static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v), 0, 255);
    }
}
