using Kelvora.Engine.Graphics;
using Raylib_cs;

namespace Kelvora.Desktop.Rendering;

/// <summary>
/// The GPU copies of the engine's textures: uploaded on first draw, uploaded again when the
/// pixels change, unloaded when no draw uses them. Artwork's memory copy goes once uploaded.
/// Artwork can be uploaded ahead of its first draw; it stays loaded until that draw.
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

    public Texture2D Get(Texture texture)
    {
        _recording?.Add(texture);
        if (_entries.TryGetValue(texture, out var entry))
        {
            entry.UsedThisFrame = true;
            entry.AwaitsFirstDraw = false;
            if (entry.Version != texture.Version)
            {
                Raylib.UpdateTexture(entry.Gpu, texture.Pixels);
                if (texture.Mipmaps) Raylib.GenTextureMipmaps(ref entry.Gpu);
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
            Raylib.UnloadTexture(_entries[texture].Gpu);
            _entries.Remove(texture);
        }
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values) Raylib.UnloadTexture(entry.Gpu);
        _entries.Clear();
    }

    private static unsafe Texture2D Upload(Texture texture)
    {
        Texture2D gpu;
        fixed (byte* pixels = texture.Pixels)
        {
            var image = new Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = Raylib.LoadTextureFromImage(image);
        }
        if (texture.Mipmaps)
        {
            Raylib.GenTextureMipmaps(ref gpu);
            Raylib.SetTextureFilter(gpu, TextureFilter.Trilinear);
        }
        else
        {
            Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
        }
        return gpu;
    }

    private sealed class Entry
    {
        public Texture2D Gpu;
        public int Version;
        public bool UsedThisFrame;
        public bool AwaitsFirstDraw;
    }
}
