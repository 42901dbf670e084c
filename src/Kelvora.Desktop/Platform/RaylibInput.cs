using Kelvora.Desktop.Rendering;
using Kelvora.Engine.Input;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Widgets;
using Raylib_cs;

namespace Kelvora.Desktop.Platform;

/// <summary>Reads raylib's mouse and keyboard into the runtime's input, in canvas pixels.</summary>
public sealed class RaylibInput : IDisposable
{
    private static readonly (KeyboardKey raylib, Key key)[] PlacedKeys =
    {
        (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Delete, Key.Delete),
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
        (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End), (KeyboardKey.PageUp, Key.PageUp), (KeyboardKey.PageDown, Key.PageDown),
        (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter), (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Space, Key.Space),
        // Digits stay where they are on every keyboard: Ctrl+1 is the key marked 1, shifted or not.
        (KeyboardKey.Zero, Key.D0), (KeyboardKey.One, Key.D1), (KeyboardKey.Two, Key.D2), (KeyboardKey.Three, Key.D3), (KeyboardKey.Four, Key.D4),
        (KeyboardKey.Five, Key.D5), (KeyboardKey.Six, Key.D6), (KeyboardKey.Seven, Key.D7), (KeyboardKey.Eight, Key.D8), (KeyboardKey.Nine, Key.D9),
        (KeyboardKey.F1, Key.F1), (KeyboardKey.F11, Key.F11),
    };

    private static readonly Key[] Letters = [Key.A, Key.C, Key.N, Key.O, Key.Q, Key.S, Key.V, Key.X, Key.Y, Key.Z];

    /// <summary>Every key read: the letters at the keys that type them on this keyboard, the rest by their place.</summary>
    public static (KeyboardKey raylib, Key key)[] KeyMap(Func<char, int> keyCodeOf) =>
        [.. Letters.Select(k => (KeyboardLayout.KeyTyping(char.ToLowerInvariant(k.ToString()[0]), keyCodeOf), k)), .. PlacedKeys];

    private readonly SceneRuntime _runtime;
    private readonly CanvasRenderer _renderer;
    private readonly KeyboardLayout _layout = new();
    private (KeyboardKey raylib, Key key)[] _keys = [];
    private MouseCursor _cursor = MouseCursor.Default;

    public RaylibInput(SceneRuntime runtime, CanvasRenderer renderer)
    {
        _runtime = runtime;
        _renderer = renderer;
    }

    public void Read()
    {
        var input = _runtime.Input;
        var pointer = _renderer.WindowToCanvas(Raylib.GetMousePosition());
        input.SetFrame(pointer, Raylib.IsMouseButtonDown(MouseButton.Left), Raylib.GetMouseWheelMove(),
            secondaryDown: Raylib.IsMouseButtonPressed(MouseButton.Right));

        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c >= 32 && c <= 0x10FFFF && (c < 0xD800 || c > 0xDFFF)) input.AddText(char.ConvertFromUtf32(c));

        var modifiers = KeyModifiers.None;
        if (Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift)) modifiers |= KeyModifiers.Shift;
        if (Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl)) modifiers |= KeyModifiers.Control;
        if (_layout.Changed()) _keys = KeyMap(_layout.KeyCodeOf);
        foreach (var (raylib, key) in _keys)
        {
            // Letters and digits are typed text unless Control is held.
            bool typed = key is >= Key.A and <= Key.D9;
            if (typed && !modifiers.HasFlag(KeyModifiers.Control)) continue;
            if (Raylib.IsKeyPressed(raylib) || Raylib.IsKeyPressedRepeat(raylib)) input.AddKey(new KeyPress(key, modifiers));
        }
    }

    public void Dispose() => _layout.Dispose();

    /// <summary>A frame in which the scene gets no input (a host layer has it): the pointer off the canvas, no keys.</summary>
    public void ReadNothing()
    {
        _runtime.Input.SetFrame(new System.Numerics.Vector2(-1, -1), false);
        while (Raylib.GetCharPressed() != 0)
        {
        }
    }

    /// <summary>An I-beam over text inputs, a hand over other controls.</summary>
    public void UpdateCursor()
    {
        if (!_runtime.Input.PointerMoved && !_runtime.Input.MouseUp) return;
        var wanted = _runtime.Ui.Hovered switch
        {
            TextInput => MouseCursor.IBeam,
            Selectable => MouseCursor.PointingHand,
            _ => OverMovable() ? MouseCursor.ResizeAll : MouseCursor.Default,
        };
        if (wanted == _cursor) return;
        _cursor = wanted;
        Raylib.SetMouseCursor(wanted);
    }

    /// <summary>Whether the pointer is on something the fan moves by dragging (a player), with no control over it.</summary>
    private bool OverMovable()
    {
        if (_runtime.Scene is not { } scene) return false;
        var pointer = _runtime.Input.PointerPosition;
        if (UiInput.HitTest(scene, pointer) is not null) return false;
        return Physics2D.OverlapPoint(scene, scene.Camera.ScreenToWorld(pointer)) is { } collider
            && collider.Owner.Components.Any(c => c is IPointerPressHandler);
    }
}

/// <summary>The desktop's clipboard through raylib.</summary>
public sealed class RaylibClipboard : IClipboard
{
    public string Text
    {
        get => Raylib.GetClipboardText_() ?? "";
        set => Raylib.SetClipboardText(value);
    }
}

/// <summary>Measures text the way the renderer draws it, for placing the caret.</summary>
public sealed class TextMeasurer(ITextDrawer text) : ITextMeasurer
{
    public float Width(Kelvora.Engine.Graphics.FontRef font, float size, string s) => text.Measure(font.Slot, s, size).X;

    public float[]? CaretStops(Kelvora.Engine.Graphics.FontRef font, float size, string line) => text.Caret(font.Slot, line, size)?.Stops;
}
