using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Kelvora.Desktop.Text;

/// <summary>
/// A font slot's text, character by character: each character is drawn by the slot's own font
/// when it has it, else by the installed face most like it that has it (<see cref="Fallback"/>),
/// else as the slot font's '?'. Faces are lined up on one baseline. Right-to-left text is
/// shaped and laid out in display order first (<see cref="ArabicText"/>).
/// </summary>
internal sealed class FontStack
{
    /// <summary>Who draws a character: a font and the glyph it draws it with; no font for a character that shows nothing.</summary>
    private readonly record struct Source(SdfFont? Font, int Glyph);

    private readonly SdfFont _primary;
    private readonly Func<int, SdfFont?> _fallback;
    private readonly Action<int> _missing;
    private readonly object _gate;
    private readonly Dictionary<int, Source> _sources = new();

    /// <param name="primary">The slot's own font.</param>
    /// <param name="fallback">The face to draw a character <paramref name="primary"/> lacks, or null when no installed face has it.</param>
    /// <param name="missing">Told of each character no face has, drawn as '?'.</param>
    /// <param name="gate">Held while glyphs are made: faces are shared between slots, and a slot may be made ready on a worker.</param>
    public FontStack(SdfFont primary, Func<int, SdfFont?> fallback, Action<int> missing, object gate)
    {
        _primary = primary;
        _fallback = fallback;
        _missing = missing;
        _gate = gate;
    }

    public string Name => _primary.Name;

    /// <summary>The width of the widest line and the height from the top of the first line to the bottom of the last.</summary>
    public Vector2 Measure(string text, float size, float spacing)
    {
        text = ArabicText.Visual(text);
        Require(text);
        var scale = size / SdfFont.BaseSize;
        float widest = 0, width = 0;
        int lines = 1, glyphs = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n')
            {
                widest = Math.Max(widest, LineWidth(width, glyphs));
                (width, glyphs) = (0, 0);
                lines++;
                continue;
            }
            if (_sources[rune.Value] is not { Font: { } font, Glyph: var glyph }) continue;
            width += font.Advance(glyph) * scale;
            glyphs++;
        }
        return new Vector2(Math.Max(widest, LineWidth(width, glyphs)), size + (lines - 1) * size * TextRenderer.LineHeight);

        float LineWidth(float advances, int count) => advances + spacing * Math.Max(count - 1, 0);
    }

    /// <summary>Draws with whatever shader and blend mode the caller has begun.</summary>
    public void Draw(string text, Vector2 position, float size, Color color, float spacing)
    {
        text = ArabicText.Visual(text);
        Require(text);
        var scale = size / SdfFont.BaseSize;
        var pen = position;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n')
            {
                pen = new Vector2(position.X, pen.Y + size * TextRenderer.LineHeight);
                continue;
            }
            if (_sources[rune.Value] is not { Font: { } font, Glyph: var glyph }) continue;
            // Another face's baseline put on the slot font's.
            float drop = (_primary.Baseline - font.Baseline) * scale;
            font.DrawGlyph(glyph, pen + new Vector2(0, drop), scale, color);
            pen.X += font.Advance(glyph) * scale + spacing;
        }
    }

    /// <summary>
    /// Where the caret and the selection go in a line with right-to-left letters, from the left
    /// edge of the line as drawn; null for a line laid out left to right, where the width of the
    /// text before the caret says where it goes.
    /// </summary>
    public CaretLayout? Caret(string line, float size)
    {
        if (!ArabicText.HasRightToLeft(line)) return null;
        var laid = ArabicText.Layout(line);
        Require(laid.Text);
        var scale = size / SdfFont.BaseSize;
        // Each glyph's left and right edges, by its place in the line as drawn.
        var edges = new (float Left, float Right)[laid.Text.Length];
        float pen = 0;
        for (int v = 0; v < laid.Text.Length; v++)
        {
            var rune = Rune.GetRuneAt(laid.Text, v);
            float advance = _sources[rune.Value] is { Font: { } font, Glyph: var glyph } ? font.Advance(glyph) * scale : 0;
            edges[v] = (pen, pen + advance);
            if (rune.Utf16SequenceLength == 2) edges[++v] = edges[v - 1];
            pen += advance;
        }
        int n = line.Length;
        var spans = new (float Left, float Right)[n];
        for (int i = 0; i < n; i++) spans[i] = edges[laid.Place[i]];
        var stops = new float[n + 1];
        for (int i = 0; i <= n; i++)
        {
            if (n == 0) break;
            // The caret goes with the character before it: after a right-to-left letter is to its left.
            if (i == 0) stops[0] = laid.RightToLeft[0] ? spans[0].Right : spans[0].Left;
            else if (i < n && laid.Place[i] == laid.Place[i - 1]) stops[i] = (spans[i].Left + spans[i].Right) / 2; // inside a ligature
            else stops[i] = laid.RightToLeft[i - 1] ? spans[i - 1].Left : spans[i - 1].Right;
        }
        return new CaretLayout(stops, spans);
    }

    /// <summary>Finds the face of every character of <paramref name="text"/> and makes its glyph; needs no window, so a worker may do it.</summary>
    public void Prepare(string text) => Require(ArabicText.Visual(text));

    private void Require(string text)
    {
        List<int>? fresh = null;
        foreach (var rune in text.EnumerateRunes())
            if (rune.Value != '\n' && !_sources.ContainsKey(rune.Value) && (fresh is null || !fresh.Contains(rune.Value))) (fresh ??= new()).Add(rune.Value);
        if (fresh is null) return;
        lock (_gate)
        {
            var wanted = new Dictionary<SdfFont, List<int>>();
            foreach (var c in fresh)
            {
                var source = Resolve(c);
                _sources[c] = source;
                if (source.Font is { } font)
                {
                    if (!wanted.TryGetValue(font, out var list)) wanted[font] = list = new();
                    list.Add(source.Glyph);
                }
            }
            foreach (var (font, glyphs) in wanted) font.Make(glyphs);
        }
    }

    private Source Resolve(int c)
    {
        if (_primary.Has(c)) return new Source(_primary, c);
        if (_fallback(c) is { } face) return new Source(face, c);
        // A joiner, a control or a mark no face has shows nothing; only a character that shows is missed.
        if (!SdfFont.IsVisible(c)) return default;
        _missing(c);
        return _primary.Has(SdfFont.Missing) ? new Source(_primary, SdfFont.Missing) : default;
    }
}

/// <summary>
/// A line's caret places as drawn: <see cref="Stops"/>[i] is where the caret at index i stands
/// (text.Length + 1 of them), <see cref="Spans"/>[i] the left and right edges of character i's
/// glyph, from the left edge of the line.
/// </summary>
public sealed record CaretLayout(float[] Stops, (float Left, float Right)[] Spans);
