using System.Runtime.InteropServices;
using Kelvora.App.Common;
using Kelvora.Engine.Graphics;
using SkiaSharp;

namespace Kelvora.Platform.Pictures;

/// <summary>
/// Decodes pictures from outside with Skia's codecs (PNG, JPEG, WebP, GIF, BMP). The size is
/// read from the header and checked before a single pixel is decoded, so a small file that
/// claims a huge picture costs nothing. A picture is turned upright as its EXIF orientation
/// says, and kept no larger than the size it is shown at.
/// </summary>
public static class PictureDecoder
{
    /// <param name="fit">The most pixels the picture is shown with, across and down; null for its own size.</param>
    /// <param name="token">Stops a decode that is no longer wanted, before and after the codec runs.</param>
    public static unsafe TextureLoad Decode(ReadOnlyMemory<byte> encoded, PictureFit? fit = null, CancellationToken token = default)
    {
        if (encoded.IsEmpty) return TextureLoad.Failed("the content is empty", PictureProblem.NotAPicture);
        // The codec reads the bytes where they are: a copy would cost the C heap the file's size at every press.
        using var pinned = encoded.Pin();
        using var data = SKData.Create((IntPtr)pinned.Pointer, encoded.Length);
        using var codec = SKCodec.Create(data);
        return codec is null ? TextureLoad.Failed("the content is not a picture that can be decoded", PictureProblem.NotAPicture) : Decode(encoded, codec, fit, token);
    }

    private static TextureLoad Decode(ReadOnlyMemory<byte> encoded, SKCodec codec, PictureFit? fit, CancellationToken token)
    {
        int width = codec.Info.Width, height = codec.Info.Height;
        if (width <= 0 || height <= 0) return TextureLoad.Failed($"the picture claims a size of {width} x {height} pixels", PictureProblem.NotAPicture);
        if (width > ImportLimits.MaxSide || height > ImportLimits.MaxSide || (long)width * height > ImportLimits.MaxPixels)
            return TextureLoad.Failed(
                $"the picture is {width} x {height} pixels, larger than {ImportLimits.MaxSide} a side or {ImportLimits.MaxPixels / 1_000_000} megapixels", PictureProblem.TooLarge);

        var origin = codec.EncodedOrigin;
        bool sideways = Orientation.Swaps(origin);
        var (shownWidth, shownHeight) = fit?.Fit(sideways ? height : width, sideways ? width : height) ?? (sideways ? (height, width) : (width, height));
        int outWidth = sideways ? shownHeight : shownWidth, outHeight = sideways ? shownWidth : shownHeight;

        // Anything short of a whole picture (a cut-off file, a broken stream) is a failure, not half a picture.
        var (pixels, result) = outWidth == width && outHeight == height
            ? DecodeWhole(codec, width, height)
            : DecodeSmaller(encoded, codec, outWidth, outHeight, token);
        if (pixels is null) return TextureLoad.Failed($"the picture does not decode ({result})", PictureProblem.NotAPicture);
        var (upright, uprightWidth, uprightHeight) = Orientation.Apply(pixels, outWidth, outHeight, origin);
        return TextureLoad.Loaded(new Texture(uprightWidth, uprightHeight, upright));
    }

    private static (byte[]?, SKCodecResult) DecodeWhole(SKCodec codec, int width, int height)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var pixels = new byte[info.BytesSize64];
        var result = codec.GetPixels(info, pixels);
        return (result == SKCodecResult.Success ? pixels : null, result);
    }

    /// <summary>
    /// At the nearest size the codec decodes to (a JPEG shrinks by halves as it decodes), a row at
    /// a time where the picture allows (a PNG read by <see cref="PngRows"/>, a JPEG by Skia's
    /// scanlines), so no more than a row of the large picture is ever in memory, and a press
    /// that replaces this one stops it between rows.
    /// </summary>
    private static (byte[]?, SKCodecResult) DecodeSmaller(ReadOnlyMemory<byte> encoded, SKCodec codec, int outWidth, int outHeight, CancellationToken token)
    {
        int width = codec.Info.Width, height = codec.Info.Height;
        var nearest = codec.GetScaledDimensions(Math.Max((float)outWidth / width, (float)outHeight / height));
        if (nearest.Width < outWidth || nearest.Height < outHeight) nearest = new SKSizeI(width, height);
        var info = new SKImageInfo(nearest.Width, nearest.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        token.ThrowIfCancellationRequested();
        var shrink = new AreaShrink(nearest.Width, nearest.Height, outWidth, outHeight);
        SKCodecResult result;
        if (codec.EncodedFormat == SKEncodedImageFormat.Png && PngRows.Open(encoded) is { } png && (png.Width, png.Height) == (nearest.Width, nearest.Height))
            result = png.Read(shrink, token) ? SKCodecResult.Success : SKCodecResult.IncompleteInput;
        else if (codec.StartScanlineDecode(info) == SKCodecResult.Success && codec.ScanlineOrder == SKCodecScanlineOrder.TopDown)
            result = ByRows(codec, info, shrink, token);
        else
            result = Whole(codec, info, shrink, token);
        return (result == SKCodecResult.Success ? shrink.Result : null, result);
    }

    private static unsafe SKCodecResult ByRows(SKCodec codec, SKImageInfo info, AreaShrink shrink, CancellationToken token)
    {
        var row = (byte*)NativeMemory.Alloc((nuint)info.RowBytes);
        try
        {
            for (int y = 0; y < info.Height; y++)
            {
                token.ThrowIfCancellationRequested();
                // Fewer rows than asked for: the file ends early or breaks off.
                if (codec.GetScanlines((IntPtr)row, 1, info.RowBytes) != 1) return SKCodecResult.IncompleteInput;
                shrink.Add(new ReadOnlySpan<byte>(row, info.RowBytes));
            }
            return SKCodecResult.Success;
        }
        finally
        {
            NativeMemory.Free(row);
        }
    }

    /// <summary>
    /// The codecs that decode only whole pictures (an interlaced PNG, WebP, GIF) decode into memory that goes
    /// back the moment the picture is shrunk: left to the collector, a large picture's pixels would
    /// stay for every press. Blocks this large get pages of their own
    /// (<see cref="NativeHeap.ReturnLargeBlocks"/>), which go straight back to the system.
    /// </summary>
    private static unsafe SKCodecResult Whole(SKCodec codec, SKImageInfo info, AreaShrink shrink, CancellationToken token)
    {
        var decoded = (byte*)NativeMemory.Alloc((nuint)info.BytesSize64);
        try
        {
            var result = codec.GetPixels(info, (IntPtr)decoded);
            if (result != SKCodecResult.Success) return result;
            token.ThrowIfCancellationRequested();
            for (int y = 0; y < info.Height; y++) shrink.Add(new ReadOnlySpan<byte>(decoded + (long)y * info.RowBytes, info.RowBytes));
            return SKCodecResult.Success;
        }
        finally
        {
            NativeMemory.Free(decoded);
        }
    }
}

/// <summary>
/// Shrinks a picture fed one row at a time (RGBA, premultiplied) by averaging every source pixel
/// into the output pixel it falls in, and gives the result unpremultiplied: transparent pixels do
/// not darken the edges of what they surround.
/// </summary>
internal sealed class AreaShrink
{
    private readonly int _width, _height, _outWidth, _outHeight;
    private readonly int[] _columnOf;
    private readonly int[] _columnCount;
    private readonly long[] _sums;
    private int _row, _rowsInSums, _outRow;

    public AreaShrink(int width, int height, int outWidth, int outHeight)
    {
        (_width, _height, _outWidth, _outHeight) = (width, height, outWidth, outHeight);
        _columnOf = new int[width];
        _columnCount = new int[outWidth];
        for (int x = 0; x < width; x++)
        {
            _columnOf[x] = (int)((long)x * outWidth / width);
            _columnCount[_columnOf[x]]++;
        }
        _sums = new long[outWidth * 4];
        Result = new byte[outWidth * outHeight * 4];
    }

    public byte[] Result { get; }

    public void Add(ReadOnlySpan<byte> row)
    {
        int outRow = (int)((long)_row * _outHeight / _height);
        if (outRow != _outRow) Emit();
        _outRow = outRow;
        for (int x = 0, i = 0; x < _width; x++, i += 4)
        {
            int o = _columnOf[x] * 4;
            _sums[o] += row[i];
            _sums[o + 1] += row[i + 1];
            _sums[o + 2] += row[i + 2];
            _sums[o + 3] += row[i + 3];
        }
        _rowsInSums++;
        if (++_row == _height) Emit();
    }

    private void Emit()
    {
        int start = _outRow * _outWidth * 4;
        for (int ox = 0; ox < _outWidth; ox++)
        {
            int o = ox * 4;
            long alpha = _sums[o + 3];
            long count = (long)_columnCount[ox] * _rowsInSums;
            if (alpha > 0)
            {
                for (int c = 0; c < 3; c++) Result[start + o + c] = (byte)Math.Min(255, (_sums[o + c] * 255 + alpha / 2) / alpha);
                Result[start + o + 3] = (byte)((alpha + count / 2) / count);
            }
            _sums[o] = _sums[o + 1] = _sums[o + 2] = _sums[o + 3] = 0;
        }
        _rowsInSums = 0;
    }
}
