using Kelvora.Engine.Graphics;

namespace Kelvora.App.Art;

/// <summary>
/// Artwork painted when first needed: each texture is made at once at its size and format, and
/// its painter runs the first time its pixels are read (a draw, a thumbnail), so a sheet that
/// shows one design pays for that one only, and the host may let the pixels go once uploaded.
/// </summary>
internal static class Painted
{
    /// <param name="reducible">Whether the host may hold it reduced while it is drawn small (see <see cref="Texture.Reducible"/>).</param>
    public static Texture One(int width, int height, Func<Texture> paint, string name, bool mipmaps = false, TextureFormat? format = null, bool reducible = false)
    {
        format ??= TextureFormat.Rgba;
        return new(width, height, format, () =>
        {
            var painted = paint();
            return painted.Format == format ? painted.Pixels
                : throw new InvalidOperationException($"{name} was painted in another format than it was made with");
        }, name) { Mipmaps = mipmaps, Reducible = reducible };
    }

    public static Texture[] List(int count, int width, int height, Func<int, Texture> paint, Func<int, string> name, Func<int, TextureFormat>? format = null, bool reducible = false)
    {
        var list = new Texture[count];
        for (int k = 0; k < count; k++)
        {
            int index = k;
            list[k] = One(width, height, () => paint(index), name(index), format: format?.Invoke(index), reducible: reducible);
        }
        return list;
    }
}
