namespace Kelvora.Engine.Graphics;

/// <summary>
/// RGBA8 pixels held in memory, row 0 at the top. The host uploads them to the GPU on first
/// draw and again whenever <see cref="Version"/> moves.
/// </summary>
public sealed class Texture
{
    public Texture(int width, int height, byte[]? pixels = null, string name = "")
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"a texture needs a positive size, not {width} x {height}");
        Width = width;
        Height = height;
        Pixels = pixels ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4)
            throw new ArgumentException($"{width} x {height} RGBA8 needs {width * height * 4} bytes, got {Pixels.Length}", nameof(pixels));
        Name = name;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
    public string Name { get; }

    /// <summary>Moves each time the pixels change, so the host knows to upload again.</summary>
    public int Version { get; private set; }

    /// <summary>Whether the host should build mipmaps (artwork drawn much smaller than its size).</summary>
    public bool Mipmaps { get; init; }

    public void MarkChanged() => Version++;

    private int _blankAt = -1;
    private bool _blank;

    /// <summary>Whether every pixel is fully transparent: such a texture draws nothing. Worked out once for each <see cref="Version"/>.</summary>
    public bool IsBlank
    {
        get
        {
            if (_blankAt != Version)
            {
                _blank = true;
                for (int i = 3; i < Pixels.Length; i += 4)
                    if (Pixels[i] != 0)
                    {
                        _blank = false;
                        break;
                    }
                _blankAt = Version;
            }
            return _blank;
        }
    }

    public Rgba8 GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return new Rgba8(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Rgba8 c)
    {
        int i = (y * Width + x) * 4;
        Pixels[i] = c.R;
        Pixels[i + 1] = c.G;
        Pixels[i + 2] = c.B;
        Pixels[i + 3] = c.A;
    }
}
