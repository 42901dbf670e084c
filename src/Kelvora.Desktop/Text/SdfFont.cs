using System.Globalization;
using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Kelvora.Desktop.Text;

/// <summary>
/// One font as a signed-distance-field atlas. Glyphs are generated the first time a text needs
/// them (a distance field costs one to one and a half milliseconds a glyph, so Latin-1 and
/// Latin Extended-A up front would cost a quarter to half a second a font), packed onto
/// shelves in a one-channel atlas that grows downwards, and uploaded on the next draw.
/// A character the font lacks is drawn as its '?'.
/// </summary>
internal sealed unsafe class SdfFont : IDisposable
{
    /// <summary>Glyph height in the atlas; the distance field scales from here to any size.</summary>
    public const int BaseSize = 64;

    private const int AtlasWidth = 1024;

    /// <summary>Empty atlas pixels around each glyph, so bilinear sampling never reaches a neighbour.</summary>
    private const int Padding = 2;

    private const int Missing = '?';

    private readonly record struct Glyph(Rectangle Source, Vector2 Offset, float Advance);

    private readonly string _name;
    private readonly byte[] _file;
    private readonly FontFile _font;
    private readonly Action<string> _warn;
    private readonly Dictionary<int, Glyph> _glyphs = new();
    private readonly List<int> _wanted = new();
    private byte[] _atlasPixels = new byte[AtlasWidth * 128];
    private int _shelfX = Padding, _shelfY = Padding, _shelfHeight;
    private Texture2D _atlas;
    private bool _atlasStale;

    /// <exception cref="IOException">The file cannot be read.</exception>
    /// <exception cref="InvalidDataException">The file is not a font raylib can read.</exception>
    public SdfFont(string name, string file, Action<string> warn)
    {
        _name = name;
        _file = File.ReadAllBytes(file);
        _font = FontFile.Read(_file);
        _warn = warn;
        Generate([' ']); // also proves raylib can read the font
    }

    private int AtlasHeight => _atlasPixels.Length / AtlasWidth;

    public Vector2 Measure(string text, float size, float spacing)
    {
        Require(text);
        var scale = size / BaseSize;
        float widest = 0, width = 0;
        int lines = 1, glyphs = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n')
            {
                widest = Math.Max(widest, LineWidth(width, glyphs));
                width = 0;
                glyphs = 0;
                lines++;
                continue;
            }
            width += _glyphs[rune.Value].Advance * scale;
            glyphs++;
        }
        return new Vector2(Math.Max(widest, LineWidth(width, glyphs)), size + (lines - 1) * size * TextRenderer.LineHeight);

        float LineWidth(float advances, int count) => advances + spacing * Math.Max(count - 1, 0);
    }

    /// <summary>Draws with whatever shader and blend mode the caller has begun.</summary>
    public void Draw(string text, Vector2 position, float size, Color color, float spacing)
    {
        Require(text);
        if (_atlasStale) Upload();
        var scale = size / BaseSize;
        var pen = position;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n')
            {
                pen = new Vector2(position.X, pen.Y + size * TextRenderer.LineHeight);
                continue;
            }
            var glyph = _glyphs[rune.Value];
            if (glyph.Source.Width > 0)
            {
                var target = new Rectangle(pen + glyph.Offset * scale, glyph.Source.Width * scale, glyph.Source.Height * scale);
                Raylib.DrawTexturePro(_atlas, glyph.Source, target, Vector2.Zero, 0, color);
            }
            pen.X += glyph.Advance * scale + spacing;
        }
    }

    /// <summary>Makes the glyphs of <paramref name="text"/> now; needs no window, so a worker may do it.</summary>
    public void Prepare(string text) => Require(text);

    private void Require(string text)
    {
        foreach (var rune in text.EnumerateRunes())
            if (!_glyphs.ContainsKey(rune.Value) && !_wanted.Contains(rune.Value)) _wanted.Add(rune.Value);
        if (_wanted.Count == 0) return;
        Load(_wanted);
        _wanted.Clear();
    }

    /// <summary>Sorts new characters into ones the font draws, ones it lacks (drawn as '?') and invisible ones it leaves out.</summary>
    private void Load(IReadOnlyList<int> codepoints)
    {
        var present = new List<int>();
        List<int>? missing = null;
        foreach (var codepoint in codepoints)
        {
            if (_font.Has(codepoint)) present.Add(codepoint);
            else if (IsVisible(codepoint)) (missing ??= new()).Add(codepoint);
            else _glyphs[codepoint] = default; // a joiner or control the font leaves out: nothing to draw, no width
        }
        if (missing is not null && !_glyphs.ContainsKey(Missing) && !present.Contains(Missing))
        {
            if (_font.Has(Missing)) present.Add(Missing);
            else _glyphs[Missing] = default;
        }
        if (present.Count > 0) Generate(present);
        if (missing is null) return;

        foreach (var codepoint in missing) _glyphs[codepoint] = _glyphs[Missing];
        _warn($"Font {_name} has no glyph for {string.Join(" ", missing.Select(c => $"U+{c:X4}"))}; drawn as '?'.");
    }

    /// <summary>Makes the distance fields of characters the font has and packs them into the atlas.</summary>
    private void Generate(List<int> codepoints)
    {
        var wanted = codepoints.ToArray();
        GlyphInfo* generated;
        fixed (byte* file = _file)
        fixed (int* points = wanted)
            generated = Raylib.LoadFontData(file, _file.Length, BaseSize, points, wanted.Length, FontType.Sdf);
        if (generated == null) throw new InvalidDataException("raylib cannot read the font.");

        var unitsToAtlas = (float)BaseSize / _font.Height;
        for (var i = 0; i < wanted.Length; i++)
        {
            var info = generated[i];
            // Blank glyphs (spaces) need no atlas room.
            var source = Rune.IsWhiteSpace(new Rune(wanted[i])) || info.Image.Width == 0 ? default : Pack(info.Image);
            _glyphs[wanted[i]] = new Glyph(source, new Vector2(info.OffsetX, info.OffsetY), _font.Advance(wanted[i]) * unitsToAtlas);
        }
        Raylib.UnloadFontData(generated, wanted.Length);
    }

    private static bool IsVisible(int codepoint) =>
        Rune.GetUnicodeCategory(new Rune(codepoint)) is not (UnicodeCategory.Control or UnicodeCategory.Format
            or UnicodeCategory.SpaceSeparator or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator
            or UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark);

    /// <summary>Copies a one-byte-a-pixel glyph image onto the current shelf, starting a new shelf or growing the atlas as needed.</summary>
    private Rectangle Pack(Image image)
    {
        int width = image.Width, height = image.Height;
        if (_shelfX + width + Padding > AtlasWidth)
        {
            (_shelfX, _shelfY, _shelfHeight) = (Padding, _shelfY + _shelfHeight + Padding, 0);
        }
        var needed = _shelfY + height + Padding;
        if (needed > AtlasHeight)
        {
            var rows = AtlasHeight;
            while (rows < needed) rows *= 2;
            Array.Resize(ref _atlasPixels, AtlasWidth * rows);
        }
        var pixels = new ReadOnlySpan<byte>(image.Data, width * height);
        for (var row = 0; row < height; row++)
            pixels.Slice(row * width, width).CopyTo(_atlasPixels.AsSpan((_shelfY + row) * AtlasWidth + _shelfX));
        var source = new Rectangle(_shelfX, _shelfY, width, height);
        _shelfX += width + Padding;
        _shelfHeight = Math.Max(_shelfHeight, height);
        _atlasStale = true;
        return source;
    }

    private void Upload()
    {
        fixed (byte* pixels = _atlasPixels)
        {
            if (_atlas.Id != 0 && _atlas.Height == AtlasHeight)
            {
                Raylib.UpdateTexture(_atlas, pixels);
            }
            else
            {
                if (_atlas.Id != 0) Raylib.UnloadTexture(_atlas);
                var image = new Image { Data = pixels, Width = AtlasWidth, Height = AtlasHeight, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
                _atlas = Raylib.LoadTextureFromImage(image);
                Raylib.SetTextureFilter(_atlas, TextureFilter.Bilinear);
            }
        }
        _atlasStale = false;
    }

    public void Dispose()
    {
        if (_atlas.Id != 0) Raylib.UnloadTexture(_atlas);
        _atlas = default;
    }
}
