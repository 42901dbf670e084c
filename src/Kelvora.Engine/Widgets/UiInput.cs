using System.Globalization;
using System.Numerics;
using Kelvora.Engine.Input;
using Kelvora.Engine.Scenes;

namespace Kelvora.Engine.Widgets;

/// <summary>
/// Turns the frame's pointer, wheel and keys into widget events: presses, clicks, typing,
/// dropdown and slider changes, drags of interface images, and presses on colliders that no
/// widget covers. Runs once a frame, before any component's frame work.
/// </summary>
public sealed class UiInput
{
    private readonly SceneRuntime _runtime;
    private Selectable? _pressed;
    private Slider? _sliding;
    private SceneObject? _dragging;
    private SceneObject? _colliderPressed;
    private Selectable? _hovered;
    private Selectable? _tipFor;
    private string? _tip;
    private double _hoveredSince;

    /// <summary>How long the pointer rests on a control before its tooltip shows.</summary>
    public const double TooltipDelay = 0.6;

    internal UiInput(SceneRuntime runtime) => _runtime = runtime;

    /// <summary>The control that takes keys; null when none.</summary>
    public Selectable? Focused { get; private set; }

    /// <summary>Whether the focus came from the keyboard (Tab): the host shows a focus ring then.</summary>
    public bool KeyboardFocus { get; private set; }

    /// <summary>The control under the pointer (the host turns the cursor into an I-beam over inputs).</summary>
    public Selectable? Hovered => _hovered;

    /// <summary>
    /// The tooltip of the control the pointer has rested on for <see cref="TooltipDelay"/>: its own
    /// text, or what its shortcut does and the keys; null while there is none to show.
    /// </summary>
    public string? Tooltip
    {
        get
        {
            if (_hovered is not { IsActive: true } control || _pressed is not null || _runtime.Clock.UnscaledTime - _hoveredSince < TooltipDelay) return null;
            // What was shown over a control since the pointer came to rest (a dialog) takes its tip away.
            if (HitTest(control.Scene, _runtime.Input.PointerPosition) != control) return null;
            // Made once for each control rested on: the tip is asked for every frame it shows.
            if (_tipFor != control)
            {
                _tipFor = control;
                _tip = TipOf(control);
            }
            return _tip;
        }
    }

    private string? TipOf(Selectable control)
    {
        var shortcut = control is Button button ? control.Scene.Shortcuts.For(button) ?? _runtime.Shortcuts.For(button) : null;
        return (control.Tooltip, shortcut) switch
        {
            (null, null) => null,
            (null, { } s) => $"{s.Description} ({s.Keys})",
            ({ } text, { } s) => $"{text} ({s.Keys})",
            ({ } text, null) => text,
        };
    }

    /// <summary>Where the tooltip's control is, for the host to place the tooltip by it.</summary>
    public CanvasRect TooltipAnchor => _hovered?.Transform.CanvasRect ?? default;

    /// <summary>The open dropdown, drawn over everything else.</summary>
    public Dropdown? OpenDropdown { get; private set; }

    internal void Reset()
    {
        _pressed = null;
        _sliding = null;
        _dragging = null;
        _colliderPressed = null;
        _hovered = null;
        _tipFor = null;
        Focused = null;
        OpenDropdown = null;
    }

    public void Focus(Selectable? target)
    {
        KeyboardFocus = false;
        if (Focused == target) return;
        var old = Focused;
        Focused = target;
        if (old is not null)
        {
            old.Focused = false;
            if (old is TextInput input) input.EndEdit();
        }
        if (target is not null) target.Focused = true;
    }

    internal void Dispatch(Scene scene)
    {
        var input = _runtime.Input;
        var pointer = input.PointerPosition;
        if (Focused is { IsActive: false }) Focus(null);
        if (OpenDropdown is { IsActive: false }) CloseDropdown();
        // A still pointer with no button change hits what it hit last frame: skip the walk.
        bool pointerActive = input.PointerMoved || input.MouseDown || input.MouseUp || input.Wheel != 0;
        if (!pointerActive && input.Keys.Count == 0) return;
        var hit = pointerActive ? HitTest(scene, pointer) : null;

        if (pointerActive) UpdateHover(hit as Selectable);
        if (input.Wheel != 0) Scroll(scene, pointer, input.Wheel);
        if (input.MouseDown) PointerDown(scene, hit, pointer);
        else if (input.MouseHeld) PointerHeld(pointer, input.PointerMoved);
        if (input.MouseUp) PointerUp(hit);
        // A control that something now covers keeps no keys: they would go to a control the user cannot see.
        if (input.Keys.Count > 0 && Focused is not null && !IsUncovered(Focused)) Focus(null);
        foreach (var key in input.Keys)
        {
            if (key.Text is null) Key(scene, key);
            else if (Focused is TextInput { Interactable: true, IsActive: true } field) field.Insert(key.Text);
        }
    }

    /// <summary>The topmost widget the pointer can hit at a canvas point, or null. What draws nothing is never hit.</summary>
    public static Widget? HitTest(Scene scene, Vector2 point)
    {
        var order = scene.TreeOrder;
        for (int i = order.Count - 1; i >= 0; i--)
        {
            var obj = order[i];
            if (!obj.ActiveInHierarchy) continue;
            var components = obj.Components;
            for (int c = components.Count - 1; c >= 0; c--)
            {
                if (components[c] is Widget { RaycastTarget: true, Enabled: true } w && w.Transform.CanvasRect.Contains(point)
                    && w is not Image { DrawsSomething: false })
                    return w;
            }
        }
        return null;
    }

    /// <summary>
    /// Whether the pointer reaches <paramref name="control"/> at its centre and near each corner:
    /// it is shown, takes presses, and nothing drawn over it catches them first.
    /// </summary>
    public static bool IsUncovered(Selectable control)
    {
        if (!control.IsActive || !control.Interactable || !control.RaycastTarget) return false;
        var r = control.Transform.CanvasRect;
        if (r.Width <= 0 || r.Height <= 0) return false;
        float dx = MathF.Min(r.Width * 0.1f, 12), dy = MathF.Min(r.Height * 0.1f, 12);
        return HitsOwnObject(control, r.Center)
            && HitsOwnObject(control, new Vector2(r.X + dx, r.Y + dy)) && HitsOwnObject(control, new Vector2(r.Right - dx, r.Y + dy))
            && HitsOwnObject(control, new Vector2(r.X + dx, r.Bottom - dy)) && HitsOwnObject(control, new Vector2(r.Right - dx, r.Bottom - dy));
    }

    private static bool HitsOwnObject(Selectable control, Vector2 point)
    {
        for (var o = HitTest(control.Scene, point)?.Owner; o is not null; o = o.Parent)
            if (o == control.Owner) return true;
        return false;
    }

    private void UpdateHover(Selectable? over)
    {
        if (over is { Interactable: false }) over = null;
        if (_hovered == over) return;
        if (_hovered is not null) _hovered.Hovered = false;
        _hovered = over;
        _tipFor = null;
        _hoveredSince = _runtime.Clock.UnscaledTime;
        if (over is not null) over.Hovered = true;
    }

    private void PointerDown(Scene scene, Widget? hit, Vector2 pointer)
    {
        if (OpenDropdown is { } open)
        {
            int entry = open.EntryAt(pointer);
            CloseDropdown();
            if (entry >= 0) open.Value = entry;
            if (entry >= 0 || hit == open) return;
        }
        switch (hit)
        {
            case Selectable { Interactable: false }:
                return;
            case TextInput field:
                Focus(field);
                PlaceCaret(field, pointer);
                return;
            case Dropdown dropdown:
                Focus(dropdown);
                dropdown.Open();
                OpenDropdown = dropdown;
                return;
            case Slider slider:
                Focus(slider);
                _sliding = slider;
                slider.Pressed = true;
                slider.SetFromCanvasX(pointer.X);
                return;
            case Selectable selectable:
                Focus(selectable);
                _pressed = selectable;
                selectable.Pressed = true;
                return;
            case not null:
                Focus(null);
                if (HasDragHandler(hit.Owner)) _dragging = hit.Owner;
                return;
        }
        Focus(null);
        var world = scene.Camera.ScreenToWorld(pointer);
        var collider = Physics2D.OverlapPoint(scene, world);
        if (collider is null) return;
        _colliderPressed = collider.Owner;
        foreach (var c in collider.Owner.Components)
            if (c is IPointerPressHandler handler && c.IsActive)
                GuardCall(c, nameof(IPointerPressHandler.OnPointerPressed), () => handler.OnPointerPressed());
    }

    private void PointerHeld(Vector2 pointer, bool moved)
    {
        if (_sliding is not null && moved) _sliding.SetFromCanvasX(pointer.X);
        if (_dragging is null || !moved) return;
        // Every frame of a drag: an index loop and no closure, so the frame allocates nothing.
        var components = _dragging.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not IDragHandler handler || !components[i].IsActive) continue;
            try
            {
                handler.OnDrag(pointer);
            }
            catch (Exception e)
            {
                Guard.Report(components[i], nameof(IDragHandler.OnDrag), e);
            }
        }
    }

    private void PointerUp(Widget? hit)
    {
        if (_pressed is { } pressed)
        {
            pressed.Pressed = false;
            _pressed = null;
            if (hit == pressed && pressed is Button { Interactable: true, IsActive: true } button) button.Click();
        }
        if (_sliding is not null)
        {
            _sliding.Pressed = false;
            _sliding = null;
        }
        _dragging = null;
        if (_colliderPressed is { } obj)
        {
            _colliderPressed = null;
            foreach (var c in obj.Components)
                if (c is IPointerReleaseHandler handler && c.Enabled)
                    GuardCall(c, nameof(IPointerReleaseHandler.OnPointerReleased), () => handler.OnPointerReleased());
        }
    }

    private void Key(Scene scene, KeyPress key)
    {
        if (OpenDropdown is { } open)
        {
            switch (key.Key)
            {
                case Input.Key.Escape:
                    CloseDropdown();
                    return;
                case Input.Key.Enter or Input.Key.Space:
                    CloseDropdown();
                    return;
                case Input.Key.Up or Input.Key.Down:
                    open.Value += key.Key == Input.Key.Up ? -1 : 1;
                    if (open.Value < open.FirstShown) open.FirstShown = open.Value;
                    if (open.Value >= open.FirstShown + open.ShownCount) open.FirstShown = open.Value - open.ShownCount + 1;
                    return;
            }
        }
        if (key.Key == Input.Key.Tab)
        {
            MoveFocus(scene, key.Shift ? -1 : 1);
            return;
        }
        if (ShortcutFor(scene, key) is { } shortcut)
        {
            RunShortcut(shortcut);
            return;
        }
        switch (Focused)
        {
            case TextInput field when field.Interactable:
                if (key.Key is Input.Key.Enter or Input.Key.Escape) Focus(null);
                else field.HandleKey(key, _runtime.Services.TryGet<IClipboard>() ?? _fallbackClipboard, key.Key is Input.Key.Left or Input.Key.Right ? CaretStops(field) : null);
                return;
            case Button button when button.Interactable && key.Key is Input.Key.Enter or Input.Key.Space:
                button.Click();
                return;
            case Dropdown dropdown when dropdown.Interactable:
                if (key.Key is Input.Key.Enter or Input.Key.Space)
                {
                    dropdown.Open();
                    OpenDropdown = dropdown;
                }
                else if (key.Key is Input.Key.Up or Input.Key.Down) dropdown.Value += key.Key == Input.Key.Up ? -1 : 1;
                return;
            case Slider slider when slider.Interactable:
                float step = (slider.Maximum - slider.Minimum) / 20f;
                if (key.Key is Input.Key.Left or Input.Key.Down) slider.Value -= step;
                else if (key.Key is Input.Key.Right or Input.Key.Up) slider.Value += step;
                else if (key.Key == Input.Key.Home) slider.Value = slider.Minimum;
                else if (key.Key == Input.Key.End) slider.Value = slider.Maximum;
                return;
        }
        if (key.Key == Input.Key.Escape)
        {
            Focus(null);
            Dismiss(scene);
        }
    }

    /// <summary>
    /// The shortcut a key runs: the scene's, else the program's. A focused text field keeps every
    /// key but the shortcuts that work while typing; a focused slider or dropdown keeps plain keys.
    /// </summary>
    private Shortcut? ShortcutFor(Scene scene, KeyPress key)
    {
        var shortcut = scene.Shortcuts.Find(key.Key, key.Modifiers) ?? _runtime.Shortcuts.Find(key.Key, key.Modifiers);
        if (shortcut is null || shortcut.WhileTyping) return shortcut;
        bool fieldHasKeys = Focused is TextInput { Interactable: true }
            || (!key.Control && Focused is Slider { Interactable: true } or Dropdown { Interactable: true });
        return fieldHasKeys ? null : shortcut;
    }

    private void RunShortcut(Shortcut shortcut)
    {
        try
        {
            shortcut.Run();
        }
        catch (Exception e)
        {
            _runtime.Log.Error($"{e.GetType().Name} in the shortcut {shortcut.Keys} ({shortcut.Description}): {e.Message}");
        }
    }

    /// <summary>Presses the close button of the topmost shown layer that Escape puts away.</summary>
    private static void Dismiss(Scene scene)
    {
        var order = scene.TreeOrder;
        for (int i = order.Count - 1; i >= 0; i--)
        {
            if (!order[i].ActiveInHierarchy || order[i].GetComponent<Dismissable>() is not { Enabled: true } layer) continue;
            if (layer.Close is { Interactable: true, IsActive: true } close)
            {
                close.Click();
                return;
            }
        }
    }

    private readonly MemoryClipboard _fallbackClipboard = new();

    /// <summary>The controls Tab walks: the uncovered ones, in reading order (rows from the top, each from the left).</summary>
    public static List<Selectable> TabOrder(Scene scene)
    {
        var candidates = new List<Selectable>();
        foreach (var obj in scene.TreeOrder)
        {
            if (!obj.ActiveInHierarchy) continue;
            foreach (var c in obj.Components)
                if (c is Selectable { Interactable: true, Enabled: true } s && IsUncovered(s)) candidates.Add(s);
        }
        // Stable: controls at the same place keep their tree order.
        return candidates.OrderBy(s => MathF.Round(s.Transform.CanvasRect.Y)).ThenBy(s => s.Transform.CanvasRect.X).ToList();
    }

    private void MoveFocus(Scene scene, int direction)
    {
        var candidates = TabOrder(scene);
        if (candidates.Count == 0) return;
        int at = Focused is null ? -1 : candidates.IndexOf(Focused);
        int next = at < 0 ? (direction > 0 ? 0 : candidates.Count - 1) : (at + direction + candidates.Count) % candidates.Count;
        Focus(candidates[next]);
        KeyboardFocus = true;
        if (candidates[next] is TextInput field) field.SelectAll();
    }

    private void Scroll(Scene scene, Vector2 pointer, float wheel)
    {
        int rows = wheel > 0 ? -(int)MathF.Ceiling(wheel) : (int)MathF.Ceiling(-wheel);
        if (OpenDropdown is { } open && open.ListRect.Contains(pointer))
        {
            open.Scroll(rows);
            return;
        }
        var order = scene.TreeOrder;
        for (int i = order.Count - 1; i >= 0; i--)
        {
            var obj = order[i];
            if (!obj.ActiveInHierarchy || obj.GetComponent<Widget>() is not { } w || !w.Transform.CanvasRect.Contains(pointer)) continue;
            for (var o = obj; o is not null; o = o.Parent)
                foreach (var c in o.Components)
                    if (c is IScrollHandler handler && c.IsActive)
                    {
                        GuardCall(c, nameof(IScrollHandler.OnScroll), () => handler.OnScroll(wheel));
                        return;
                    }
            return;
        }
    }

    private void CloseDropdown()
    {
        if (OpenDropdown is not null) OpenDropdown.IsOpen = false;
        OpenDropdown = null;
    }

    /// <summary>
    /// Puts the caret on the character boundary nearest the click, in the text as it was last
    /// drawn (scrolled). In text that runs left to right the width of a prefix only grows
    /// with its length, so a binary search finds the spot with a few measures of the text;
    /// in text with right-to-left letters the host says where each caret place is drawn.
    /// </summary>
    private void PlaceCaret(TextInput field, Vector2 pointer)
    {
        var measurer = _runtime.Services.TryGet<ITextMeasurer>();
        var text = field.Text;
        if (measurer is null)
        {
            field.MoveCaret(text.Length);
            return;
        }
        var rect = field.Transform.CanvasRect;
        float x = pointer.X - rect.X - TextInputLayout.Padding(field) + field.DrawnScroll;
        if (CaretStops(field) is { } stops)
        {
            int closest = text.Length;
            for (int b = 0; b < text.Length; b += StringInfo.GetNextTextElementLength(text, b))
                if (MathF.Abs(stops[b] - x) < MathF.Abs(stops[closest] - x)) closest = b;
            field.MoveCaret(closest);
            return;
        }
        float Width(int length) => measurer.Width(field.Font, field.FontSize, text[..length]);
        int before = 0, after = text.Length;
        if (Width(after) <= x) before = after;
        // Invariant: the prefix of length 'before' ends left of x, that of length 'after' right of it.
        while (after - before > 1)
        {
            int middle = (before + after) / 2;
            if (Width(middle) <= x) before = middle;
            else after = middle;
        }
        int nearest = after > before && Width(after) - x < x - Width(before) ? after : before;
        field.MoveCaret(nearest);
    }

    /// <summary>Where the host draws each caret place of the field's text, when it is not simply left to right.</summary>
    private float[]? CaretStops(TextInput field) =>
        _runtime.Services.TryGet<ITextMeasurer>()?.CaretStops(field.Font, field.FontSize, field.Text) is { } stops && stops.Length == field.Text.Length + 1
            ? stops
            : null;

    private static bool HasDragHandler(SceneObject obj)
    {
        foreach (var c in obj.Components)
            if (c is IDragHandler) return true;
        return false;
    }

    private static void GuardCall(Component c, string operation, Action call)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            Guard.Report(c, operation, e);
        }
    }
}

/// <summary>Where the host draws an input's text, so a click lands on the caret it shows.</summary>
public static class TextInputLayout
{
    public static float Padding(TextInput field) => field.FontSize * 0.4f;

    /// <summary>
    /// How far the host draws the text shifted left, kept in the field: moved only as far as the
    /// caret (<paramref name="caretX"/> into the text) needs to show, so a click does not make
    /// the text jump under the pointer, and never past the end of the text.
    /// </summary>
    public static float Scroll(TextInput field, float width, float caretX, float textWidth)
    {
        float inner = width - 2 * Padding(field) - 4;
        float scroll = field.DrawnScroll;
        if (caretX - scroll > inner) scroll = caretX - inner;
        if (caretX < scroll) scroll = caretX;
        field.DrawnScroll = Math.Clamp(scroll, 0, MathF.Max(0, textWidth - inner));
        return field.DrawnScroll;
    }
}
