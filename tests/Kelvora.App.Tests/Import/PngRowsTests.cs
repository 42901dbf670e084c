/*
 * Checks PngRows, a PNG reader that works row by row, against Skia's decode of the same bytes. For
 * each layout TestPng.Make builds a file, and PngRows feeds its rows to an AreaShrink whose output
 * size equals its input size, so results compare pixel by pixel. A second test expects Read to
 * return false for spoilt files and Open to return null for an interlaced PNG or a JPEG. TestPng
 * works as an encoder does: pack samples, filter rows, compress, wrap in chunks.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Kelvora.Platform.Pictures;
using SkiaSharp;

namespace Kelvora.App.Tests.Import;

/// <summary>PNGs read a row at a time give the pixels Skia's own decoder gives, in every layout a PNG may have.</summary>
public class PngRowsTests
{
    /// <summary>
    /// 37 is no multiple of 8, so rows of small one-channel samples end in a part-filled byte: at 1
    /// bit, 37 bits take 5 bytes with 3 bits spare.
    /// </summary>
    private const int Width = 37, Height = 9;

    public static TheoryData<int, int, int, bool> Layouts()
    {
        // The colour types and their depths make 15 pairs; with five filters that is 75 cases, and
        // the three transparent ones bring it to 78.
        var layouts = new TheoryData<int, int, int, bool>();
        (int Type, int[] Depths)[] kinds = [(0, [1, 2, 4, 8, 16]), (2, [8, 16]), (3, [1, 2, 4, 8]), (4, [8, 16]), (6, [8, 16])];
        foreach (var (type, depths) in kinds)
            foreach (var depth in depths)
                foreach (var filter in new[] { 0, 1, 2, 3, 4 })
                    layouts.Add(type, depth, filter, false);
        // A clear grey or colour, and a palette with alpha.
        layouts.Add(0, 8, 4, true);
        layouts.Add(2, 16, 1, true);
        layouts.Add(3, 4, 3, true);
        return layouts;
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Each_layout_reads_as_skia_reads_it(int colourType, int depth, int filter, bool transparency)
    {
        var file = TestPng.Make(Width, Height, colourType, depth, filter, transparency);
        using var expected = SKBitmap.Decode(file, new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        Assert.NotNull(expected);

        var rows = PngRows.Open(file)!;
        var same = new AreaShrink(Width, Height, Width, Height);
        Assert.True(rows.Read(same, CancellationToken.None));

        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                var want = expected.GetPixel(x, y);
                int i = (y * Width + x) * 4;
                var got = same.Result.AsSpan(i, 4);
                Assert.True(got[3] == want.Alpha, $"alpha at {x}, {y}: {got[3]} for {want.Alpha}");
                // Under zero alpha the colour can't be seen and the decoders may keep different
                // values, so alpha alone is compared.
                if (want.Alpha == 0) continue;
                // Premultiplied and back: a colour under little alpha keeps fewer of its bits.
                int slack = 255 / want.Alpha + 1;
                // The slack is 2 at alpha 255, 3 at alpha 127 and 7 at alpha 40.
                Assert.True(Math.Abs(got[0] - want.Red) <= slack && Math.Abs(got[1] - want.Green) <= slack && Math.Abs(got[2] - want.Blue) <= slack,
                    $"at {x}, {y}: ({got[0]}, {got[1]}, {got[2]}) for {want}");
            }
    }

    [Fact]
    public void A_file_cut_short_or_damaged_is_refused_and_an_interlaced_one_left_to_skia()
    {
        var file = TestPng.Make(Width, Height, 6, 8, 4, false);
        var shrink = new AreaShrink(Width, Height, Width, Height);

        // The cut takes the 12-byte IEND, the 4-byte CRC before it and 24 bytes more. The header
        // is whole, so Open still returns a reader and the loss shows in Read.
        Assert.False(PngRows.Open(file.AsMemory(0, file.Length - 40))!.Read(shrink, CancellationToken.None));
        var damaged = (byte[])file.Clone();
        // The zlib header of the first IDAT, after the signature, IHDR and the IDAT's length and type.
        damaged[8 + 25 + 8] ^= 0xFF;
        Assert.False(PngRows.Open(damaged)!.Read(new AreaShrink(Width, Height, Width, Height), CancellationToken.None));
        var badSum = (byte[])file.Clone();
        // The last byte of the data's checksum, before the last IDAT's CRC and the IEND chunk.
        badSum[^(12 + 4 + 1)] ^= 0x01;
        // The compressed rows are untouched here, so a reader that stopped at the last pixel
        // without checking sums would return true.
        Assert.False(PngRows.Open(badSum)!.Read(new AreaShrink(Width, Height, Width, Height), CancellationToken.None));
        Assert.Null(PngRows.Open(TestPng.Make(Width, Height, 6, 8, 0, false, interlaced: true)));
        Assert.Null(PngRows.Open(Pictures.Jpeg(40, 20)));
    }
}

/// <summary>PNG files of any layout, written by hand: Skia writes only a few of them.</summary>
internal static class TestPng
{
    /// <summary>
    /// Pass transparency with types 0, 2 and 3: PNG allows no tRNS chunk beside an alpha channel.
    /// The interlaced flag changes the header alone and leaves the rows in plain order, so such a
    /// file serves just to be refused.
    /// </summary>
    public static byte[] Make(int width, int height, int colourType, int depth, int filter, bool transparency, bool interlaced = false)
    {
        int channels = colourType switch { 0 or 3 => 1, 4 => 2, 2 => 3, _ => 4 };
        int stored = (width * channels * depth + 7) / 8;
        // Filters look back one pixel in whole bytes, at least one: 8 for 16-bit RGBA, 1 where
        // pixels share a byte.
        int back = Math.Max(1, channels * depth / 8);
        var raw = new byte[height * stored];
        // Samples that change along both axes, so every filter has something to predict.
        int most = (1 << depth) - 1, entries = Math.Min(most + 1, 16);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                for (int c = 0; c < channels; c++)
                {
                    // The long factor prevents overflow: at x 36, y 8, c 3 the sum is 2203 and the
                    // product about 5.8 billion, past int's range. Palette indices wrap at the
                    // entry count, so none points past the palette.
                    int value = colourType == 3 ? (x + y) % entries : (int)((x * 37 + y * 71 + c * 101) * 2654435L % (most + 1));
                    if (colourType is 4 or 6 && c == channels - 1) value = (x % 4) switch { 0 => 0, 1 => most, 2 => most / 2, _ => most * 3 / 4 };
                    Put(raw.AsSpan(y * stored, stored), x * channels + c, depth, value);
                }

        var filtered = new MemoryStream();
        var previous = new byte[stored];
        for (int y = 0; y < height; y++)
        {
            var row = raw.AsSpan(y * stored, stored);
            filtered.WriteByte((byte)filter);
            for (int i = 0; i < stored; i++)
            {
                // Neighbours come from the raw bytes, not the filtered ones, because a decoder
                // predicts from bytes it has restored. Those left of the first pixel or above the
                // first row count as 0.
                int a = i >= back ? row[i - back] : 0, b = previous[i], c = i >= back ? previous[i - back] : 0;
                int predicted = filter switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) >> 1,
                    4 => Paeth(a, b, c),
                    _ => 0,
                };
                // The difference wraps modulo 256: 5 - 10 is stored as 251, and the reader's 251 +
                // 10 wraps back to 5.
                filtered.WriteByte((byte)(row[i] - predicted));
            }
            row.CopyTo(previous);
        }

        var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        (header[8], header[9], header[12]) = ((byte)depth, (byte)colourType, (byte)(interlaced ? 1 : 0));
        Chunk(png, "IHDR", header);
        if (colourType == 3)
        {
            var palette = new byte[entries * 3];
            for (int i = 0; i < palette.Length; i++) palette[i] = (byte)(i * 53 + 17);
            Chunk(png, "PLTE", palette);
            // Entries without a tRNS byte are opaque. With 16 entries the eighth alpha, 280, wraps
            // to 24.
            if (transparency) Chunk(png, "tRNS", Enumerable.Range(0, entries / 2).Select(i => (byte)(i * 40)).ToArray());
        }
        else if (transparency)
        {
            // The first pixel's value, so some pixels are drawn clear.
            var key = new byte[channels * 2];
            for (int c = 0; c < channels; c++) BinaryPrimitives.WriteUInt16BigEndian(key.AsSpan(c * 2), (ushort)Get(raw, c, depth));
            Chunk(png, "tRNS", key);
        }
        var compressed = new MemoryStream();
        // Disposing the zlib stream writes its last block and checksum, so it must end before the
        // bytes are taken.
        using (var zlib = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true)) zlib.Write(filtered.ToArray());
        // Split in two, as encoders often do: the reader must join them.
        var data = compressed.ToArray();
        Chunk(png, "IDAT", data[..(data.Length / 2)]);
        Chunk(png, "IDAT", data[(data.Length / 2)..]);
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, with ties going to a, then b, as PNG requires. For
    /// a 10, b 20, c 12 the estimate is 18 and b wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void Put(Span<byte> row, int index, int depth, int value)
    {
        if (depth == 16)
        {
            BinaryPrimitives.WriteUInt16BigEndian(row[(index * 2)..], (ushort)value);
            return;
        }
        if (depth == 8)
        {
            row[index] = (byte)value;
            return;
        }
        int bit = index * depth;
        // Samples fill a byte from its high bits, and the OR needs the row to start zeroed. Index
        // 5 at depth 2 begins at bit 10, so it is shifted by 4 in byte 1.
        row[bit >> 3] |= (byte)(value << (8 - depth - (bit & 7)));
    }

    private static int Get(byte[] row, int index, int depth) =>
        depth == 16 ? BinaryPrimitives.ReadUInt16BigEndian(row.AsSpan(index * 2)) : depth == 8 ? row[index] : (row[index * depth >> 3] >> (8 - depth - (index * depth & 7))) & ((1 << depth) - 1);

    /// <summary>
    /// The length counts the body alone, while the CRC covers type and body but not the length.
    /// </summary>
    private static void Chunk(Stream png, string type, byte[] body)
    {
        var head = new byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, body.Length);
        System.Text.Encoding.ASCII.GetBytes(type, head.AsSpan(4));
        png.Write(head);
        png.Write(body);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc(head.AsSpan(4), body));
        png.Write(crc);
    }

    private static uint Crc(ReadOnlySpan<byte> type, ReadOnlySpan<byte> body)
    {
        uint crc = 0xFFFFFFFF;
        foreach (var part in new[] { type.ToArray(), body.ToArray() })
            foreach (var b in part)
            {
                crc ^= b;
                for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
            }
        return ~crc;
    }
}
