using System.Buffers.Binary;
using System.IO.Compression;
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

    public byte[] Encode(Texture texture)
    {
        if (texture.Format != TextureFormat.Rgba) throw new ArgumentException($"{texture.Name} holds no RGBA pixels", nameof(texture));
        var packed = Pack(texture.Pixels, texture.Width, texture.Height);
        // The file's whole size is known once the bands are packed: one array, never grown or copied.
        int size = Fixed;
        foreach (var band in packed) size += ChunkFrame + band.Length;
        var file = new byte[size];
        using var output = new MemoryStream(file);
        Write(packed, texture.Width, texture.Height, output);
        return file;
    }

    /// <summary>Writes a PNG file of <paramref name="rgba"/> (rows top first, 4 bytes a pixel) to <paramref name="output"/>.</summary>
    public void Encode(ReadOnlySpan<byte> rgba, int width, int height, Stream output) => Write(Pack(rgba, width, height), width, height, output);

    private static unsafe Band[] Pack(ReadOnlySpan<byte> rgba, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"a picture needs a positive size, not {width} x {height}");
        int stride = width * 4;
        if (rgba.Length < stride * height)
            throw new ArgumentException($"{width} x {height} RGBA8 needs {stride * height} bytes, got {rgba.Length}", nameof(rgba));

        int bands = Math.Clamp(height / MinBandRows, 1, Environment.ProcessorCount);
        var packed = new Band[bands];
        fixed (byte* pixels = rgba)
        {
            var source = (nint)pixels;
            Parallel.For(0, bands, b =>
            {
                int from = height * b / bands, to = height * (b + 1) / bands;
                packed[b] = Pack(new ReadOnlySpan<byte>((byte*)source, stride * height), stride, from, to, last: b == bands - 1);
            });
        }
        // Each band's compressor state (about a third of a megabyte) was freed in its worker's own
        // heap, which keeps the pages otherwise: a canvas-sized picture leaves five megabytes mapped.
        NativeHeap.ReturnFreePages();
        return packed;
    }

    private static void Write(Band[] packed, int width, int height, Stream output)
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

    /// <summary>Rows <paramref name="from"/> to <paramref name="to"/>, Up-filtered and deflated; a band other than the last ends on a sync flush, not a final block.</summary>
    private static Band Pack(ReadOnlySpan<byte> image, int stride, int from, int to, bool last)
    {
        var row = new byte[stride + 1];
        row[0] = 2; // the Up filter: each byte less the one above it
        uint adler = 1;
        // Room for what the sheet packs to, about a sixth of its filtered rows, so the buffer seldom grows.
        using var deflated = new MemoryStream((to - from) * (stride + 1) / 6);
        var deflate = new DeflateStream(deflated, new ZLibCompressionOptions { CompressionLevel = Level }, leaveOpen: true);
        for (int y = from; y < to; y++)
        {
            var current = image.Slice(y * stride, stride);
            if (y == 0) current.CopyTo(row.AsSpan(1));
            else Subtract(current, image.Slice((y - 1) * stride, stride), row.AsSpan(1));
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
        return new Band(bytes, length, crc, adler, (long)(to - from) * (stride + 1));
    }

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
