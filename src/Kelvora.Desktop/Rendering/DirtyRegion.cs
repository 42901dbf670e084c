using Kelvora.Engine.Scenes;

namespace Kelvora.Desktop.Rendering;

/// <summary>
/// The parts of the canvas a frame must draw again, as a few rectangles: those that overlap are
/// one, so eleven players gliding apart are eleven small parts, not the pitch between them.
/// </summary>
internal sealed class DirtyRegion
{
    // Past this many parts, drawing each (and sending each to the screen) costs more than the pixels it spares.
    private const int MostParts = 8;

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
        if (_parts.Count < MostParts)
        {
            _parts.Add(rect);
            return;
        }
        // One too many: the two whose rectangle together grows least become one (which may then overlap others).
        _parts.Add(rect);
        int a = 0, b = 1;
        float least = float.MaxValue;
        for (int i = 0; i < _parts.Count; i++)
            for (int j = i + 1; j < _parts.Count; j++)
            {
                float growth = Area(Union(_parts[i], _parts[j])) - Area(_parts[i]) - Area(_parts[j]);
                if (growth < least) (least, a, b) = (growth, i, j);
            }
        var joined = Union(_parts[a], _parts[b]);
        _parts.RemoveAt(b);
        _parts.RemoveAt(a);
        Add(joined);
    }

    private static float Area(CanvasRect r) => r.Width * r.Height;

    public static bool Overlap(CanvasRect a, CanvasRect b) =>
        a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    public static CanvasRect Union(CanvasRect? a, CanvasRect b)
    {
        if (a is not { } r) return b;
        float x = MathF.Min(r.X, b.X), y = MathF.Min(r.Y, b.Y);
        return new CanvasRect(x, y, MathF.Max(r.Right, b.Right) - x, MathF.Max(r.Bottom, b.Bottom) - y);
    }
}
