using Kelvora.Engine.Graphics;
using Kelvora.Engine.Scenes;
using Raylib_cs;

namespace Kelvora.Desktop.Rendering;

/// <summary>The drawing helpers the renderer and the overlays share: rounded boxes and the app's colours in raylib's terms.</summary>
internal static class Shapes
{
    public static void Rounded(CanvasRect rect, float radius, Color color)
    {
        float shorter = MathF.Min(rect.Width, rect.Height);
        if (shorter <= 0) return;
        Raylib.DrawRectangleRounded(ToRect(rect), Math.Clamp(radius * 2 / shorter, 0, 1), Segments(radius), color);
    }

    public static void RoundedOutline(CanvasRect rect, float radius, float thickness, Color color)
    {
        float shorter = MathF.Min(rect.Width, rect.Height);
        if (shorter <= 0) return;
        Raylib.DrawRectangleRoundedLinesEx(ToRect(rect), Math.Clamp(radius * 2 / shorter, 0, 1), Segments(radius), thickness, color);
    }

    public static Rectangle ToRect(CanvasRect r) => new(r.X, r.Y, r.Width, r.Height);

    public static Color ToColor(RgbaF c) => ToColor(c.ToRgba8());

    public static Color ToColor(Rgba8 c) => new(c.R, c.G, c.B, c.A);

    // Enough segments for a corner to look round at its size, few for a small one.
    private static int Segments(float radius) => Math.Clamp((int)(radius / 2), 6, 48);
}
