using System.Numerics;
using Kelvora.Engine.Graphics;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Widgets;

namespace Kelvora.App.Appearance;

/// <summary>
/// Keeps a text inside its place (a card's name pill or shirt, a line of the header) at whatever
/// font size it is given, and never cuts it. The text's object is scaled, never its font size:
/// the largest size the sheet offers is drawn <see cref="Drawn"/> pixels high, a smaller size in
/// proportion, so a bigger choice still looks bigger; a size beyond the largest draws as the
/// largest; a line wider than <see cref="Width"/> is narrowed to it, or, where
/// <see cref="Height"/> leaves room for two lines and two lines read bigger, broken where the
/// two lines come out most even: at a space, after a hyphen, or within a word that has neither.
/// </summary>
public sealed class TextFit : Component
{
    public TextLabel? Text;

    /// <summary>The largest font size the sheet gives the text.</summary>
    public float Largest;

    /// <summary>How high the largest size is drawn, in the place's pixels.</summary>
    public float Drawn;

    /// <summary>The widest the text may be drawn, in the place's pixels; 0 for no limit.</summary>
    public float Width;

    /// <summary>The tallest two lines may be drawn, in the place's pixels; 0 keeps the text on one line.</summary>
    public float Height;

    private ITextMeasurer? _measurer;
    private (string text, float size, FontRef font)? _fittedFor;

    protected override void OnStart() => _measurer = Runtime.Services.TryGet<ITextMeasurer>();

    // After the frame's work, so it sees the size set this frame, before the frame is drawn.
    protected override void OnAfterFrame()
    {
        var label = Text!;
        var now = (label.Text, label.FontSize, label.Font);
        if (_fittedFor == now) return;
        _fittedFor = now;
        var (scale, lineBreak) = Fit(label.Text, label.FontSize, label.Font);
        label.Transform.LocalScale = new Vector2(scale, scale);
        label.LineBreak = lineBreak;
    }

    private (float scale, int lineBreak) Fit(string text, float size, FontRef font)
    {
        if (size <= 0) return (1, -1);
        float scale = Drawn / MathF.Max(Largest, size);
        if (Width <= 0 || _measurer is null || text.Length == 0) return (scale, -1);

        float oneLine = scale * MathF.Min(1, Width / MathF.Max(1e-3f, _measurer.Width(font, size, text) * scale));
        if (Height <= 0) return (oneLine, -1);
        // The break that makes the longer of the two lines shortest.
        int best = -1;
        float widest = float.MaxValue;
        bool wordBreaks = text.Contains(' ') || text.Contains('-');
        for (int i = 1; i < text.Length - 1; i++)
        {
            bool at = text[i] == ' ' || text[i - 1] == '-' || !wordBreaks && !char.IsLowSurrogate(text[i]) && !char.IsWhiteSpace(text[i - 1]);
            if (!at) continue;
            float w = MathF.Max(_measurer.Width(font, size, text[..i]), _measurer.Width(font, size, text[(text[i] == ' ' ? i + 1 : i)..]));
            if (w < widest) (best, widest) = (i, w);
        }
        if (best < 0) return (oneLine, -1);
        float twoLines = scale * MathF.Min(1, MathF.Min(Width / MathF.Max(1e-3f, widest * scale),
            Height / (2 * TextLabel.LineSpacing * size * scale)));
        return twoLines > oneLine ? (twoLines, best) : (oneLine, -1);
    }
}
