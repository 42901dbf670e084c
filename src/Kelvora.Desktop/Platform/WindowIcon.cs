using Raylib_cs;

namespace Kelvora.Desktop.Platform;

/// <summary>The window's icon: the app's crest, drawn at start-up.</summary>
public static class WindowIcon
{
    public static void Apply()
    {
        const int size = 64;
        var image = Raylib.GenImageColor(size, size, new Color(0, 0, 0, 0));
        Raylib.ImageDrawCircle(ref image, size / 2, size / 2, 31, new Color(43, 217, 107, 255));
        Raylib.ImageDrawCircle(ref image, size / 2, size / 2, 25, new Color(11, 20, 38, 255));
        Raylib.ImageDrawRectangle(ref image, 22, 16, 7, 32, new Color(43, 217, 107, 255));
        Raylib.ImageDrawTriangle(ref image, new(29, 32), new(43, 16), new(36, 16), new Color(43, 217, 107, 255));
        Raylib.ImageDrawTriangle(ref image, new(29, 32), new(36, 48), new(43, 48), new Color(43, 217, 107, 255));
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }
}
