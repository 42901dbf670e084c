using System.Buffers.Binary;

namespace Kelvora.Desktop.Text;

/// <summary>
/// What raylib does not tell about a TrueType or OpenType file: whether it has a glyph for a
/// character, and each advance unrounded (raylib truncates advances to whole atlas pixels, which
/// at 350 px makes a word several pixels a letter too tight). Reading it first also guards
/// raylib, whose reader trusts the table directory blindly.
/// </summary>
internal sealed class FontFile
{
    private readonly byte[] _data;
    private readonly int _hmtx, _advanceCount, _characterMap, _mapFormat;

    /// <summary>Ascent minus descent in font units: the height raylib scales to the text size.</summary>
    public int Height { get; }

    /// <summary>How far the baseline lies below the top of that height, in font units.</summary>
    public int Ascent { get; }

    /// <exception cref="InvalidDataException">Not a single font with the tables needed, all inside the file.</exception>
    public static FontFile Read(byte[] data)
    {
        try
        {
            return new FontFile(data);
        }
        catch (ArgumentOutOfRangeException)
        {
            throw new InvalidDataException("The font's tables point outside the file.");
        }
    }

    private FontFile(byte[] data)
    {
        const uint TrueType = 0x00010000, AppleTrueType = 0x74727565, OpenTypeCff = 0x4F54544F;
        _data = data;
        if (U32(0) is not (TrueType or AppleTrueType or OpenTypeCff))
            throw new InvalidDataException("Not a TrueType or OpenType font (raylib reads no font collections).");
        int cmap = -1, hhea = -1, hmtx = -1;
        for (var i = 0; i < U16(4); i++)
        {
            var record = 12 + i * 16;
            var (offset, length) = (U32(record + 8), U32(record + 12));
            if ((ulong)offset + length > (ulong)data.Length) throw new ArgumentOutOfRangeException(nameof(data));
            switch (U32(record))
            {
                case 0x636D6170: cmap = (int)offset; break; // "cmap"
                case 0x68686561: hhea = (int)offset; break; // "hhea"
                case 0x686D7478: hmtx = (int)offset; break; // "hmtx"
            }
        }
        if (cmap < 0 || hhea < 0 || hmtx < 0) throw new InvalidDataException("The font has no character map or no horizontal metrics.");

        Ascent = (short)U16(hhea + 4);
        Height = Ascent - (short)U16(hhea + 6);
        _advanceCount = U16(hhea + 34);
        _hmtx = hmtx;
        // A Unicode map: the full-range one (format 12) when there is one, else the BMP one (format 4).
        for (var i = 0; i < U16(cmap + 2); i++)
        {
            var record = cmap + 4 + i * 8;
            var (platform, encoding, map) = (U16(record), U16(record + 2), cmap + (int)U32(record + 4));
            var unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (unicode && U16(map) is 4 or 12 && U16(map) > _mapFormat) (_characterMap, _mapFormat) = (map, U16(map));
        }
        if (_mapFormat == 0 || Height <= 0 || _advanceCount == 0) throw new InvalidDataException("The font has no Unicode character map or no usable metrics.");
    }

    public bool Has(int codepoint) => Glyph(codepoint) != 0;

    /// <summary>How far the pen moves after the character, in font units; 0 for one the font lacks.</summary>
    public int Advance(int codepoint) =>
        Glyph(codepoint) is var glyph and not 0 ? U16(_hmtx + 4 * Math.Min(glyph, _advanceCount - 1)) : 0;

    private int Glyph(int codepoint)
    {
        var map = _characterMap;
        if (_mapFormat == 12)
        {
            for (var group = map + 16; group < map + 16 + 12 * (int)U32(map + 12); group += 12)
                if (codepoint >= U32(group) && codepoint <= U32(group + 4)) return (int)(U32(group + 8) + (uint)codepoint - U32(group));
            return 0;
        }
        var segments = U16(map + 6) / 2;
        int ends = map + 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, ranges = deltas + 2 * segments;
        for (var i = 0; i < segments; i++)
        {
            if (codepoint > U16(ends + 2 * i)) continue;
            var start = U16(starts + 2 * i);
            if (codepoint < start) return 0;
            var (delta, range) = (U16(deltas + 2 * i), U16(ranges + 2 * i));
            if (range == 0) return (codepoint + delta) & 0xFFFF;
            var glyph = U16(ranges + 2 * i + range + 2 * (codepoint - start));
            return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
        }
        return 0;
    }

    private int U16(int offset) => BinaryPrimitives.ReadUInt16BigEndian(_data.AsSpan(offset));

    private uint U32(int offset) => BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(offset));
}
