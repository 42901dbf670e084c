using System.Numerics;
using Kelvora.App.Scenes;
using Kelvora.Desktop.Rendering;
using Kelvora.Engine.Input;
using Kelvora.Engine.Scenes;
using Raylib_cs;

namespace Kelvora.Desktop.Platform;

/// <summary>
/// Draws the in-app chooser over the scene and works it: a click on a folder opens it, on a
/// file picks it; Up, Cancel, the wheel, and the keys (arrows, Page Up/Down, Enter,
/// Backspace for up, Escape to cancel). While it is open the scene gets no input.
/// </summary>
public sealed class FileChooserOverlay : IOverlay
{
    internal const float RowHeight = 100;
    internal const int VisibleRows = 11;
    internal static readonly CanvasRect Card = new(60, 140, 960, 1640);
    internal static readonly CanvasRect UpButton = new(100, 310, 200, 90);
    internal static readonly CanvasRect List = new(100, 420, 880, RowHeight * VisibleRows);
    internal static readonly CanvasRect CancelButton = new(100, 1560, 880, 120);

    private static readonly Color Backdrop = new(0, 0, 0, 160);
    // The app's own look, so the chooser reads as part of it.
    private static readonly Color CardColor = Shapes.ToColor(Theme.Panel);
    private static readonly Color Raised = Shapes.ToColor(Theme.PanelRaised);
    private static readonly Color Accent = Shapes.ToColor(Theme.Accent);
    private static readonly Color Text = Shapes.ToColor(Theme.Text);
    private static readonly Color Muted = Shapes.ToColor(Theme.TextMuted);
    private static readonly Color FolderIcon = Shapes.ToColor(Theme.Warning);
    private static readonly Color PictureIcon = new(0x5B, 0x9B, 0xF0, 255);
    // The pitch green of the line-ups' own small pictures.
    internal static readonly Color LineupIcon = new(0x2E, 0x8B, 0x46, 255);

    // What the pointer is on: a row's entry index (0 and up), or one of these.
    private const int Nothing = -1;
    private const int UpTarget = -2;
    private const int CancelTarget = -3;

    private readonly FileChooser _chooser;
    private int _pressedOn = Nothing;
    private Vector2 _pointer = new(float.NaN);

    public FileChooserOverlay(FileChooser chooser) => _chooser = chooser;

    public bool Visible => _chooser.IsOpen;

    public long Version => _chooser.Version;

    public Color? WindowBackdrop => Backdrop;

    /// <summary>The canvas rectangle of row <paramref name="row"/> of the list (0 is the top one in view).</summary>
    internal static CanvasRect RowRect(int row) => new(List.X, List.Y + row * RowHeight, List.Width, RowHeight);

    /// <summary>Reads this frame's mouse and keys from raylib, in canvas pixels.</summary>
    public void ReadInput(CanvasRenderer renderer)
    {
        var keys = new List<Key>();
        foreach (var (raylib, key) in Keys)
            if (Raylib.IsKeyPressed(raylib) || Raylib.IsKeyPressedRepeat(raylib)) keys.Add(key);
        HandleInput(renderer.WindowToCanvas(Raylib.GetMousePosition()),
            Raylib.IsMouseButtonPressed(MouseButton.Left), Raylib.IsMouseButtonReleased(MouseButton.Left), Raylib.GetMouseWheelMove(), keys);
    }

    /// <summary>One frame of input: a press and a release on the same thing is a click on it.</summary>
    public void HandleInput(Vector2 pointer, bool pressed, bool released, float wheel, IReadOnlyList<Key> keys)
    {
        if (!_chooser.IsOpen) return;
        int under = TargetAt(pointer);
        // The highlight follows the pointer only when it moves onto a row: a still pointer
        // leaves the rows to the arrow keys.
        if (pointer != _pointer && under >= 0) _chooser.Highlight(under);
        _pointer = pointer;
        if (wheel != 0) _chooser.Scroll(-(int)MathF.Round(wheel * 3), VisibleRows);
        if (pressed) _pressedOn = under;
        if (released)
        {
            int clicked = _pressedOn == under ? under : Nothing;
            _pressedOn = Nothing;
            if (clicked >= 0) _chooser.Choose(clicked);
            else if (clicked == UpTarget) _chooser.Up();
            else if (clicked == CancelTarget) _chooser.Cancel();
        }
        foreach (var key in keys)
        {
            if (!_chooser.IsOpen) return;
            switch (key)
            {
                case Key.Escape: _chooser.Cancel(); break;
                case Key.Backspace: _chooser.Up(); break;
                case Key.Enter: _chooser.Choose(_chooser.Highlighted); break;
                case Key.Down: _chooser.MoveHighlight(1, VisibleRows); break;
                case Key.Up: _chooser.MoveHighlight(-1, VisibleRows); break;
                case Key.PageDown: _chooser.MoveHighlight(VisibleRows, VisibleRows); break;
                case Key.PageUp: _chooser.MoveHighlight(-VisibleRows, VisibleRows); break;
            }
        }
    }

    public void Draw(ITextDrawer text, TextureCache textures)
    {
        Shapes.Rounded(Card, 22, CardColor);
        text.Draw(0, _chooser.Title, new Vector2(Card.X + 40, Card.Y + 30), 56, Text);
        text.Draw(0, Elide(text, _chooser.Folder, 32, Card.Width - 80), new Vector2(Card.X + 40, Card.Y + 112), 32, Muted);

        Shapes.Rounded(UpButton, 18, _chooser.CanGoUp ? Raised : new Color(0x1E, 0x2F, 0x52, 110));
        Centred(text, "Up", UpButton, 40, _chooser.CanGoUp ? Text : Muted);

        var entries = _chooser.Entries;
        int shown = Math.Min(VisibleRows, entries.Count - _chooser.FirstShown);
        for (int row = 0; row < shown; row++)
        {
            int index = _chooser.FirstShown + row;
            var entry = entries[index];
            var rect = RowRect(row);
            if (index == _chooser.Highlighted) Shapes.Rounded(rect, 14, Raised);
            var icon = new CanvasRect(rect.X + 20, rect.Y + 26, 56, 48);
            Shapes.Rounded(icon, 8, entry.IsFolder ? FolderIcon : _chooser.Kind == FileKind.Lineups ? LineupIcon : PictureIcon);
            string name = entry.IsFolder ? entry.Name + "/" : entry.Name;
            text.Draw(0, Elide(text, name, 38, rect.Width - 120, fromLeft: false), new Vector2(rect.X + 100, rect.Y + (RowHeight - 38) / 2), 38, Text);
        }
        if (_chooser.IsReading || _chooser.Problem is not null)
            Centred(text, _chooser.IsReading ? "Reading..." : _chooser.Problem!, new CanvasRect(List.X, List.Y, List.Width, RowHeight * 2), 34, Muted);
        if (entries.Count > VisibleRows)
        {
            float bar = List.Height * VisibleRows / entries.Count;
            float y = List.Y + (List.Height - bar) * _chooser.FirstShown / (entries.Count - VisibleRows);
            Shapes.Rounded(new CanvasRect(List.Right + 8, y, 8, bar), 4, Muted);
        }

        Shapes.Rounded(CancelButton, 22, Raised);
        Centred(text, "Cancel", CancelButton, 40, Text);
    }

    private int TargetAt(Vector2 p)
    {
        if (UpButton.Contains(p)) return _chooser.CanGoUp ? UpTarget : Nothing;
        if (CancelButton.Contains(p)) return CancelTarget;
        if (!List.Contains(p)) return Nothing;
        int index = _chooser.FirstShown + (int)((p.Y - List.Y) / RowHeight);
        return index < _chooser.Entries.Count ? index : Nothing;
    }

    private static readonly (KeyboardKey, Key)[] Keys =
    [
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter), (KeyboardKey.Down, Key.Down), (KeyboardKey.Up, Key.Up),
        (KeyboardKey.PageDown, Key.PageDown), (KeyboardKey.PageUp, Key.PageUp),
    ];

    /// <summary>Shortens a text to <paramref name="width"/> with "..." (at the start for a path, whose end matters).</summary>
    private static string Elide(ITextDrawer text, string s, float size, float width, bool fromLeft = true)
    {
        if (text.Measure(0, s, size).X <= width) return s;
        for (int cut = 1; cut < s.Length; cut++)
        {
            var shorter = fromLeft ? "..." + s[cut..] : s[..^cut] + "...";
            if (text.Measure(0, shorter, size).X <= width) return shorter;
        }
        return "...";
    }

    private static void Centred(ITextDrawer text, string s, CanvasRect rect, float size, Color color)
    {
        var measured = text.Measure(0, s, size);
        text.Draw(0, s, new Vector2(rect.X + (rect.Width - measured.X) / 2, rect.Y + (rect.Height - size) / 2), size, color);
    }
}
