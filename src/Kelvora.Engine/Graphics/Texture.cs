namespace Kelvora.Engine.Graphics;

/// <summary>
/// Pixels held in memory, row 0 at the top, as RGBA8 unless a <see cref="TextureFormat"/> says
/// otherwise. The host uploads them to the GPU on first
/// draw and again whenever <see cref="Version"/> moves. Artwork can be made with a painter
/// instead: its pixels are drawn the first time they are read, and once the GPU holds them
/// the memory copy can be let go and drawn again if it is ever needed.
/// </summary>
public sealed class Texture
{
    private readonly Func<byte[]>? _paint;
    private readonly object _painting = new();
    private byte[]? _pixels;

    public Texture(int width, int height, byte[]? pixels = null, string name = "")
        : this(width, height, TextureFormat.Rgba, pixels, name)
    {
    }

    public Texture(int width, int height, TextureFormat format, byte[]? pixels, string name = "")
    {
        CheckSize(width, height);
        Width = width;
        Height = height;
        Format = format;
        _pixels = Checked(pixels ?? new byte[width * height * format.BytesPerPixel]);
        Name = name;
    }

    /// <summary>Artwork whose pixels <paramref name="paint"/> draws when they are first read (from any thread, once at a time).</summary>
    public Texture(int width, int height, Func<byte[]> paint, string name = "")
        : this(width, height, TextureFormat.Rgba, paint, name)
    {
    }

    public Texture(int width, int height, TextureFormat format, Func<byte[]> paint, string name = "")
    {
        CheckSize(width, height);
        Width = width;
        Height = height;
        Format = format;
        _paint = paint;
        Name = name;
    }

    public int Width { get; }
    public int Height { get; }
    public string Name { get; }
    public TextureFormat Format { get; }

    public byte[] Pixels
    {
        get
        {
            var pixels = Volatile.Read(ref _pixels);
            if (pixels is not null) return pixels;
            lock (_painting)
                return _pixels ??= Checked(_paint!());
        }
    }

    /// <summary>Whether the pixels are in memory now.</summary>
    public bool IsPainted => Volatile.Read(ref _pixels) is not null;

    /// <summary>Whether <see cref="ReleasePixels"/> lets the pixels go: artwork, which its painter draws again when read.</summary>
    public bool Repaintable => _paint is not null;

    /// <summary>Lets the memory copy of artwork's pixels go (the GPU keeps its own); they are painted again if read. Does nothing to other textures.</summary>
    public void ReleasePixels()
    {
        if (_paint is null) return;
        lock (_painting)
        {
            if (_pixels is null) return;
            Interlocked.Add(ref _bytesLetGo, _pixels.Length);
            _pixels = null;
        }
    }

    /// <summary>
    /// Says its holder is done with it (a preview replaced by a newer picture): its bytes count
    /// towards the host's next collection at once, rather than waiting for the collector to come
    /// by itself. A reader still holding it (a save encoding it) keeps it alive.
    /// </summary>
    public void Dropped() => Interlocked.Add(ref _bytesLetGo, Volatile.Read(ref _pixels)?.Length ?? 0);

    private static long _bytesLetGo;

    /// <summary>The bytes of artwork's memory copies let go and of pictures dropped so far, in all: the host collects them once enough are garbage.</summary>
    public static long BytesLetGo => Interlocked.Read(ref _bytesLetGo);

    private static void CheckSize(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"a texture needs a positive size, not {width} x {height}");
    }

    private byte[] Checked(byte[] pixels) =>
        pixels.Length == Width * Height * Format.BytesPerPixel ? pixels
            : throw new ArgumentException($"{Width} x {Height} at {Format.BytesPerPixel} bytes a pixel needs {Width * Height * Format.BytesPerPixel} bytes, got {pixels.Length}", nameof(pixels));

    /// <summary>Moves each time the pixels change, so the host knows to upload again.</summary>
    public int Version { get; private set; }

    /// <summary>Whether the host should build mipmaps (artwork drawn much smaller than its size).</summary>
    public bool Mipmaps { get; init; }

    /// <summary>
    /// Whether the host may hold its GPU copy at a half, a quarter... of its size while it is
    /// drawn no larger than that: an RGBA picture shown reduced (the saved picture's preview).
    /// Its memory copy stays whole.
    /// </summary>
    public bool Reducible { get; init; }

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
                _blank = Format == TextureFormat.Rgba ? NoneSet(Pixels, 3, 4) : Format.IsCoverage && NoneSet(Pixels, 0, 1);
                _blankAt = Version;
            }
            return _blank;
        }
    }

    private static bool NoneSet(byte[] pixels, int first, int step)
    {
        for (int i = first; i < pixels.Length; i += step)
            if (pixels[i] != 0) return false;
        return true;
    }

    /// <summary>The pixel as RGBA, whatever the format holds.</summary>
    public Rgba8 GetPixel(int x, int y) => Format.Read(Pixels, y * Width + x, Width * Height);

    public void SetPixel(int x, int y, Rgba8 c)
    {
        if (Format != TextureFormat.Rgba) throw new InvalidOperationException($"{Name} holds no RGBA pixels to set");
        int i = (y * Width + x) * 4;
        Pixels[i] = c.R;
        Pixels[i + 1] = c.G;
        Pixels[i + 2] = c.B;
        Pixels[i + 3] = c.A;
    }
}
