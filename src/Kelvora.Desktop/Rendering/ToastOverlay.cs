using System.Numerics;
using Kelvora.App.Common;
using Kelvora.App.Scenes;
using Kelvora.App.Workspace;
using Kelvora.Engine.Graphics;
using Kelvora.Engine.Input;
using Kelvora.Engine.Scenes;
using Raylib_cs;

namespace Kelvora.Desktop.Rendering;

/// <summary>
/// Messages to the user: a light note on the controls' side of the window, clear of every
/// control (<see cref="MessagePlace"/>), its edge coloured by what it reports, with an "Open
/// folder" button when it names a folder. Drawn in the window over the scene, never into the
/// canvas, so no picture of the sheet shows one. It stays while the pointer rests on it, and
/// takes the presses that land on it. While a modal layer (an advert, the chooser, the
/// shortcuts) has the window, a message waits unseen and its time stands still.
/// </summary>
public sealed class ToastOverlay : IOverlay, INotifier, IScreenLayer
{
    public const string OpenFolderText = "Open folder";

    private const float TextSize = 36;
    private const float Width = 1000;
    private const float Edge = 14, Outline = 3;
    private const float PadX = 36, PadY = 26;
    private const float ButtonHeight = 80, ButtonPadX = 34, ButtonGap = 20;
    private const float LineHeight = TextSize * 1.3f;

    private static readonly Color Surface = ToColor(Theme.MessageSurface);
    private static readonly Color Ink = ToColor(Theme.MessageInk);
    private static readonly Color Shadow = new(0, 0, 0, 90);

    private readonly SceneRuntime _runtime;
    private readonly ITextDrawer _text;
    private readonly Func<bool> _modalShown;
    private readonly Action<string> _openFolder;
    private Message? _message;
    private List<string> _lines = new();
    private double _until;
    private CanvasRect _box, _button;
    private bool _pressed, _overButton;

    /// <param name="modalShown">Whether a modal layer has the window now.</param>
    /// <param name="openFolder">Opens a folder in the desktop's file manager.</param>
    public ToastOverlay(SceneRuntime runtime, ITextDrawer text, Func<bool> modalShown, Action<string> openFolder)
    {
        _runtime = runtime;
        _text = text;
        _modalShown = modalShown;
        _openFolder = openFolder;
    }

    /// <summary>The message on screen, or null.</summary>
    public Message? Current => Visible ? _message : null;

    // On a clock that runs while the scene clock is paused.
    private double Now => _runtime.Clock.UnscaledTime;

    public bool Visible => _message is not null && Now < _until && !_modalShown();

    /// <summary>Where the message on screen lies, in the scene's view (canvas pixels); empty when none shows.</summary>
    public CanvasRect Box => Visible ? _box : default;

    /// <summary>Where its Open folder button lies, in the scene's view; empty when none shows.</summary>
    public CanvasRect FolderButton => Visible ? _button : default;

    public long Version { get; private set; }

    /// <summary>How long a message stays: a failure and a message with a folder long enough to read and act on.</summary>
    public static double SecondsShown(Message message) =>
        message.Kind == MessageKind.Failed ? 10 : message.Folder is not null ? 8 : 4;

    public void Show(Message message)
    {
        _message = message;
        _until = Now + SecondsShown(message);
        _pressed = false;
        _lines = Lines(_text, message.Text, Width - Edge - 2 * PadX);
        _box = default;
        Place();
        Version++;
    }

    /// <summary>Lays the message where it hides no control now; a panel opened under it moves it on.</summary>
    private void Place()
    {
        if (_runtime.Scene is not { } scene) return;
        float buttonRow = _message!.Folder is null ? 0 : ButtonGap + ButtonHeight;
        var box = MessagePlace.For(scene, new Vector2(Width, _lines.Count * LineHeight + buttonRow + 2 * PadY));
        if (box == _box) return;
        _box = box;
        _button = default;
        if (_message.Folder is not null)
        {
            float w = _text.Measure(0, OpenFolderText, TextSize).X + 2 * ButtonPadX;
            _button = new CanvasRect(_box.Right - PadX - w, _box.Bottom - PadY - ButtonHeight, w, ButtonHeight);
        }
        Version++;
    }

    public bool Update(float realSeconds, InputState input)
    {
        if (_message is not null && _modalShown()) _until += realSeconds;
        if (!Visible)
        {
            _pressed = false;
            return false;
        }
        Place();
        // With no modal layer, the pointer is read in the scene's view, where the message lies.
        var pointer = input.PointerPosition;
        bool overBox = _box.Contains(pointer);
        // Being read: it stays a moment after the pointer leaves it.
        if (overBox) _until = Math.Max(_until, Now + 1.5);
        bool overButton = _message!.Folder is not null && _button.Contains(pointer);
        if (overButton != _overButton)
        {
            _overButton = overButton;
            Version++;
        }
        if (overBox && input.MouseDown) _pressed = true;
        if (!_pressed) return false;
        if (input.MouseUp)
        {
            _pressed = false;
            if (overButton) _openFolder(_message.Folder!);
        }
        return true;
    }

    public void Draw(ITextDrawer text, TextureCache textures)
    {
        if (_message is not { } message) return;
        Rounded(new CanvasRect(_box.X + 4, _box.Y + 8, _box.Width, _box.Height), Shadow);
        Rounded(new CanvasRect(_box.X - Outline, _box.Y - Outline, _box.Width + 2 * Outline, _box.Height + 2 * Outline), ToColor(Theme.MessageOutline));
        Rounded(_box, ToColor(EdgeColour(message.Kind)));
        Rounded(new CanvasRect(_box.X + Edge, _box.Y, _box.Width - Edge, _box.Height), Surface, leftSquare: true);

        float x = _box.X + Edge + PadX, y = _box.Y + PadY + (LineHeight - TextSize) / 2;
        foreach (var line in _lines)
        {
            text.Draw(0, line, new Vector2(x, y), TextSize, Ink);
            y += LineHeight;
        }
        if (message.Folder is null) return;
        Rounded(_button, _overButton ? ToColor(Theme.PanelRaised) : Ink);
        var caption = text.Measure(0, OpenFolderText, TextSize);
        text.Draw(0, OpenFolderText, new Vector2(_button.X + (_button.Width - caption.X) / 2, _button.Y + (ButtonHeight - TextSize) / 2), TextSize, Surface);
    }

    public static RgbaF EdgeColour(MessageKind kind) => kind switch
    {
        MessageKind.Done => Theme.MessageDone,
        MessageKind.Failed => Theme.MessageFailed,
        _ => Theme.MessageInfo,
    };

    /// <summary>The message in lines that fit: broken at spaces, and a word too long for a line (a path) wherever it must.</summary>
    private static List<string> Lines(ITextDrawer text, string message, float maxWidth)
    {
        float Measure(string s) => text.Measure(0, s, TextSize).X;
        var lines = new List<string>();
        foreach (var line in TextLayout.Wrap(message, maxWidth, Measure))
        {
            var rest = line;
            while (Measure(rest) > maxWidth && rest.Length > 1)
            {
                int fit = 1;
                while (fit < rest.Length && Measure(rest[..(fit + 1)]) <= maxWidth) fit++;
                lines.Add(rest[..fit]);
                rest = rest[fit..];
            }
            lines.Add(rest);
        }
        return lines;
    }

    private static void Rounded(CanvasRect r, Color colour, bool leftSquare = false)
    {
        const float radius = 24;
        var rect = new Rectangle(r.X, r.Y, r.Width, r.Height);
        Raylib.DrawRectangleRounded(rect, MathF.Min(1, 2 * radius / MathF.Min(r.Width, r.Height)), 12, colour);
        if (leftSquare) Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y, radius, r.Height), colour);
    }

    private static Color ToColor(RgbaF c)
    {
        var b = c.ToRgba8();
        return new Color(b.R, b.G, b.B, b.A);
    }
}
