/*
 * Checks that a texture with a painter paints only when its pixels are needed, once for readers at
 * the same time, and again after a release.
 */
using Kelvora.Engine.Graphics;

namespace Kelvora.Engine.Tests;

public class TextureTests
{
    [Fact]
    public async Task Artwork_is_painted_once_when_first_read_and_again_only_after_its_pixels_are_let_go()
    {
        int paints = 0;
        var art = new Texture(2, 1, () =>
        {
            // Painters could run on two threads at once if the texture failed to prevent it, so
            // the count is atomic; the sleep gives both readers time to overlap.
            Interlocked.Increment(ref paints);
            Thread.Sleep(20);
            return [1, 2, 3, 4, 5, 6, 7, 8];
        }, "art");
        Assert.False(art.IsPainted);
        Assert.Equal(0, paints);

        // Two readers at once: one paints, both get the same pixels.
        var reads = await Task.WhenAll(Enumerable.Range(0, 2).Select(_ => Task.Run(() => art.Pixels)));
        Assert.Same(reads[0], reads[1]);
        Assert.Equal(1, paints);
        // Four bytes a pixel: x = 1 starts at byte 4, which holds 5.
        Assert.Equal(new Rgba8(5, 6, 7, 8), art.GetPixel(1, 0));

        art.ReleasePixels();
        Assert.False(art.IsPainted);
        Assert.Equal(new Rgba8(1, 2, 3, 4), art.GetPixel(0, 0));
        Assert.Equal(2, paints);

        // Pixels made by hand (a capture) have no painter: they stay.
        var capture = new Texture(1, 1, [9, 9, 9, 255]);
        capture.ReleasePixels();
        Assert.True(capture.IsPainted);
        // Two by two pixels need 16 bytes. The painter's 3 are only seen when the pixels are read.
        Assert.Throws<ArgumentException>(() => new Texture(2, 2, () => new byte[3]).Pixels);
    }
}
