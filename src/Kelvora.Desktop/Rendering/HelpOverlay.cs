using System.Numerics;
using Kelvora.Engine.Input;
using Kelvora.Engine.Scenes;
using Raylib_cs;

namespace Kelvora.Desktop.Rendering;

/// <summary>
/// The list of shortcuts that F1 opens over the window: the scene's own, then the program's.
/// While it shows it has the input; F1, Escape or a click puts it away. Drawn in the window
/// only, so no picture of the sheet ever holds it.
/// </summary>
public sealed class HelpOverlay : IOverlay, IScreenLayer
{
    private const float Height = 1920;
    private const float CardX = 70, CardWidth = 940, Pad = 50;
    private const float TitleSize = 58, RowSize = 34, RowHeight = 52, KeysWidth = 330;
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

    /// <summary>One row a command: commands with several keys (the arrows) show them together.</summary>
    public IReadOnlyList<(string keys, string description)> Rows()
    {
        var rows = new List<(string keys, string description)>();
        var all = (_runtime.Scene?.Shortcuts.All ?? []).Concat(_runtime.Shortcuts.All);
        foreach (var group in all.GroupBy(s => s.Description))
        {
            var keys = group.Select(s => s.Keys).ToList();
            rows.Add((keys.Count > 2 ? $"{keys[0]} … {keys[^1]}" : string.Join(" / ", keys), group.Key));
        }
        return rows;
    }

    public void Draw(ITextDrawer text, TextureCache textures)
    {
        var rows = Rows();
        float cardHeight = Pad + TitleSize + 40 + rows.Count * RowHeight + 30 + RowSize + Pad;
        float y = MathF.Max(40, (Height - cardHeight) / 2);
        Raylib.DrawRectangleRounded(new Rectangle(CardX, y, CardWidth, cardHeight), 48 / cardHeight, 12, Card);
        y += Pad;
        text.Draw(0, Title, new Vector2(CardX + Pad, y), TitleSize, Ink);
        y += TitleSize + 40;
        foreach (var (keys, description) in rows)
        {
            text.Draw(0, keys, new Vector2(CardX + Pad, y), RowSize, Accent);
            text.Draw(0, description, new Vector2(CardX + Pad + KeysWidth, y), RowSize, Ink);
            y += RowHeight;
        }
        text.Draw(0, Footer, new Vector2(CardX + Pad, y + 30), RowSize, Muted);
    }

    private void Close()
    {
        _open = false;
        Version++;
    }
}
