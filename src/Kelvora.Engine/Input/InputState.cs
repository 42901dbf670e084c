using System.Numerics;

namespace Kelvora.Engine.Input;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Cancelled,
}

public readonly record struct Touch(int FingerId, Vector2 Position, TouchPhase Phase);

/// <summary>Keys the widgets understand; the host maps its own key codes onto them.</summary>
public enum Key
{
    Backspace,
    Delete,
    Left,
    Right,
    Up,
    Down,
    Home,
    End,
    PageUp,
    PageDown,
    Enter,
    Escape,
    Tab,
    Space,
    // Letters and digits lie together, A to D9: the host passes them on only with Ctrl, as shortcuts.
    A,
    C,
    N,
    O,
    Q,
    S,
    V,
    X,
    Y,
    Z,
    D0,
    D1,
    D2,
    D3,
    D4,
    D5,
    D6,
    D7,
    D8,
    D9,
    F1,
    F11,
}

[Flags]
public enum KeyModifiers
{
    None = 0,
    Shift = 1,
    Control = 2,
}

/// <summary>A key pressed, or text typed (when <see cref="Text"/> is not null), in the order they came.</summary>
public readonly record struct KeyPress(Key Key, KeyModifiers Modifiers = KeyModifiers.None, string? Text = null)
{
    public static KeyPress Typed(string text) => new(default, KeyModifiers.None, text);

    public bool Shift => Modifiers.HasFlag(KeyModifiers.Shift);
    public bool Control => Modifiers.HasFlag(KeyModifiers.Control);
}

/// <summary>
/// This frame's input, in canvas pixels (top-left origin). The host (or a test) fills it
/// before each frame; components read it. Without real touches, the primary mouse button
/// acts as the first touch, as on a touch-screen laptop.
/// </summary>
public sealed class InputState
{
    private readonly List<Touch> _touches = new();
    private readonly List<KeyPress> _keys = new();
    private bool _mouseWasHeld;
    private Vector2 _lastPointer;

    /// <summary>The pointer's position on the canvas.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>The primary button went down in this frame.</summary>
    public bool MouseDown { get; private set; }

    /// <summary>The primary button is held.</summary>
    public bool MouseHeld { get; private set; }

    /// <summary>The primary button was released in this frame.</summary>
    public bool MouseUp { get; private set; }

    /// <summary>Wheel steps this frame; positive scrolls up.</summary>
    public float Wheel { get; private set; }

    public bool PointerMoved { get; private set; }

    /// <summary>The secondary (right) button went down in this frame.</summary>
    public bool SecondaryDown { get; private set; }

    public int TouchCount => _touches.Count;

    public Touch GetTouch(int index) => _touches[index];

    /// <summary>Keys pressed and text typed this frame, in order.</summary>
    public IReadOnlyList<KeyPress> Keys => _keys;

    /// <summary>The host's report for one frame. Real touches, when given, replace the mouse-as-touch.</summary>
    public void SetFrame(Vector2 pointer, bool primaryHeld, float wheel = 0, IReadOnlyList<Touch>? touches = null, bool secondaryDown = false)
    {
        SecondaryDown = secondaryDown;
        PointerMoved = pointer != _lastPointer;
        PointerPosition = pointer;
        MouseDown = primaryHeld && !_mouseWasHeld;
        MouseUp = !primaryHeld && _mouseWasHeld;
        MouseHeld = primaryHeld;
        Wheel = wheel;
        _touches.Clear();
        if (touches is { Count: > 0 })
        {
            _touches.AddRange(touches);
        }
        else if (MouseDown || MouseHeld || MouseUp)
        {
            var phase = MouseDown ? TouchPhase.Began : MouseUp ? TouchPhase.Ended : PointerMoved ? TouchPhase.Moved : TouchPhase.Stationary;
            _touches.Add(new Touch(0, pointer, phase));
        }
        _mouseWasHeld = primaryHeld;
        _lastPointer = pointer;
    }

    public void AddKey(KeyPress key) => _keys.Add(key);

    public void AddText(string text)
    {
        if (!string.IsNullOrEmpty(text)) _keys.Add(KeyPress.Typed(text));
    }

    /// <summary>Takes this frame's pointer, touches, wheel and keys from the scene: a layer over it had them.</summary>
    internal void Withhold()
    {
        MouseDown = false;
        MouseHeld = false;
        MouseUp = false;
        SecondaryDown = false;
        PointerMoved = false;
        Wheel = 0;
        _touches.Clear();
        _keys.Clear();
    }

    /// <summary>Forgets this frame's keys and text; the runtime calls it after the frame.</summary>
    internal void EndFrame()
    {
        _keys.Clear();
    }
}
