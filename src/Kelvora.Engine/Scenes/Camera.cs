using System.Numerics;

namespace Kelvora.Engine.Scenes;

/// <summary>
/// The scene's orthographic camera: world point <see cref="Position"/> sits at the canvas's
/// centre, world y points up, and one world unit is <see cref="PixelsPerUnit"/> canvas pixels.
/// </summary>
public sealed class Camera
{
    private readonly Scene _scene;

    internal Camera(Scene scene) => _scene = scene;

    public Vector2 Position { get; set; }

    public float PixelsPerUnit { get; set; } = 100f;

    public Vector2 ScreenToWorld(Vector2 screen)
    {
        var canvas = _scene.Runtime.CanvasSize;
        return new Vector2(
            Position.X + (screen.X - canvas.X / 2f) / PixelsPerUnit,
            Position.Y + (canvas.Y / 2f - screen.Y) / PixelsPerUnit);
    }

    public Vector2 WorldToScreen(Vector2 world)
    {
        var canvas = _scene.Runtime.CanvasSize;
        return new Vector2(
            canvas.X / 2f + (world.X - Position.X) * PixelsPerUnit,
            canvas.Y / 2f - (world.Y - Position.Y) * PixelsPerUnit);
    }
}
