using System.Buffers.Binary;
using System.IO.Compression;
using System.Runtime.CompilerServices;
using Kelvora.App.Common;
using Kelvora.Engine.Graphics;
using Kelvora.Platform;

namespace Kelvora.Desktop.Export;

/// <summary>
/// PNG files of RGBA8 pixels, 8 bits a channel with alpha. The sheet is mostly flat areas and
/// horizontal bands, which the Up filter packs well; the rows are cut into bands that zlib packs
/// side by side at a low level, each band a run of deflate blocks ending on a byte boundary,
/// so the bands join into one zlib stream (as parallel gzip tools do). A 1080 x 1920 sheet
/// encodes in a small part of the time raylib's own export takes, and smaller.
/// </summary>
public sealed class PngEncoder : IPngEncoder
{
    /// <summary>zlib's level: on the sheet, level 1 gives files half as large again, and higher levels cost far more time than they save bytes.</summary>
    public const int Level = 2;

    private const int MinBandRows = 64;
    private const uint AdlerBase = 65521;
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];
    private static readonly uint[] CrcTable = MakeCrcTable();

    // What the file holds besides the bands' deflated rows: the signature, the header, the zlib
    // stream's header and check, the end, and the length, type and check of each chunk.
    private const int ChunkFrame = 12, Fixed = 8 + ChunkFrame + 13 + ChunkFrame + 2 + ChunkFrame + 4 + ChunkFrame;

    // The file last made of a picture read back a band at a time, found again when that picture is saved.
    private readonly ConditionalWeakTable<Texture, Encoded> _made = new();

    private sealed record Encoded(int Version, byte[] File);

    public byte[] Encode(Texture texture)
    {
        if (texture.Format != TextureFormat.Rgba) throw new ArgumentException($"{texture.Name} holds no RGBA pixels", nameof(texture));
        if (_made.TryGetValue(texture, out var made) && made.Version == texture.Version) return made.File;
        var rows = new Rows(texture.Width, texture.Height);
        rows.Add(texture.Pixels);
        return rows.Finish();
    }

    /// <summary>Has <see cref="Encode(Texture)"/> give <paramref name="file"/> for <paramref name="texture"/> as it is now, rather than encode it again.</summary>
    public void Remember(Texture texture, byte[] file) => _made.AddOrUpdate(texture, new Encoded(texture.Version, file));

    /// <summary>
    /// A PNG file made a band of rows at a time, top band first: each band is packed as it comes
    /// (its rows side by side on the cores), so the whole picture need never be in memory at once.
    /// </summary>
    public sealed class Rows
    {
        private readonly int _width, _height, _stride;
        private readonly List<Band> _packed = new();
        // The last row given, which the next band's first row is filtered against.
        private readonly byte[] _above;
        private int _given;

        public Rows(int width, int height)
        {
            if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"a picture needs a positive size, not {width} x {height}");
            (_width, _height, _stride) = (width, height, width * 4);
            _above = new byte[_stride];
        }

        /// <summary>Packs the next whole rows of the picture.</summary>
        public void Add(ReadOnlySpan<byte> rgba)
        {
            if (rgba.Length % _stride != 0) throw new ArgumentException($"rows of {_width} RGBA8 pixels come {_stride} bytes at a time, not {rgba.Length}", nameof(rgba));
            int count = rgba.Length / _stride;
            if (_given + count > _height) throw new ArgumentException($"a picture {_height} rows high has no room for {count} more after {_given}", nameof(rgba));
            if (count == 0) return;
            _packed.AddRange(Pack(rgba, _given == 0 ? default : _above, _stride, count, endsPicture: _given + count == _height));
            rgba[^_stride..].CopyTo(_above);
            _given += count;
        }

        /// <summary>The whole file, once every row is given.</summary>
        public byte[] Finish()
        {
            if (_given != _height) throw new InvalidOperationException($"{_given} of the picture's {_height} rows were given");
            // The file's whole size is known once the bands are packed: one array, never grown or copied.
            int size = Fixed;
            foreach (var band in _packed) size += ChunkFrame + band.Length;
            var file = new byte[size];
            using var output = new MemoryStream(file);
            Write(_packed, _width, _height, output);
            return file;
        }
    }

    /// <summary>
    /// The pixels of a file this encoder made (rows filtered as it filters them), RGBA8, top row
    /// first: a picture kept as its file gets its pixels back from it.
    /// </summary>
    public static byte[] Decode(byte[] file, int width, int height)
    {
        int stride = width * 4;
        using var deflated = new MemoryStream();
        for (int at = Signature.Length; at + ChunkFrame <= file.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            if (file.AsSpan(at + 4, 4).SequenceEqual("IDAT"u8)) deflated.Write(file, at + 8, length);
            at += ChunkFrame + length;
        }
        deflated.Position = 0;
        using var inflate = new ZLibStream(deflated, CompressionMode.Decompress);
        var pixels = new byte[stride * height];
        var row = new byte[stride + 1];
        for (int y = 0; y < height; y++)
        {
            inflate.ReadExactly(row);
            var into = pixels.AsSpan(y * stride, stride);
            row.AsSpan(1).CopyTo(into);
            if (row[0] == 2 && y > 0)
                for (int i = 0; i < stride; i++) into[i] += pixels[(y - 1) * stride + i];
            else if (row[0] != 0 && row[0] != 2) throw new InvalidDataException($"row {y} uses filter {row[0]}, which this encoder never writes");
        }
        return pixels;
    }

    /// <summary>
    /// <paramref name="count"/> rows, Up-filtered (the first against <paramref name="above"/>, or
    /// as it is when that is empty: the picture's top row) and deflated in bands side by side.
    /// </summary>
    private static unsafe Band[] Pack(ReadOnlySpan<byte> rgba, ReadOnlySpan<byte> above, int stride, int count, bool endsPicture)
    {
        int bands = Math.Clamp(count / MinBandRows, 1, Environment.ProcessorCount);
        var packed = new Band[bands];
        fixed (byte* pixels = rgba, first = above)
        {
            nint source = (nint)pixels, top = (nint)first;
            int aboveLength = above.Length;
            Parallel.For(0, bands, b =>
            {
                int from = count * b / bands, to = count * (b + 1) / bands;
                var rows = new ReadOnlySpan<byte>((byte*)source + (long)from * stride, (to - from) * stride);
                var over = from == 0 ? new ReadOnlySpan<byte>((byte*)top, aboveLength) : new ReadOnlySpan<byte>((byte*)source + (long)(from - 1) * stride, stride);
                packed[b] = Pack(rows, over, stride, last: endsPicture && b == bands - 1);
            });
        }
        // Each band's compressor state (about a third of a megabyte) was freed in its worker's own
        // heap, which keeps the pages otherwise: a canvas-sized picture leaves five megabytes mapped.
        NativeHeap.ReturnFreePages();
        return packed;
    }

    private static void Write(List<Band> packed, int width, int height, Stream output)
    {
        output.Write(Signature);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8; // bits a channel
        header[9] = 6; // red, green, blue, alpha
        header[10] = header[11] = header[12] = 0; // deflate, adaptive filters, no interlace
        WriteChunk(output, "IHDR"u8, header);
        // The zlib stream: its header, the bands' deflate blocks, the Adler-32 of all the filtered rows.
        WriteChunk(output, "IDAT"u8, [0x78, 0x5E]);
        uint adler = 1;
        foreach (var band in packed)
        {
            WriteChunk(output, "IDAT"u8, band.Deflated.AsSpan(0, band.Length), band.Crc);
            adler = CombineAdler(adler, band.Adler, band.FilteredLength);
        }
        Span<byte> check = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(check, adler);
        WriteChunk(output, "IDAT"u8, check);
        WriteChunk(output, "IEND"u8, []);
    }

    private sealed record Band(byte[] Deflated, int Length, uint Crc, uint Adler, long FilteredLength);

    /// <summary>The rows, Up-filtered (the first against <paramref name="above"/> unless that is empty) and deflated; a band other than the picture's last ends on a sync flush, not a final block.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Band Pack(ReadOnlySpan<byte> rows, ReadOnlySpan<byte> above, int stride, bool last)
    {
        int count = rows.Length / stride;
        var row = new byte[stride + 1];
        row[0] = 2; // the Up filter: each byte less the one above it
        uint adler = 1;
        // Room for what the sheet packs to, about a sixth of its filtered rows, so the buffer seldom grows.
        using var deflated = new MemoryStream(count * (stride + 1) / 6);
        var deflate = new DeflateStream(deflated, new ZLibCompressionOptions { CompressionLevel = Level }, leaveOpen: true);
        for (int y = 0; y < count; y++)
        {
            var current = rows.Slice(y * stride, stride);
            var over = y == 0 ? above : rows.Slice((y - 1) * stride, stride);
            if (over.IsEmpty) current.CopyTo(row.AsSpan(1));
            else Subtract(current, over, row.AsSpan(1));
            adler = Adler(adler, row);
            deflate.Write(row);
        }
        int length;
        if (last)
        {
            deflate.Dispose();
            length = (int)deflated.Length;
        }
        else
        {
            deflate.Flush();
            length = (int)deflated.Length;
            deflate.Dispose();
        }
        var bytes = deflated.GetBuffer();
        uint crc = Crc(Crc(0xFFFFFFFF, "IDAT"u8), bytes.AsSpan(0, length)) ^ 0xFFFFFFFF;
        return new Band(bytes, length, crc, adler, (long)count * (stride + 1));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Subtract(ReadOnlySpan<byte> current, ReadOnlySpan<byte> above, Span<byte> into)
    {
        int i = 0;
        if (System.Numerics.Vector.IsHardwareAccelerated)
        {
            int n = System.Numerics.Vector<byte>.Count;
            for (; i + n <= current.Length; i += n)
                (new System.Numerics.Vector<byte>(current[i..]) - new System.Numerics.Vector<byte>(above[i..])).CopyTo(into[i..]);
        }
        for (; i < current.Length; i++) into[i] = (byte)(current[i] - above[i]);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static uint Adler(uint adler, ReadOnlySpan<byte> data)
    {
        uint a = adler & 0xFFFF, b = adler >> 16;
        while (data.Length > 0)
        {
            // The most bytes before the sums can overflow 32 bits.
            int n = Math.Min(data.Length, 5552);
            foreach (byte value in data[..n])
            {
                a += value;
                b += a;
            }
            a %= AdlerBase;
            b %= AdlerBase;
            data = data[n..];
        }
        return (b << 16) | a;
    }

    /// <summary>The Adler-32 of two runs of bytes from the sums of each (zlib's adler32_combine).</summary>
    private static uint CombineAdler(uint first, uint second, long secondLength)
    {
        uint rem = (uint)(secondLength % AdlerBase);
        uint sum1 = first & 0xFFFF;
        uint sum2 = (uint)((ulong)rem * sum1 % AdlerBase);
        sum1 += (second & 0xFFFF) + AdlerBase - 1;
        sum2 += (first >> 16) + (second >> 16) + AdlerBase - rem;
        if (sum1 >= AdlerBase) sum1 -= AdlerBase;
        if (sum1 >= AdlerBase) sum1 -= AdlerBase;
        if (sum2 >= AdlerBase << 1) sum2 -= AdlerBase << 1;
        if (sum2 >= AdlerBase) sum2 -= AdlerBase;
        return sum1 | (sum2 << 16);
    }

    private static void WriteChunk(Stream output, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data) =>
        WriteChunk(output, type, data, Crc(Crc(0xFFFFFFFF, type), data) ^ 0xFFFFFFFF);

    private static void WriteChunk(Stream output, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data, uint crc)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        output.Write(type);
        output.Write(data);
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        output.Write(word);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (byte value in data) crc = CrcTable[(crc ^ value) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
