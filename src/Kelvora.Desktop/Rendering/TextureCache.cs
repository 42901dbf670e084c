using Kelvora.Engine.Graphics;
using System.Numerics;
using Raylib_cs;

namespace Kelvora.Desktop.Rendering;

/// <summary>
/// The GPU copies of the engine's textures: uploaded on first draw, uploaded again when the
/// pixels change, unloaded when no draw uses them. Artwork's memory copy goes once uploaded.
/// Artwork can be uploaded ahead of its first draw; it stays loaded until that draw. Grey and
/// coverage textures stay a byte a pixel on the GPU too: a coverage plane is drawn in its ink.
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
        var planes = Get(texture);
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

    /// <summary>The texture's GPU copies: one, or one for each coverage plane.</summary>
    private Texture2D[] Get(Texture texture)
    {
        _recording?.Add(texture);
        if (_entries.TryGetValue(texture, out var entry))
        {
            entry.UsedThisFrame = true;
            entry.AwaitsFirstDraw = false;
            if (entry.Version != texture.Version)
            {
                Update(entry.Gpu, texture);
                entry.Version = texture.Version;
            }
            return entry.Gpu;
        }
        var gpu = Upload(texture);
        _entries[texture] = new Entry { Gpu = gpu, Version = texture.Version, UsedThisFrame = true };
        // The GPU holds artwork now; its painter draws it again should it ever be needed.
        texture.ReleasePixels();
        return gpu;
    }

    /// <summary>Uploads artwork before any draw asks for it, kept until drawn, and lets its memory copy go (as well when a draw uploaded it first).</summary>
    public void Preload(Texture texture)
    {
        if (!_entries.ContainsKey(texture))
            _entries[texture] = new Entry { Gpu = Upload(texture), Version = texture.Version, AwaitsFirstDraw = true };
        texture.ReleasePixels();
    }

    /// <summary>Frees the copies no draw (nor kept picture) used since the last call: call after each drawn frame.</summary>
    public void ReleaseUnused()
    {
        _unused.Clear();
        foreach (var (texture, entry) in _entries)
        {
            if (!entry.UsedThisFrame && !entry.AwaitsFirstDraw) _unused.Add(texture);
            entry.UsedThisFrame = false;
        }
        foreach (var texture in _unused)
        {
            Unload(_entries[texture].Gpu);
            _entries.Remove(texture);
        }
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

    private static unsafe Texture2D[] Upload(Texture texture)
    {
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
    }
}
