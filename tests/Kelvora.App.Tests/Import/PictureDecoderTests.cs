/*
 * Feeds encoded pictures to PictureDecoder and checks the size and a few sampled pixels of the
 * texture, or the failure, that comes back. Most pictures are two-coloured halves, so the colour
 * at a sampled point tells which way up the result is and whether its colours survived. Exact
 * pixel values are compared only for a PNG; elsewhere Name sorts pixels into red or blue, because
 * JPEG is lossy.
 */
using Kelvora.App.Common;
using Kelvora.Engine.Graphics;
using Kelvora.Platform.Pictures;
using SkiaSharp;

namespace Kelvora.App.Tests.Import;

/// <summary>Pictures turned upright and shrunk to the size they are shown at.</summary>
public class PictureDecoderTests
{
    private static readonly Rgba8 Red = new(230, 20, 20, 255), Blue = new(20, 20, 230, 255);

    /// <summary>
    /// Orientation 2 mirrors and 3 turns half round, so both bring blue to the left. 6 turns a
    /// quarter clockwise, taking the red left side to the top, and 8 turns the other way, taking
    /// blue there; both swap width and height.
    /// </summary>
    [Theory]
    [InlineData(1, 40, 20, "red", "blue")]
    [InlineData(2, 40, 20, "blue", "red")]
    [InlineData(3, 40, 20, "blue", "red")]
    [InlineData(6, 20, 40, "red", "blue")]
    [InlineData(8, 20, 40, "blue", "red")]
    public void A_photo_is_turned_upright_as_its_exif_orientation_says(ushort orientation, int width, int height, string topLeft, string bottomRight)
    {
        // Stored as the sensor saw it: 40 x 20, red on the left, blue on the right.
        var photo = Pictures.WithOrientation(Pictures.Halves(40, 20, SKEncodedImageFormat.Jpeg, Red, Blue), orientation);

        var texture = PictureDecoder.Decode(photo).Texture!;

        Assert.Equal((width, height), (texture.Width, texture.Height));
        Assert.Equal((topLeft, bottomRight), (Name(texture.GetPixel(1, 1)), Name(texture.GetPixel(width - 2, height - 2))));
    }

    [Fact]
    public void A_photo_on_its_side_shrinks_to_fit_upright()
    {
        var photo = Pictures.WithOrientation(Pictures.Halves(400, 200, SKEncodedImageFormat.Jpeg, Red, Blue), 6);

        var texture = PictureDecoder.Decode(photo, new PictureFit(50, 50)).Texture!;

        // Upright the photo is 200 x 400, and the height needs the stronger shrink: 400 / 50 = 8,
        // so 200 / 8 = 25 wide.
        Assert.Equal((25, 50), (texture.Width, texture.Height));
        Assert.Equal(("red", "blue"), (Name(texture.GetPixel(12, 5)), Name(texture.GetPixel(12, 45))));
    }

    [Theory]
    [InlineData(SKEncodedImageFormat.Png)]
    [InlineData(SKEncodedImageFormat.Jpeg)]
    public void A_large_picture_is_decoded_at_the_size_it_is_shown_keeping_its_shape_and_its_colours(SKEncodedImageFormat format)
    {
        var picture = Pictures.Halves(3000, 2000, format, Red, Blue);

        var texture = PictureDecoder.Decode(picture, new PictureFit(300, 400)).Texture!;

        // The width needs a factor of 10 and the height only 5; the larger one wins, so 2000
        // becomes 200 and not 400.
        Assert.Equal((300, 200), (texture.Width, texture.Height));
        Assert.Equal(("red", "blue"), (Name(texture.GetPixel(10, 100)), Name(texture.GetPixel(290, 100))));
        // A picture already within the fit keeps its size and is not enlarged.
        var small = PictureDecoder.Decode(Pictures.Png(40, 20), new PictureFit(300, 400)).Texture!;
        Assert.Equal((40, 20), (small.Width, small.Height));
    }

    [Theory]
    [InlineData(SKEncodedImageFormat.Png)]
    [InlineData(SKEncodedImageFormat.Jpeg)]
    public void A_large_picture_cut_off_is_refused_not_shown_in_part(SKEncodedImageFormat format)
    {
        var picture = Pictures.Halves(3000, 2000, format, Red, Blue);

        // Two thirds of the bytes keep the header whole, so the size can be read and only the
        // pixel data runs out.
        var load = PictureDecoder.Decode(picture.AsMemory(0, picture.Length * 2 / 3), new PictureFit(300, 400));

        Assert.Null(load.Texture);
        Assert.Contains("does not decode", load.Failure);
    }

    [Fact]
    public void Shrinking_averages_transparent_pixels_in_without_darkening_the_colour_beside_them()
    {
        // Columns 10 to 14 clear, 15 to 19 opaque blue: one output pixel takes half of each.
        var picture = Pictures.Halves(30, 20, SKEncodedImageFormat.Png, new Rgba8(0, 0, 0, 0), new Rgba8(0, 0, 255, 255));

        var middle = PictureDecoder.Decode(picture, new PictureFit(3, 3)).Texture!.GetPixel(1, 0);

        // Alpha is the plain mean, 255 / 2 rounded to 128. Blue is weighted by alpha, so it stays
        // 255; averaging it with the clear pixels' zeros would halve it.
        Assert.Equal(new Rgba8(0, 0, 255, 128), middle);
    }

    [Fact]
    public void A_decode_no_longer_wanted_stops()
    {
        var picture = Pictures.Halves(2000, 2000, SKEncodedImageFormat.Png, Red, Blue);
        using var stop = new CancellationTokenSource();
        // Cancelled before the call, so the outcome does not depend on timing.
        stop.Cancel();

        Assert.Throws<OperationCanceledException>(() => PictureDecoder.Decode(picture, new PictureFit(100, 100), stop.Token));
    }

    /// <summary>
    /// A pixel that is neither colour is given as its numbers, so a failed assertion shows what was
    /// found.
    /// </summary>
    private static string Name(Rgba8 c) => c.R > 150 && c.B < 100 ? "red" : c.B > 150 && c.R < 100 ? "blue" : $"({c.R}, {c.G}, {c.B}, {c.A})";
}
