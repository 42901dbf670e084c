using System.Globalization;
using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Kelvora.Desktop.Text;

/// <summary>
/// One font file as a signed-distance-field atlas. Glyphs are generated the first time a text
/// needs them (a distance field costs one to one and a half milliseconds a glyph, so Latin-1
/// and Latin Extended-A up front would cost a quarter to half a second a font), packed onto
/// shelves in a one-channel atlas that grows downwards, and uploaded on the next draw. Which
/// font draws which character is <see cref="FontStack"/>'s business.
/// </summary>
internal sealed unsafe class SdfFont : IDisposable
{
    /// <summary>Glyph height in the atlas; the distance field scales from here to any size.</summary>
    public const int BaseSize = 64;

    /// <summary>What a character no font has is drawn as.</summary>
    public const int Missing = '?';

    private const int AtlasWidth = 1024;

    /// <summary>Empty atlas pixels around each glyph, so bilinear sampling never reaches a neighbour.</summary>
    private const int Padding = 2;

    private readonly record struct Glyph(Rectangle Source, Vector2 Offset, float Advance);

    private readonly byte[] _file;
    private readonly FontFile _font;
    private readonly Dictionary<int, Glyph> _glyphs = new();
    private byte[] _atlasPixels = new byte[AtlasWidth * 128];
    private int _shelfX = Padding, _shelfY = Padding, _shelfHeight;
    private Texture2D _atlas;
    private bool _atlasStale;

    /// <exception cref="IOException">The file cannot be read.</exception>
    /// <exception cref="InvalidDataException">The file is not a font raylib can read.</exception>
    public SdfFont(string name, string file)
    {
        Name = name;
        _file = File.ReadAllBytes(file);
        _font = FontFile.Read(_file);
        Baseline = (float)_font.Ascent / _font.Height * BaseSize;
        Make([' ']); // also proves raylib can read the font
    }

    public string Name { get; }

    /// <summary>How far the baseline lies below the top of a line, in atlas pixels.</summary>
    public float Baseline { get; }

    private int AtlasHeight => _atlasPixels.Length / AtlasWidth;

    /// <summary>Whether the file has a glyph for the character.</summary>
    public bool Has(int codepoint) => _font.Has(codepoint);

    /// <summary>Makes the glyphs of those of <paramref name="codepoints"/> not made yet; each must be one the font has. Needs no window.</summary>
    public void Make(IReadOnlyList<int> codepoints)
    {
        List<int>? wanted = null;
        foreach (var c in codepoints)
            if (!_glyphs.ContainsKey(c) && (wanted is null || !wanted.Contains(c))) (wanted ??= new()).Add(c);
        if (wanted is not null) Generate(wanted);
    }

    /// <summary>How far the pen moves after a made glyph, in atlas pixels.</summary>
    public float Advance(int codepoint) => _glyphs[codepoint].Advance;

    /// <summary>Draws a made glyph with its line's top-left at <paramref name="pen"/>, with whatever shader and blend mode the caller has begun.</summary>
    public void DrawGlyph(int codepoint, Vector2 pen, float scale, Color color)
    {
        if (_atlasStale) Upload();
        var glyph = _glyphs[codepoint];
        if (glyph.Source.Width <= 0) return;
        var target = new Rectangle(pen + glyph.Offset * scale, glyph.Source.Width * scale, glyph.Source.Height * scale);
        Raylib.DrawTexturePro(_atlas, glyph.Source, target, Vector2.Zero, 0, color);
    }

    /// <summary>Whether a character shows something (not a joiner, a control, a space or a combining mark).</summary>
    public static bool IsVisible(int codepoint) =>
        Rune.GetUnicodeCategory(new Rune(codepoint)) is not (UnicodeCategory.Control or UnicodeCategory.Format
            or UnicodeCategory.SpaceSeparator or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator
            or UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark);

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
