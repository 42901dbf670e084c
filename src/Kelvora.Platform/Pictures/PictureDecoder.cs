using Kelvora.App.Common;
using Kelvora.Engine.Graphics;
using SkiaSharp;

namespace Kelvora.Platform.Pictures;

/// <summary>
/// Decodes pictures from outside with Skia's codecs (PNG, JPEG, WebP, GIF, BMP). The size is
/// read from the header and checked before a single pixel is decoded, so a small file that
/// claims a huge picture costs nothing.
/// </summary>
public static class PictureDecoder
{
    public static TextureLoad Decode(ReadOnlySpan<byte> encoded)
    {
        if (encoded.IsEmpty) return TextureLoad.Failed("the content is empty");
        using var data = SKData.CreateCopy(encoded);
        using var codec = SKCodec.Create(data);
        if (codec is null) return TextureLoad.Failed("the content is not a picture that can be decoded");
        int width = codec.Info.Width, height = codec.Info.Height;
        if (width <= 0 || height <= 0) return TextureLoad.Failed($"the picture claims a size of {width} x {height} pixels");
        if (width > ImportLimits.MaxSide || height > ImportLimits.MaxSide || (long)width * height > ImportLimits.MaxPixels)
            return TextureLoad.Failed(
                $"the picture is {width} x {height} pixels, larger than {ImportLimits.MaxSide} a side or {ImportLimits.MaxPixels / 1_000_000} megapixels");
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var pixels = new byte[info.BytesSize64];
        // Anything short of a whole picture (a cut-off file, a broken stream) is a failure, not half a picture.
        var result = codec.GetPixels(info, pixels);
        if (result != SKCodecResult.Success) return TextureLoad.Failed($"the picture does not decode ({result})");
        return TextureLoad.Loaded(new Texture(width, height, pixels));
    }
}
