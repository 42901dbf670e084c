using System.Numerics;
using Kelvora.Engine.Scenes;
using Raylib_cs;

namespace Kelvora.Desktop.Rendering;

/// <summary>
/// The tooltip of the control the pointer rests on, in a small box under it (over it near the
/// bottom). Drawn in the window only, so no picture of the sheet holds one.
/// </summary>
public sealed class TooltipOverlay(SceneRuntime runtime) : IOverlay
{
    private const float TextSize = 30, PadX = 18, PadY = 10, Gap = 10;
    private static readonly Color Box = new(244, 247, 251, 240);
    private static readonly Color Ink = new(11, 20, 38, 255);

    public bool Visible => runtime.Ui.Tooltip is not null;

    public long Version => HashCode.Combine(runtime.Ui.Tooltip, runtime.Ui.TooltipAnchor);

    public void Draw(ITextDrawer text, TextureCache textures)
    {
        if (runtime.Ui.Tooltip is not { } tip) return;
        var anchor = runtime.Ui.TooltipAnchor;
        var size = text.Measure(0, tip, TextSize);
        float w = size.X + 2 * PadX, h = TextSize + 2 * PadY;
        float x = Math.Clamp(anchor.Center.X - w / 2, 4, MathF.Max(4, runtime.Scene!.ViewWidth - w - 4));
        float y = anchor.Bottom + Gap + h <= runtime.CanvasSize.Y ? anchor.Bottom + Gap : anchor.Y - Gap - h;
        Raylib.DrawRectangleRounded(new Rectangle(x, y, w, h), 0.4f, 8, Box);
        text.Draw(0, tip, new Vector2(x + PadX, y + PadY), TextSize, Ink);
    }
}
