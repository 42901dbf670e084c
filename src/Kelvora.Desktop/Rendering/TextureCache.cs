using Kelvora.Engine.Graphics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Kelvora.Desktop.Rendering;

/// <summary>
/// The GPU copies of the engine's textures: uploaded on first draw, uploaded again when the
/// pixels change, unloaded when no draw uses them. Artwork's memory copy goes once uploaded.
/// Artwork can be uploaded ahead of its first draw; it stays loaded until that draw. Grey and
/// coverage textures stay a byte a pixel on the GPU too: a coverage plane is drawn in its ink.
/// A picture that may be held reduced is uploaded at a half, a quarter... of its size while it
/// is drawn that small, and again larger once a draw needs more.
/// </summary>
public sealed class TextureCache : IDisposable
{
    private readonly Dictionary<Texture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Texture> _unused = new();
    private List<Texture>? _recording;

    /// <summary>Notes every texture drawn from here on in <paramref name="into"/>; null stops.</summary>
    public void Record(List<Texture>? into) => _recording = into;

    /// <summary>Counts the textures of a kept picture as drawn this frame, so they stay loaded while it is shown.</summary>
    public void Touch(List<Texture> drawn)
    {
        foreach (var texture in drawn)
            if (_entries.TryGetValue(texture, out var entry)) entry.UsedThisFrame = true;
    }

    /// <summary>Draws the <paramref name="source"/> rectangle of the texture (its pixels) over <paramref name="dest"/>, tinted.</summary>
    public void Draw(Texture texture, Rectangle source, Rectangle dest, Color tint)
    {
        var entry = Get(texture, Level(texture, dest));
        var planes = entry.Gpu;
        if (entry.Level > 0)
        {
            float f = 1 << entry.Level;
            source = new Rectangle(source.X / f, source.Y / f, source.Width / f, source.Height / f);
        }
        var inks = texture.Format.Inks;
        if (inks.Count == 0)
        {
            Raylib.DrawTexturePro(planes[0], source, dest, Vector2.Zero, 0, tint);
            return;
        }
        for (int p = 0; p < planes.Length; p++)
            Raylib.DrawTexturePro(planes[p], source, dest, Vector2.Zero, 0, Times(tint, inks[p]));
    }

    private static Color Times(Color tint, Rgba8 ink) =>
        new((byte)((tint.R * ink.R + 127) / 255), (byte)((tint.G * ink.G + 127) / 255), (byte)((tint.B * ink.B + 127) / 255), (byte)((tint.A * ink.A + 127) / 255));

    private const int MostHalvings = 4;

    /// <summary>How many times a reducible picture can be halved and still hold as many pixels as <paramref name="dest"/> covers on the target.</summary>
    private static int Level(Texture texture, Rectangle dest)
    {
        if (!texture.Reducible || texture.Format != TextureFormat.Rgba) return 0;
        float scale = DrawTarget.Current.Scale;
        float wide = MathF.Abs(dest.Width) * scale, tall = MathF.Abs(dest.Height) * scale;
        int level = 0;
        while (level < MostHalvings && texture.Width >> (level + 1) >= wide && texture.Height >> (level + 1) >= tall) level++;
        return level;
    }

    /// <summary>The texture's GPU copies (one, or one for each coverage plane), at <paramref name="level"/> or larger.</summary>
    private Entry Get(Texture texture, int level)
    {
        _recording?.Add(texture);
        if (_entries.TryGetValue(texture, out var entry))
        {
            entry.UsedThisFrame = true;
            entry.AwaitsFirstDraw = false;
            if (entry.Version != texture.Version && entry.Level == 0 && level == 0) Update(entry.Gpu, texture);
            else if (entry.Version != texture.Version || level < entry.Level)
            {
                Unload(entry.Gpu);
                entry.Gpu = Upload(texture, level);
                entry.Level = level;
                // A picture painted again for this upload (a capture drawn whole) lets its pixels go again.
                texture.ReleasePixels();
            }
            entry.Version = texture.Version;
            return entry;
        }
        entry = new Entry { Gpu = Upload(texture, level), Level = level, Version = texture.Version, UsedThisFrame = true };
        _entries[texture] = entry;
        // The GPU holds artwork now; its painter draws it again should it ever be needed.
        texture.ReleasePixels();
        return entry;
    }

    /// <summary>Uploads artwork before any draw asks for it, kept until drawn, and lets its memory copy go (as well when a draw uploaded it first).</summary>
    public void Preload(Texture texture)
    {
        if (!_entries.ContainsKey(texture))
            _entries[texture] = new Entry { Gpu = Upload(texture, 0), Version = texture.Version, AwaitsFirstDraw = true };
        texture.ReleasePixels();
    }

    /// <summary>
    /// Takes <paramref name="gpu"/>, the reducible <paramref name="texture"/> already reduced
    /// <paramref name="level"/> times on the GPU (a capture's preview), as its copy, kept until
    /// its first draw; a draw that needs it larger uploads it from its pixels.
    /// </summary>
    public void Adopt(Texture texture, Texture2D gpu, int level)
    {
        if (_entries.Remove(texture, out var old)) Unload(old.Gpu);
        _entries[texture] = new Entry { Gpu = [gpu], Level = level, Version = texture.Version, AwaitsFirstDraw = true };
    }

    /// <summary>Frees the copies no draw (nor kept picture) used since the last call: call after each drawn frame. Returns the bytes freed.</summary>
    public long ReleaseUnused()
    {
        _unused.Clear();
        foreach (var (texture, entry) in _entries)
        {
            if (!entry.UsedThisFrame && !entry.AwaitsFirstDraw) _unused.Add(texture);
            entry.UsedThisFrame = false;
        }
        long freed = 0;
        foreach (var texture in _unused)
        {
            var entry = _entries[texture];
            freed += (long)(texture.Width >> entry.Level) * (texture.Height >> entry.Level) * (entry.Level > 0 ? 4 : texture.Format.BytesPerPixel);
            Unload(entry.Gpu);
            _entries.Remove(texture);
        }
        return freed;
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values) Unload(entry.Gpu);
        _entries.Clear();
    }

    private static void Unload(Texture2D[] planes)
    {
        foreach (var plane in planes) Raylib.UnloadTexture(plane);
    }

    private static unsafe Texture2D[] Upload(Texture texture, int level)
    {
        if (level > 0) return [UploadHalved(texture, level)];
        var format = texture.Format;
        int planeSize = texture.Width * texture.Height;
        var planes = new Texture2D[format.IsCoverage ? format.Inks.Count : 1];
        fixed (byte* pixels = texture.Pixels)
        {
            for (int p = 0; p < planes.Length; p++)
            {
                var image = new Image
                {
                    Data = pixels + p * planeSize,
                    Width = texture.Width,
                    Height = texture.Height,
                    Mipmaps = 1,
                    Format = format == TextureFormat.Rgba ? PixelFormat.UncompressedR8G8B8A8 : PixelFormat.UncompressedGrayscale,
                };
                var gpu = Raylib.LoadTextureFromImage(image);
                // Raylib shows one byte as grey; a coverage plane is white, covering by that byte.
                if (format.IsCoverage) Gl.ShowAsCoverage(gpu.Id);
                if (texture.Mipmaps)
                {
                    Raylib.GenTextureMipmaps(ref gpu);
                    Raylib.SetTextureFilter(gpu, TextureFilter.Trilinear);
                }
                else
                {
                    Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
                }
                planes[p] = gpu;
            }
        }
        return planes;
    }

    /// <summary>An RGBA picture averaged down by 2^<paramref name="level"/> in each direction (alpha-weighted, so clear pixels lend no colour) and uploaded.</summary>
    private static unsafe Texture2D UploadHalved(Texture texture, int level)
    {
        int step = 1 << level, width = Math.Max(1, texture.Width >> level), height = Math.Max(1, texture.Height >> level);
        // Off the collected heap, and back to the system as soon as it is uploaded.
        byte* small = (byte*)NativeMemory.Alloc((nuint)(width * height * 4));
        try
        {
            var pixels = texture.Pixels;
            int stride = texture.Width * 4;
            for (int y = 0; y < height; y++)
                for (int x = 0; x < width; x++)
                {
                    long r = 0, g = 0, b = 0, a = 0;
                    for (int sy = y * step; sy < (y + 1) * step; sy++)
                        for (int i = sy * stride + x * step * 4, end = i + step * 4; i < end; i += 4)
                        {
                            int alpha = pixels[i + 3];
                            r += pixels[i] * alpha;
                            g += pixels[i + 1] * alpha;
                            b += pixels[i + 2] * alpha;
                            a += alpha;
                        }
                    byte* o = small + (y * width + x) * 4;
                    int n = step * step;
                    o[0] = a == 0 ? (byte)0 : (byte)(r / a);
                    o[1] = a == 0 ? (byte)0 : (byte)(g / a);
                    o[2] = a == 0 ? (byte)0 : (byte)(b / a);
                    o[3] = (byte)((a + n / 2) / n);
                }
            var image = new Image { Data = small, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var gpu = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
            return gpu;
        }
        finally
        {
            NativeMemory.Free(small);
        }
    }

    private static unsafe void Update(Texture2D[] planes, Texture texture)
    {
        int planeSize = texture.Width * texture.Height;
        fixed (byte* pixels = texture.Pixels)
            for (int p = 0; p < planes.Length; p++)
            {
                Raylib.UpdateTexture(planes[p], pixels + p * planeSize);
                if (texture.Mipmaps) Raylib.GenTextureMipmaps(ref planes[p]);
            }
    }

    private sealed class Entry
    {
        public Texture2D[] Gpu = [];
        public int Level;
        public int Version;
        public bool UsedThisFrame;
        public bool AwaitsFirstDraw;
    }
}
