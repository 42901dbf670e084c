/*
 * Checks how Thumbnail.Of shrinks a sprite: how it averages pixels, which part of the texture it
 * reads, how it treats coverage planes and when it paints the source. The first three tests
 * compare small textures with values that can be worked out by hand, and the last counts calls to
 * the paint callback.
 */
using Kelvora.App.Scenes;
using Kelvora.Engine.Graphics;

namespace Kelvora.App.Tests;

public class ThumbnailTests
{
    [Fact]
    public void A_hairline_ten_times_smaller_stays_whole_and_white_over_clear_ground()
    {
        var art = new Texture(100, 150);
        for (int y = 0; y < 150; y++) art.SetPixel(53, y, new Rgba8(255, 255, 255, 255));
        var thumbnail = Thumbnail.Of(Sprite.Whole(art), 10, 15).Texture;

        Assert.Equal((10, 15), (thumbnail.Width, thumbnail.Height));
        for (int y = 0; y < 15; y++)
        {
            for (int x = 0; x < 10; x++)
            {
                var c = thumbnail.GetPixel(x, y);
                // Column 53 falls in the block 50 to 59, hence x 5. Of that block's 100 pixels 10
                // are opaque, so alpha is 255 * 10 / 100 = 25.5, rounded to 26, while the colour
                // stays white instead of darkening towards the clear pixels.
                if (x == 5) Assert.Equal(new Rgba8(255, 255, 255, 26), c);
                else Assert.Equal(0, c.A);
            }
        }
    }

    [Fact]
    public void Only_the_sprites_rectangle_is_shrunk()
    {
        var art = new Texture(40, 20);
        for (int y = 0; y < 20; y++)
            for (int x = 0; x < 40; x++)
                art.SetPixel(x, y, x < 20 ? new Rgba8(255, 0, 0, 255) : new Rgba8(0, 0, 255, 255));
        // The rectangle starts at x 20, where the blue begins; any red in the result would come
        // from outside it. The width of 4.2 is rounded up to 5.
        var right = Thumbnail.Of(new Sprite(art, 20, 0, 20, 20), 4.2f, 4).Texture;

        Assert.Equal((5, 4), (right.Width, right.Height));
        Assert.All(Enumerable.Range(0, 20), i => Assert.Equal(new Rgba8(0, 0, 255, 255), right.GetPixel(i % 5, i / 5)));
    }

    [Fact]
    public void A_coverage_thumbnail_keeps_its_inks_and_shrinks_each_plane_on_its_own()
    {
        var format = TextureFormat.Coverage(new Rgba8(140, 217, 255, 255), new Rgba8(255, 255, 255, 255));
        // Two planes of 4 x 2 bytes lie one after the other: the first ink in bytes 0 to 7, the
        // second in 8 to 15.
        var planes = new byte[2 * 4 * 2];
        // The first ink fills the left half, the second the bottom row.
        for (int y = 0; y < 2; y++)
            for (int x = 0; x < 4; x++)
            {
                planes[y * 4 + x] = x < 2 ? (byte)255 : (byte)0;
                planes[8 + y * 4 + x] = y == 1 ? (byte)255 : (byte)0;
            }
        var thumbnail = Thumbnail.Of(Sprite.Whole(new Texture(4, 2, format, planes, "lines")), 2, 1).Texture;

        Assert.Same(format, thumbnail.Format);
        // Each result pixel averages a 2 x 2 block. The first plane gives 255 and 0; in the
        // second, one row of two is filled, so 127.5 becomes 128 twice.
        Assert.Equal(new byte[] { 255, 0, 128, 128 }, thumbnail.Pixels);
    }

    [Fact]
    public void Artwork_is_painted_for_its_thumbnail_only_once_the_thumbnail_is_drawn_and_never_again()
    {
        int paints = 0;
        var art = new Texture(40, 20, () =>
        {
            paints++;
            return new byte[40 * 20 * 4];
        }, "art");
        var thumbnail = Thumbnail.Of(Sprite.Whole(art), 4, 2).Texture;
        Assert.Equal(0, paints);

        _ = thumbnail.Pixels;
        Assert.Equal(1, paints);
        // The full-size artwork does not keep its pixels after serving the thumbnail.
        Assert.False(art.IsPainted);

        // The host lets the thumbnail's memory copy go once uploaded; read again, it comes from its own small pixels.
        thumbnail.ReleasePixels();
        _ = thumbnail.Pixels;
        Assert.Equal(1, paints);
    }
}
