using System.Numerics;
using Kelvora.Engine.Scenes;

namespace Kelvora.App.Sheet;

/// <summary>A rectangle in world units (y up), named by its bottom-left corner: the pitch as the board sees it.</summary>
public readonly record struct WorldRect(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Centre => new(X + Width / 2, Y + Height / 2);

    /// <summary>The point at fractions of the width (0 left, 1 right) and of the height (0 bottom, 1 top).</summary>
    public Vector2 At(float across, float up) => new(X + across * Width, Y + up * Height);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    /// <summary>The world rectangle that a canvas rectangle shows through <paramref name="camera"/>.</summary>
    public static WorldRect FromCanvas(Camera camera, CanvasRect rect)
    {
        var topLeft = camera.ScreenToWorld(new Vector2(rect.X, rect.Y));
        var bottomRight = camera.ScreenToWorld(new Vector2(rect.Right, rect.Bottom));
        return new WorldRect(topLeft.X, bottomRight.Y, bottomRight.X - topLeft.X, topLeft.Y - bottomRight.Y);
    }
}
