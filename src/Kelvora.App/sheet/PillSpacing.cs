using System.Numerics;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Widgets;

namespace Kelvora.App.Sheet;

/// <summary>
/// Keeps the markers' name pills apart: a marker dropped where its pill would cover another's
/// moves to the nearest place where it covers none, its card still whole on the pitch. Lives on
/// an object after the markers, so it sees where their drags and <see cref="KeepInside"/> left them.
/// </summary>
public sealed class PillSpacing : Component
{
    /// <summary>The gap kept between two pills, in canvas pixels.</summary>
    public const float Gap = 4;

    private const float Step = 0.05f;
    private const int Reach = 80;

    /// <summary>Each marker with its name pill; wired by the scene.</summary>
    public List<(MovePlayer Marker, Image Pill)> Markers = new();

    private bool[] _dragging = [];

    protected override void OnAfterFrame()
    {
        if (_dragging.Length != Markers.Count) _dragging = new bool[Markers.Count];
        for (int i = 0; i < Markers.Count; i++)
        {
            bool now = Markers[i].Marker.Dragging;
            if (_dragging[i] && !now) Settle(i);
            _dragging[i] = now;
        }
    }

    /// <summary>Moves marker <paramref name="index"/> off any pill it covers, as little as it can.</summary>
    public void Settle(int index)
    {
        var (marker, pill) = Markers[index];
        var t = marker.Transform;
        var at = new Vector2(t.Position.X, t.Position.Y);
        if (!Covers(index, pill.Transform.CanvasRect)) return;

        var camera = Scene.Camera;
        float pixels = camera.PixelsPerUnit;
        var keep = marker.Owner.GetComponent<KeepInside>();
        var (below, above) = keep?.Extent(at) ?? (Vector2.Zero, Vector2.Zero);
        var home = pill.Transform.CanvasRect;
        Vector2? best = null;
        float bestDistance = float.MaxValue;
        for (int dy = -Reach; dy <= Reach; dy++)
            for (int dx = -Reach; dx <= Reach; dx++)
            {
                var offset = new Vector2(dx, dy) * Step;
                float distance = offset.LengthSquared();
                if (distance >= bestDistance) continue;
                var p = at + offset;
                if (keep is not null && (p.X - below.X < keep.Min.X || p.Y - below.Y < keep.Min.Y || p.X + above.X > keep.Max.X || p.Y + above.Y > keep.Max.Y))
                    continue;
                // World y runs up, canvas y down.
                var moved = home with { X = home.X + offset.X * pixels, Y = home.Y - offset.Y * pixels };
                if (Covers(index, moved)) continue;
                (best, bestDistance) = (p, distance);
            }
        if (best is { } place) t.Position = new Vector3(place, t.Position.Z);
    }

    private bool Covers(int index, CanvasRect pill)
    {
        for (int i = 0; i < Markers.Count; i++)
        {
            if (i == index || !Markers[i].Marker.Owner.ActiveInHierarchy) continue;
            var other = Markers[i].Pill.Transform.CanvasRect;
            if (pill.X < other.Right + Gap && other.X < pill.Right + Gap && pill.Y < other.Bottom + Gap && other.Y < pill.Bottom + Gap) return true;
        }
        return false;
    }
}
