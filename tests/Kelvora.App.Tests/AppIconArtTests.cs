using Kelvora.App.Art;
using Kelvora.App.Scenes;
using Kelvora.Engine.Graphics;

namespace Kelvora.App.Tests;

public class AppIconArtTests
{
    [Theory]
    [InlineData(32)]
    [InlineData(128)]
    [InlineData(512)]
    public void The_icon_is_the_ring_the_disc_and_the_K_at_every_size(int size)
    {
        var icon = AppIconArt.Draw(size);
        Assert.Equal((size, size), (icon.Width, icon.Height));
        // Points on the 64-unit grid the icon is laid out on.
        Rgba8 At(float x, float y) => icon.GetPixel((int)(x * size / 64), (int)(y * size / 64));
        var accent = Theme.Accent.ToRgba8();
        var night = Theme.Night.ToRgba8();

        Assert.Equal(0, At(1, 1).A);                  // a corner, outside the ring
        Assert.Equal(accent, At(32, 3.5f));           // the ring at the top
        Assert.Equal(night, At(14, 32));              // the disc left of the K
        Assert.Equal(accent, At(24.5f, 32));          // the K's stem
        Assert.Equal(accent, At(39, 42));             // the lower arm
        Assert.Equal(night, At(42, 32));              // between the arms
    }
}
