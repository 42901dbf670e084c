using System.Numerics;
using Raylib_cs;

namespace Kelvora.Desktop.Rendering;

/// <summary>Single-line text in one of the host's font slots, at a size in canvas pixels.</summary>
public interface ITextDrawer
{
    Vector2 Measure(int slot, string text, float size);

    /// <summary>Where the caret and a selection go in a line with right-to-left letters, as drawn; null when the line runs left to right.</summary>
    Kelvora.Desktop.Text.CaretLayout? Caret(int slot, string line, float size);

    /// <summary>
    /// Draws with the top-left corner of the line at <paramref name="position"/>; with an
    /// <paramref name="outline"/> (in canvas pixels) two rings of that width round every letter
    /// first, the inner and the outer of <paramref name="rings"/>.
    /// </summary>
    void Draw(int slot, string text, Vector2 position, float size, Color color, float outline = 0, (Color inner, Color outer) rings = default);
}
