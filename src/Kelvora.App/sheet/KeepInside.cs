using System.Numerics;
using Kelvora.Engine.Scenes;

namespace Kelvora.App.Sheet;

/// <summary>
/// Keeps the object's position inside a rectangle of its own space (world units for world
/// objects, canvas pixels for canvas objects), so a drag never loses it off the visible area.
/// Works after the frame, so whatever moved the object (a drag, the board) has had its say,
/// and the drag itself keeps its offset: back inside, the object is under the pointer again.
/// </summary>
public sealed class KeepInside : Component
{
    public Vector2 Min;
    public Vector2 Max;

    protected override void OnAfterFrame()
    {
        var p = Transform.Position;
        float x = Math.Clamp(p.X, Min.X, Max.X), y = Math.Clamp(p.Y, Min.Y, Max.Y);
        if (x != p.X || y != p.Y) Transform.Position = new Vector3(x, y, p.Z);
    }
}
