using Kelvora.App.Art;
using Raylib_cs;

namespace Kelvora.Desktop.Platform;

/// <summary>The window's icon: the program's own icon, drawn at start-up.</summary>
public static class WindowIcon
{
    public const int Size = 64;

    public static unsafe void Apply()
    {
        var icon = AppIconArt.Draw(Size);
        fixed (byte* pixels = icon.Pixels)
        {
            // The window system copies the pixels, so they need to live only for this call.
            Raylib.SetWindowIcon(new Image { Data = pixels, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
    }
}
