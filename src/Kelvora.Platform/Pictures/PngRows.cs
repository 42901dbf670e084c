using System.Buffers.Binary;
using System.IO.Compression;
using System.Runtime.InteropServices;

namespace Kelvora.Platform.Pictures;

/// <summary>
/// A PNG read one row at a time, as premultiplied RGBA: a large picture shrunk as it is read
/// needs a row of it in memory, not the whole of it (160 MB for 8000 x 5000), which is what
/// Skia's PNG codec needs. Interlaced PNGs, whose rows come in seven passes, are left to Skia.
/// The colours are taken as stored, as Skia does when no colour space is asked for.
/// </summary>
internal sealed class PngRows
{
    private const int Gray = 0, Rgb = 2, Palette = 3, GrayAlpha = 4, Rgba = 6;
    private static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    private readonly ReadOnlyMemory<byte> _file;
    private readonly int _firstData;
    private readonly int _depth, _colourType, _channels;
    private readonly byte[] _palette = new byte[256 * 4];
    private readonly ushort[]? _transparent;

    private PngRows(ReadOnlyMemory<byte> file, int width, int height, int depth, int colourType, int firstData, byte[]? palette, byte[]? transparency)
    {
        _file = file;
        (Width, Height, _depth, _colourType, _firstData) = (width, height, depth, colourType, firstData);
        _channels = colourType switch { Gray or Palette => 1, GrayAlpha => 2, Rgb => 3, _ => 4 };
        if (colourType == Palette)
        {
            // Entries the palette lacks are opaque black; tRNS gives the first entries their alpha.
            for (int i = 0; i < 256; i++) _palette[i * 4 + 3] = 255;
            for (int i = 0; i < Math.Min((palette?.Length ?? 0) / 3, 256); i++) palette.AsSpan(i * 3, 3).CopyTo(_palette.AsSpan(i * 4));
            for (int i = 0; i < Math.Min(transparency?.Length ?? 0, 256); i++) _palette[i * 4 + 3] = transparency![i];
        }
        else if (transparency is { Length: >= 2 } && colourType is Gray or Rgb)
        {
            // The one grey or colour drawn clear, at the file's own depth.
            _transparent = new ushort[transparency.Length / 2];
            for (int i = 0; i < _transparent.Length; i++) _transparent[i] = BinaryPrimitives.ReadUInt16BigEndian(transparency.AsSpan(i * 2));
        }
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The PNG's layout, or null when it is no PNG this reader takes (interlaced, damaged, or not a PNG at all): Skia decides then.</summary>
    public static PngRows? Open(ReadOnlyMemory<byte> file)
    {
        var bytes = file.Span;
        if (bytes.Length < 8 || !bytes[..8].SequenceEqual(Signature)) return null;
        int at = 8;
        int width = 0, height = 0, depth = 0, colourType = -1;
        byte[]? palette = null, transparency = null;
        int firstData = -1;
        while (at + 8 <= bytes.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(bytes[at..]);
            if (length < 0) return null;
            var type = bytes.Slice(at + 4, 4);
            // A file cut off inside a chunk: what there is of it is read, and the rows it lacks fail the read.
            int available = Math.Min(length, bytes.Length - at - 8);
            var body = bytes.Slice(at + 8, available);
            if (type.SequenceEqual("IHDR"u8))
            {
                if (available != 13 || body[10] != 0 || body[11] != 0 || body[12] != 0) return null;
                (width, height, depth, colourType) = (BinaryPrimitives.ReadInt32BigEndian(body), BinaryPrimitives.ReadInt32BigEndian(body[4..]), body[8], body[9]);
                if (width <= 0 || height <= 0 || !Allowed(colourType, depth)) return null;
            }
            else if (type.SequenceEqual("PLTE"u8)) palette = body.ToArray();
            else if (type.SequenceEqual("tRNS"u8)) transparency = body.ToArray();
            // The image data runs in consecutive IDAT chunks from here; the reader walks them as it goes.
            else if (type.SequenceEqual("IDAT"u8))
            {
                firstData = at;
                break;
            }
            if (available < length) break;
            at += 12 + length;
        }
        if (colourType < 0 || firstData < 0 || (colourType == Palette && palette is null)) return null;
        return new PngRows(file, width, height, depth, colourType, firstData, palette, transparency);
    }

    private static bool Allowed(int colourType, int depth) => colourType switch
    {
        Gray => depth is 1 or 2 or 4 or 8 or 16,
        Palette => depth is 1 or 2 or 4 or 8,
        Rgb or GrayAlpha or Rgba => depth is 8 or 16,
        _ => false,
    };

    /// <summary>Hands each row to <paramref name="shrink"/>, top first; false when the file ends early or its data is damaged.</summary>
    public unsafe bool Read(AreaShrink shrink, CancellationToken token)
    {
        int stored = (int)(((long)Width * _channels * _depth + 7) / 8);
        // The byte distance a filter looks back: a whole pixel, or one byte below eight bits.
        int pixelBytes = Math.Max(1, _channels * _depth / 8);
        // The row as stored (its filter byte first), the one above it and the row as RGBA, in one
        // block of C memory that goes back at the end: garbage for the collector at every press otherwise.
        long size = (stored + 1) + stored * 2L + Width * 4L;
        var block = (byte*)NativeMemory.AllocZeroed((nuint)size);
        try
        {
            var line = new Span<byte>(block, stored + 1);
            var current = line[1..];
            var previous = new Span<byte>(block + stored + 1, stored);
            var rgba = new Span<byte>(block + stored * 2 + 1, Width * 4);
            using var inflate = new ZLibStream(new ChunkStream(_file, _firstData), CompressionMode.Decompress);
            for (int y = 0; y < Height; y++)
            {
                token.ThrowIfCancellationRequested();
                inflate.ReadExactly(line);
                if (!Unfilter(line[0], current, previous, pixelBytes)) return false;
                ToRgba(current, rgba);
                shrink.Add(rgba);
                current.CopyTo(previous);
            }
            // The data's checksum follows the rows: reading on to it finds damage the rows did not show.
            // Data beyond the rows is let be, as other readers do.
            _ = inflate.Read(line);
            return true;
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException)
        {
            return false;
        }
        finally
        {
            NativeMemory.Free(block);
        }
    }

    private static bool Unfilter(byte filter, Span<byte> row, ReadOnlySpan<byte> above, int back)
    {
        switch (filter)
        {
            case 0:
                return true;
            case 1:
                for (int i = back; i < row.Length; i++) row[i] += row[i - back];
                return true;
            case 2:
                for (int i = 0; i < row.Length; i++) row[i] += above[i];
                return true;
            case 3:
                for (int i = 0; i < row.Length; i++) row[i] += (byte)(((i >= back ? row[i - back] : 0) + above[i]) >> 1);
                return true;
            case 4:
                for (int i = 0; i < row.Length; i++)
                {
                    int a = i >= back ? row[i - back] : 0, b = above[i], c = i >= back ? above[i - back] : 0;
                    int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                    row[i] += (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
                }
                return true;
            default:
                return false;
        }
    }

    private void ToRgba(ReadOnlySpan<byte> row, Span<byte> rgba)
    {
        // The common layouts of eight bits a sample, without the general case's work per sample.
        if (_depth == 8 && _colourType == Rgba)
        {
            for (int o = 0; o < rgba.Length; o += 4)
            {
                byte a = row[o + 3];
                rgba[o] = Premultiply(row[o], a);
                rgba[o + 1] = Premultiply(row[o + 1], a);
                rgba[o + 2] = Premultiply(row[o + 2], a);
                rgba[o + 3] = a;
            }
            return;
        }
        if (_depth == 8 && _colourType == Rgb && _transparent is null)
        {
            for (int x = 0, i = 0, o = 0; x < Width; x++, i += 3, o += 4)
            {
                rgba[o] = row[i];
                rgba[o + 1] = row[i + 1];
                rgba[o + 2] = row[i + 2];
                rgba[o + 3] = 255;
            }
            return;
        }
        for (int x = 0; x < Width; x++)
        {
            byte r, g, b, a = 255;
            switch (_colourType)
            {
                case Gray:
                {
                    int v = Sample(row, x, 0);
                    r = g = b = Eight(v);
                    if (_transparent is { } key && v == key[0]) a = 0;
                    break;
                }
                case Palette:
                {
                    int i = Sample(row, x, 0) * 4;
                    (r, g, b, a) = (_palette[i], _palette[i + 1], _palette[i + 2], _palette[i + 3]);
                    break;
                }
                case GrayAlpha:
                    r = g = b = Eight(Sample(row, x, 0));
                    a = Eight(Sample(row, x, 1));
                    break;
                case Rgb:
                {
                    int vr = Sample(row, x, 0), vg = Sample(row, x, 1), vb = Sample(row, x, 2);
                    (r, g, b) = (Eight(vr), Eight(vg), Eight(vb));
                    if (_transparent is { Length: 3 } key && vr == key[0] && vg == key[1] && vb == key[2]) a = 0;
                    break;
                }
                default:
                    (r, g, b, a) = (Eight(Sample(row, x, 0)), Eight(Sample(row, x, 1)), Eight(Sample(row, x, 2)), Eight(Sample(row, x, 3)));
                    break;
            }
            int o = x * 4;
            rgba[o] = Premultiply(r, a);
            rgba[o + 1] = Premultiply(g, a);
            rgba[o + 2] = Premultiply(b, a);
            rgba[o + 3] = a;
        }
    }

    /// <summary>Channel <paramref name="channel"/> of pixel <paramref name="x"/> at the file's depth.</summary>
    private int Sample(ReadOnlySpan<byte> row, int x, int channel)
    {
        int index = x * _channels + channel;
        switch (_depth)
        {
            case 8:
                return row[index];
            case 16:
                return (row[index * 2] << 8) | row[index * 2 + 1];
            default:
                int bit = index * _depth;
                return (row[bit >> 3] >> (8 - _depth - (bit & 7))) & ((1 << _depth) - 1);
        }
    }

    /// <summary>A sample scaled to eight bits: greys of fewer bits spread over the whole range, sixteen bits keep their high byte.</summary>
    private byte Eight(int sample) => _depth switch
    {
        16 => (byte)(sample >> 8),
        8 => (byte)sample,
        _ when _colourType == Palette => (byte)sample,
        _ => (byte)(sample * 255 / ((1 << _depth) - 1)),
    };

    private static byte Premultiply(byte c, byte a) => a == 255 ? c : (byte)((c * a + 127) / 255);

    /// <summary>
    /// The IDAT chunks' contents read one after another, as the one zlib stream they make, from
    /// the chunk at <paramref name="first"/> to the first chunk of another kind or the file's end.
    /// </summary>
    private sealed class ChunkStream(ReadOnlyMemory<byte> file, int first) : Stream
    {
        private int _start = first + 8, _end = ChunkEnd(file.Span, first);

        private static int ChunkEnd(ReadOnlySpan<byte> bytes, int at) =>
            (int)Math.Min(at + 8L + BinaryPrimitives.ReadUInt32BigEndian(bytes[at..]), bytes.Length);

        public override int Read(Span<byte> buffer)
        {
            var bytes = file.Span;
            while (_start == _end)
            {
                // The next chunk, past this one's CRC: more data only if it is another IDAT, whole enough to say so.
                int next = _end + 4;
                if (next + 8 > bytes.Length || !bytes.Slice(next + 4, 4).SequenceEqual("IDAT"u8)) return 0;
                (_start, _end) = (next + 8, ChunkEnd(bytes, next));
            }
            int n = Math.Min(buffer.Length, _end - _start);
            bytes.Slice(_start, n).CopyTo(buffer);
            _start += n;
            return n;
        }

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
