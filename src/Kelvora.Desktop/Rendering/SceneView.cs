using System.Numerics;
using Raylib_cs;

namespace Kelvora.Desktop.Rendering;

/// <summary>
/// Where the scene's coordinate space (canvas pixels) lands in the window: window pixel =
/// <see cref="Offset"/> + canvas pixel × <see cref="Scale"/>. The one mapping between the two,
/// used for drawing and for input alike.
/// </summary>
public readonly record struct SceneView(Vector2 Offset, float Scale)
{
    /// <summary>The canvas as large as the window allows, centred, with bars on the sides that are left over.</summary>
    public static SceneView Letterbox(Vector2 window, Vector2 canvas)
    {
        float scale = MathF.Min(window.X / canvas.X, window.Y / canvas.Y);
        return new SceneView((window - canvas * scale) / 2, scale);
    }

    public Vector2 ToCanvas(Vector2 window) => (window - Offset) / Scale;

    public Vector2 ToWindow(Vector2 canvas) => Offset + canvas * Scale;

    /// <summary>The window rectangle that shows the canvas's rectangle from (0, 0) to <paramref name="canvas"/>.</summary>
    public Rectangle Area(Vector2 canvas) => new(Offset.X, Offset.Y, canvas.X * Scale, canvas.Y * Scale);

    /// <summary>The camera that draws canvas coordinates into a target of <paramref name="pixelsPerWindowPixel"/> (the monitor's scale for a render texture of the window's own pixels).</summary>
    public Camera2D Camera(float pixelsPerWindowPixel = 1) =>
        new(Offset * pixelsPerWindowPixel, Vector2.Zero, 0, Scale * pixelsPerWindowPixel);
}
