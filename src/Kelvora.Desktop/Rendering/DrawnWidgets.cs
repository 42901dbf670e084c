using Kelvora.Engine.Scenes;
using Kelvora.Engine.Widgets;

namespace Kelvora.Desktop.Rendering;

/// <summary>
/// Where each widget of a part of the window was drawn last (its bounds, and the pass that saw
/// it), so the next drawing of that part can cover only what moved, changed, came or went.
/// </summary>
internal sealed class DrawnWidgets
{
    public Dictionary<Widget, (CanvasRect Bounds, long Stamp)> At { get; } = new(ReferenceEqualityComparer.Instance);

    /// <summary>The pass that last looked at the widgets: one not seen in it is gone.</summary>
    public long Stamp { get; set; }
}
