using Kelvora.Engine.Graphics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Kelvora.Desktop.Rendering;

/// <summary>
/// The GPU copies of the engine's textures: uploaded on first draw, uploaded again when the
/// pixels change, unloaded when no draw uses them. Artwork's memory copy goes at the end of the
/// frame that uploaded it. Artwork can be uploaded ahead of its first draw; it stays loaded
/// until that draw. Grey and coverage textures stay a byte a pixel on the GPU too: a coverage
/// plane is drawn in its ink.
/// A picture that may be held reduced is drawn from a copy at a half, a quarter... of its size,
/// the smallest that still holds as many pixels as the draw covers: each draw from the copy of
/// its own size, whatever other sizes were drawn before, so the window shows what a fresh window
/// of its size shows. A copy no draw needs any longer (the window's size changed, a panel closed,
/// a saved picture showed it larger) goes at the frame's end like any other.
/// </summary>
public sealed class TextureCache : IDisposable
{
    /// <summary>One GPU copy: a texture reduced <paramref name="Level"/> times (0 is whole).</summary>
    public readonly record struct Copy(Texture Texture, int Level);

    private readonly Dictionary<Copy, Entry> _entries = new();
    private readonly List<Copy> _unused = new();
    // Artwork painted again for an upload this frame: its pixels go at the frame's end, so a
    // picture drawn at two sizes in one frame is painted once.
    private readonly List<Texture> _painted = new();
    private readonly List<Copy> _ahead = new();
    private List<Copy>? _recording;
    private float _windowScale;

    /// <summary>Notes every copy drawn from, from here on, in <paramref name="into"/>; null stops.</summary>
    public void Record(List<Copy>? into) => _recording = into;

    /// <summary>Counts the copies a kept picture was drawn from as drawn this frame, so they stay loaded while it is shown.</summary>
    public void Touch(List<Copy> drawn)
    {
        foreach (var copy in drawn)
            if (_entries.TryGetValue(copy, out var entry)) entry.UsedThisFrame = true;
    }

    /// <summary>Draws the <paramref name="source"/> rectangle of the texture (its pixels) over <paramref name="dest"/>, tinted.</summary>
    public void Draw(Texture texture, Rectangle source, Rectangle dest, Color tint)
    {
        float scale = DrawTarget.Current.Scale;
        var size = new Vector2(MathF.Abs(dest.Width), MathF.Abs(dest.Height));
        var (level, planes) = Get(texture, Level(texture, size, scale), size);
        if (level > 0)
        {
            float f = 1 << level;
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

    private static bool MayReduce(Texture texture) => texture.Reducible && texture.Format == TextureFormat.Rgba;

    /// <summary>How many times a reducible picture can be halved and still hold as many pixels as a draw <paramref name="size"/> canvas pixels large covers on a target at <paramref name="scale"/>.</summary>
    private static int Level(Texture texture, Vector2 size, float scale)
    {
        if (!MayReduce(texture)) return 0;
        float wide = size.X * scale, tall = size.Y * scale;
        int level = 0;
        while (level < MostHalvings && texture.Width >> (level + 1) >= wide && texture.Height >> (level + 1) >= tall) level++;
        return level;
    }

    /// <summary>The level and planes (one, or one for each coverage plane) of the copy a draw at <paramref name="level"/> is drawn from, uploaded if need be.</summary>
    private (int Level, Texture2D[] Gpu) Get(Texture texture, int level, Vector2 size)
    {
        var copy = new Copy(texture, level);
        if (!_entries.TryGetValue(copy, out var entry) && Adopted(texture, level) is { } adopted) (copy, entry) = adopted;
        _recording?.Add(copy);
        if (entry is null)
        {
            entry = new Entry { Gpu = Upload(texture, level), Version = texture.Version };
            _entries[copy] = entry;
            Painted(texture);
        }
        else if (entry.Version != texture.Version)
        {
            if (copy.Level == 0) Update(entry.Gpu, texture);
            else
            {
                Unload(entry.Gpu);
                entry.Gpu = Upload(texture, copy.Level);
                Painted(texture);
            }
            entry.Version = texture.Version;
        }
        entry.UsedThisFrame = true;
        entry.AwaitsFirstDraw = false;
        entry.DrawnSize = size;
        return (copy.Level, entry.Gpu);
    }

    /// <summary>
    /// Says the window's frame is drawn at <paramref name="scale"/> target pixels a canvas pixel.
    /// At a new scale (the window's size changed) the pictures shown are drawn at new sizes, many
    /// from copies not held yet: those copies, judged by the size each picture was last drawn at,
    /// are painted and reduced all at once on every core, and uploaded, rather than one by one as
    /// each is drawn. One the frame does not draw after all goes at its end.
    /// </summary>
    public void DrawingAt(float scale)
    {
        if (scale == _windowScale) return;
        _windowScale = scale;
        _ahead.Clear();
        foreach (var (copy, entry) in _entries)
        {
            if (!MayReduce(copy.Texture) || entry.Adopted) continue;
            var wanted = new Copy(copy.Texture, Level(copy.Texture, entry.DrawnSize, scale));
            if (!_entries.ContainsKey(wanted) && !_ahead.Contains(wanted)) _ahead.Add(wanted);
        }
        // A single copy is made as fast when it is drawn.
        if (_ahead.Count > 1) MakeAhead();
    }

    private unsafe void MakeAhead()
    {
        var halved = new nint[_ahead.Count];
        try
        {
            Parallel.For(0, _ahead.Count, i =>
            {
                var (texture, level) = _ahead[i];
                if (level > 0) halved[i] = (nint)Halved(texture, level);
                else _ = texture.Pixels;
            });
            for (int i = 0; i < _ahead.Count; i++)
            {
                var (texture, level) = _ahead[i];
                var gpu = level > 0 ? [LoadHalved((byte*)halved[i], texture, level)] : Upload(texture, 0);
                _entries[_ahead[i]] = new Entry { Gpu = gpu, Version = texture.Version };
                Painted(texture);
            }
        }
        finally
        {
            foreach (var small in halved) NativeMemory.Free((void*)small);
        }
    }

    /// <summary>A copy the GPU made itself (a capture's preview) at a finer level than <paramref name="level"/>: drawing from it needs no pixels.</summary>
    private (Copy, Entry)? Adopted(Texture texture, int level)
    {
        for (int finer = level - 1; finer >= 0; finer--)
            if (_entries.TryGetValue(new Copy(texture, finer), out var entry) && entry.Adopted) return (new Copy(texture, finer), entry);
        return null;
    }

    /// <summary>The GPU holds artwork now; its painter draws it again should it ever be needed.</summary>
    private void Painted(Texture texture)
    {
        if (texture.Repaintable) _painted.Add(texture);
    }

    /// <summary>Uploads artwork before any draw asks for it, kept until drawn, and lets its memory copy go (as well when a draw uploaded it first).</summary>
    public void Preload(Texture texture)
    {
        // A reducible picture's size on the GPU is the size it is drawn at: it waits, painted, for that draw.
        if (MayReduce(texture)) return;
        var copy = new Copy(texture, 0);
        if (!_entries.ContainsKey(copy))
            _entries[copy] = new Entry { Gpu = Upload(texture, 0), Version = texture.Version, AwaitsFirstDraw = true };
        texture.ReleasePixels();
    }

    /// <summary>
    /// Takes <paramref name="gpu"/>, the reducible <paramref name="texture"/> already reduced
    /// <paramref name="level"/> times on the GPU (a capture's preview), as its copy, kept until
    /// its first draw and drawn from for every draw as small or smaller; a draw that needs it
    /// larger uploads it from its pixels.
    /// </summary>
    public void Adopt(Texture texture, Texture2D gpu, int level)
    {
        var copy = new Copy(texture, level);
        if (_entries.Remove(copy, out var old)) Unload(old.Gpu);
        _entries[copy] = new Entry { Gpu = [gpu], Version = texture.Version, AwaitsFirstDraw = true, Adopted = true };
    }

    /// <summary>
    /// Frees the copies no draw (nor kept picture) used since the last call, and lets go of the
    /// pixels of artwork uploaded meanwhile: call after each drawn frame. Returns the bytes freed.
    /// </summary>
    public long ReleaseUnused()
    {
        _unused.Clear();
        foreach (var (copy, entry) in _entries)
        {
            if (!entry.UsedThisFrame && !entry.AwaitsFirstDraw) _unused.Add(copy);
            entry.UsedThisFrame = false;
        }
        long freed = 0;
        foreach (var copy in _unused)
        {
            freed += Bytes(copy);
            Unload(_entries[copy].Gpu);
            _entries.Remove(copy);
        }
        foreach (var texture in _painted) texture.ReleasePixels();
        _painted.Clear();
        return freed;
    }

    private static long Bytes(Copy copy)
    {
        var (texture, level) = copy;
        return level == 0 ? (long)texture.Width * texture.Height * texture.Format.BytesPerPixel
            : (long)Math.Max(1, texture.Width >> level) * Math.Max(1, texture.Height >> level) * 4;
    }

    /// <summary>The levels <paramref name="texture"/> is held at on the GPU now, finest first.</summary>
    internal int[] LevelsHeld(Texture texture) =>
        _entries.Keys.Where(copy => copy.Texture == texture).Select(copy => copy.Level).Order().ToArray();

    public void Dispose()
    {
        foreach (var entry in _entries.Values) Unload(entry.Gpu);
        _entries.Clear();
        _painted.Clear();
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

    /// <summary>An RGBA picture averaged down by 2^<paramref name="level"/> in each direction and uploaded.</summary>
    private static unsafe Texture2D UploadHalved(Texture texture, int level)
    {
        byte* small = Halved(texture, level);
        try
        {
            return LoadHalved(small, texture, level);
        }
        finally
        {
            NativeMemory.Free(small);
        }
    }

    /// <summary>
    /// An RGBA picture averaged down by 2^<paramref name="level"/> in each direction (alpha-weighted,
    /// so clear pixels lend no colour), off the collected heap: the caller frees it once uploaded.
    /// Safe on any thread.
    /// </summary>
    private static unsafe byte* Halved(Texture texture, int level)
    {
        int step = 1 << level, width = Math.Max(1, texture.Width >> level), height = Math.Max(1, texture.Height >> level);
        var pixels = texture.Pixels;
        byte* small = (byte*)NativeMemory.Alloc((nuint)(width * height * 4));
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
        return small;
    }

    private static unsafe Texture2D LoadHalved(byte* small, Texture texture, int level)
    {
        var image = new Image { Data = small, Width = Math.Max(1, texture.Width >> level), Height = Math.Max(1, texture.Height >> level), Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var gpu = Raylib.LoadTextureFromImage(image);
        Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
        return gpu;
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
        public int Version;
        public bool UsedThisFrame;
        public bool AwaitsFirstDraw;
        public bool Adopted;
        // The size, in canvas pixels, of the last draw from it.
        public Vector2 DrawnSize;
    }
}
