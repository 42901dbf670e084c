using Kelvora.Engine.Scenes;

namespace Kelvora.Desktop.Rendering;

/// <summary>
/// The parts of the canvas a frame must draw again, as a few rectangles: those that overlap are
/// one, so eleven players gliding apart are eleven small parts, not the pitch between them.
/// </summary>
internal sealed class DirtyRegion
{
    // Past this many parts, drawing each costs more than the pixels it spares.
    private const int MostParts = 24;

    private readonly List<CanvasRect> _parts = new();

    public IReadOnlyList<CanvasRect> Parts => _parts;

    /// <summary>The rectangle round every part; null when there is none.</summary>
    public CanvasRect? Bounds
    {
        get
        {
            CanvasRect? all = null;
            foreach (var part in _parts) all = Union(all, part);
            return all;
        }
    }

    public void Clear() => _parts.Clear();

    public void Add(CanvasRect rect)
    {
        if (rect.Width <= 0 || rect.Height <= 0) return;
        // What it grows to may overlap parts it missed before: look again until it overlaps none.
        for (int i = 0; i < _parts.Count; i++)
        {
            if (!Overlap(_parts[i], rect)) continue;
            rect = Union(rect, _parts[i]);
            _parts.RemoveAt(i);
            i = -1;
        }
        _parts.Add(rect);
        if (_parts.Count > MostParts)
        {
            var all = Bounds!.Value;
            _parts.Clear();
            _parts.Add(all);
        }
    }

    public static bool Overlap(CanvasRect a, CanvasRect b) =>
        a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    public static CanvasRect Union(CanvasRect? a, CanvasRect b)
    {
        if (a is not { } r) return b;
        float x = MathF.Min(r.X, b.X), y = MathF.Min(r.Y, b.Y);
        return new CanvasRect(x, y, MathF.Max(r.Right, b.Right) - x, MathF.Max(r.Bottom, b.Bottom) - y);
    }
}
