using System.Numerics;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Widgets;

namespace Kelvora.App.Sheet;

/// <summary>
/// Keeps the whole of what the object draws (its own widgets and those of its shown children: a
/// marker's shirt, name pill and substitute) inside a rectangle of its own space (world units
/// for world objects, canvas pixels for canvas objects), so a drag never hangs part of it off
/// the visible area. Works after the frame, so whatever moved the object (a drag, the board)
/// has had its say, and the drag itself keeps its offset: back inside, the object is under the
/// pointer again. Something wider than the rectangle is centred on it.
/// </summary>
public sealed class KeepInside : Component
{
    public Vector2 Min;
    public Vector2 Max;

    protected override void OnAfterFrame()
    {
        var p = Transform.Position;
        var at = new Vector2(p.X, p.Y);
        var (low, high) = Extent(at);
        var moved = new Vector2(Fit(at.X, low.X, high.X, Min.X, Max.X), Fit(at.Y, low.Y, high.Y, Min.Y, Max.Y));
        if (moved != at) Transform.Position = new Vector3(moved, p.Z);
    }

    /// <summary>The drawn extent around the object's position, in its own space: how far it reaches below and above it on each axis.</summary>
    public (Vector2 below, Vector2 above) Extent(Vector2 position)
    {
        var canvas = new Bounds();
        Gather(Owner, ref canvas);
        if (!canvas.Any) return (Vector2.Zero, Vector2.Zero);
        if (Owner.Space == Space.Screen) return (position - canvas.Min, canvas.Max - position);
        // World y runs up, canvas y down: the canvas's top edge is the world's high one.
        var camera = Scene.Camera;
        var low = camera.ScreenToWorld(new Vector2(canvas.Min.X, canvas.Max.Y));
        var high = camera.ScreenToWorld(new Vector2(canvas.Max.X, canvas.Min.Y));
        return (position - low, high - position);
    }

    private static float Fit(float at, float below, float above, float min, float max)
    {
        if (max - min < below + above) return (min + max) / 2 + (below - above) / 2;
        return Math.Clamp(at, min + below, max - above);
    }

    // Index loops: a foreach over the read-only lists would allocate an enumerator each frame.
    private static void Gather(SceneObject obj, ref Bounds bounds)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Widget w && Draws(w)) bounds.Add(w.Transform.CanvasRect);
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].ActiveSelf) Gather(children[i], ref bounds);
    }

    private static bool Draws(Widget w) => w switch
    {
        TextLabel label => label.Text.Length > 0 && label.Color.A > 0,
        Image image => image.DrawsSomething,
        _ => true,
    };

    private struct Bounds
    {
        public Vector2 Min, Max;
        public bool Any;

        public void Add(CanvasRect r)
        {
            var (lo, hi) = (new Vector2(r.X, r.Y), new Vector2(r.Right, r.Bottom));
            (Min, Max) = Any ? (Vector2.Min(Min, lo), Vector2.Max(Max, hi)) : (lo, hi);
            Any = true;
        }
    }
}
