using System.Numerics;
using Kelvora.Engine.Graphics;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Widgets;

namespace Kelvora.App.Workspace;

/// <summary>
/// Where a message lies, in the scene's view: at the top of the controls' side of the window (its
/// top right corner beside the sheet when the window is wide, the canvas when it is narrow), moved down past
/// every control it would hide, so a message never keeps the fan from a button while it shows.
/// Only where no stretch of that side is free does it lie where it hides the fewest.
/// </summary>
public static class MessagePlace
{
    /// <summary>Where a message's top edge is when nothing is in its way, in canvas pixels.</summary>
    public const float Top = 36;

    /// <summary>The room kept between a message and the controls round it.</summary>
    public const float Gap = 16;

    public static CanvasRect For(Scene scene, Vector2 size)
    {
        var canvas = scene.Runtime.CanvasSize;
        float view = scene.ViewWidth, x = (view - size.X) / 2;
        if (view > canvas.X)
        {
            // Wide, the sheet stays whole: the message goes to the window's top right corner, over
            // the column and the bar beside it, clear of a dialog in the window's middle.
            var window = scene.Runtime.WindowSize;
            float scale = MathF.Min(window.X / view, window.Y / canvas.Y);
            float right = view + (window.X / scale - view) / 2;
            x = MathF.Max(canvas.X, right - Gap - size.X);
        }
        var best = new CanvasRect(x, Top, size.X, size.Y);
        int fewest = int.MaxValue;
        for (float y = Top; y + size.Y <= canvas.Y - Top;)
        {
            var box = new CanvasRect(x, y, size.X, size.Y);
            var (hidden, lowest) = Hidden(scene, box);
            if (hidden == 0) return box;
            // Where no stretch is free (a list filling the screen), the place that hides the fewest.
            if (hidden < fewest) (best, fewest) = (box, hidden);
            y = lowest + Gap;
        }
        return best;
    }

    /// <summary>How many controls <paramref name="box"/> (with its gap) would lie over, and the bottom edge of the lowest of them.</summary>
    private static (int Count, float Lowest) Hidden(Scene scene, CanvasRect box)
    {
        int count = 0;
        float lowest = 0;
        var components = scene.Components;
        for (int i = 0; i < components.Count; i++)
        {
            // A button greyed out for now is still there to see, and soon to press.
            if (components[i] is not Selectable { IsActive: true, RaycastTarget: true } control) continue;
            var r = control.Transform.CanvasRect;
            if (r.Width <= 0 || r.Height <= 0) continue;
            if (r.X >= box.Right + Gap || r.Right <= box.X - Gap || r.Y >= box.Bottom + Gap || r.Bottom <= box.Y - Gap) continue;
            count++;
            lowest = MathF.Max(lowest, r.Bottom);
        }
        return (count, lowest);
    }
}
