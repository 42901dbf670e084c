using Kelvora.Engine.Graphics;

namespace Kelvora.App.Art;

/// <summary>
/// Artwork painted when first needed: each texture is made at once at its size, and its
/// painter runs the first time its pixels are read (a draw, a thumbnail), so a sheet that shows
/// one design pays for that one only, and the host may let the pixels go once uploaded.
/// </summary>
internal static class Painted
{
    public static Texture One(int width, int height, Func<Texture> paint, string name, bool mipmaps = false) =>
        new(width, height, () => paint().Pixels, name) { Mipmaps = mipmaps };

    public static Texture[] List(int count, int width, int height, Func<int, Texture> paint, Func<int, string> name)
    {
        var list = new Texture[count];
        for (int k = 0; k < count; k++)
        {
            int index = k;
            list[k] = One(width, height, () => paint(index), name(index));
        }
        return list;
    }
}
