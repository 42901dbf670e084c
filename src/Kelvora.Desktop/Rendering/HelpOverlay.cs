using System.Numerics;
using Kelvora.Engine.Input;
using Kelvora.Engine.Scenes;
using Raylib_cs;

namespace Kelvora.Desktop.Rendering;

/// <summary>
/// The list of shortcuts that F1 opens over the window: those of the scene shown, under their
/// headings, then the program's own. While it shows it has the input; F1, Escape or a click puts
/// it away. Drawn in the window only, so no picture of the sheet ever holds it.
/// </summary>
public sealed class HelpOverlay : IOverlay, IScreenLayer
{
    private const float Height = 1920;
    private const float CardX = 70, CardWidth = 940, Pad = 50;
    private const float TitleSize = 58, RowSize = 34, RowHeight = 50, HeadingGap = 22, KeysWidth = 330;
    // A long group (the ten formations) goes in two columns, each with room for its keys.
    private const int LongGroup = 6;
    private const float HalfKeysWidth = 130;
    private const string Title = "Keyboard shortcuts";
    private const string Footer = "F1, Esc or a click closes this list";
    private static readonly Color Dim = new(5, 10, 20, 225);
    private static readonly Color Card = new(20, 33, 61, 255);
    private static readonly Color Ink = new(244, 247, 251, 255);
    private static readonly Color Muted = new(154, 168, 194, 255);
    private static readonly Color Accent = new(43, 217, 107, 255);

    private readonly SceneRuntime _runtime;
    private bool _open;

    public HelpOverlay(SceneRuntime runtime) => _runtime = runtime;

    public bool Visible => _open;

    public long Version { get; private set; }

    public Color? WindowBackdrop => Dim;

    public void Open()
    {
        _open = true;
        Version++;
    }

    public bool Update(float realSeconds, InputState input)
    {
        if (!_open) return false;
        foreach (var key in input.Keys)
            if (key is { Text: null, Key: Key.F1 or Key.Escape })
                Close();
        if (input.MouseUp) Close();
        return true;
    }

    public void Draw(ITextDrawer text, TextureCache textures)
    {
        var groups = ShortcutHelp.Groups((_runtime.Scene?.Shortcuts.All ?? []).Concat(_runtime.Shortcuts.All));
        float body = 0;
        foreach (var (_, rows) in groups) body += HeadingGap + RowHeight + Lines(rows) * RowHeight;
        float cardHeight = Pad + TitleSize + 20 + body + 30 + RowSize + Pad;
        float y = MathF.Max(40, (Height - cardHeight) / 2);
        Raylib.DrawRectangleRounded(new Rectangle(CardX, y, CardWidth, cardHeight), 48 / cardHeight, 12, Card);
        y += Pad;
        text.Draw(0, Title, new Vector2(CardX + Pad, y), TitleSize, Ink);
        y += TitleSize + 20;
        float half = (CardWidth - 2 * Pad) / 2;
        foreach (var (heading, rows) in groups)
        {
            y += HeadingGap;
            text.Draw(0, heading, new Vector2(CardX + Pad, y), RowSize, Muted);
            y += RowHeight;
            int lines = Lines(rows);
            bool halves = lines < rows.Count;
            for (int i = 0; i < rows.Count; i++)
            {
                var (keys, description) = rows[i];
                float x = CardX + Pad + (halves && i >= lines ? half : 0), row = y + i % lines * RowHeight;
                text.Draw(0, keys, new Vector2(x, row), RowSize, Accent);
                text.Draw(0, description, new Vector2(x + (halves ? HalfKeysWidth : KeysWidth), row), RowSize, Ink);
            }
            y += lines * RowHeight;
        }
        text.Draw(0, Footer, new Vector2(CardX + Pad, y + 30), RowSize, Muted);
    }

    /// <summary>How many lines a group takes: a long one fills two columns.</summary>
    private static int Lines(IReadOnlyList<(string, string)> rows) => rows.Count > LongGroup ? (rows.Count + 1) / 2 : rows.Count;

    private void Close()
    {
        _open = false;
        Version++;
    }
}
