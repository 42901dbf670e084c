/*
 * Passes text measuring and drawing straight to raylib, holding no state.
 */
using System.Numerics;
using Raylib_cs;

namespace Kelvora.Desktop.Rendering;

/// <summary>raylib's built-in font for every slot.</summary>
public sealed class DefaultFontText : ITextDrawer
{
    /// <summary>
    /// Letter spacing is a tenth of the size: 4 at 40.
    /// </summary>
    public Vector2 Measure(int slot, string text, float size) =>
        Raylib.MeasureTextEx(Raylib.GetFontDefault(), text, size, size / 10);

    /// <summary>
    /// Spacing must equal that in Measure, or measured widths stop matching the drawn text.
    /// </summary>
    public void Draw(int slot, string text, Vector2 position, float size, Color color) =>
        Raylib.DrawTextEx(Raylib.GetFontDefault(), text, position, size, size / 10, color);
}
