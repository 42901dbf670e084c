using Kelvora.Engine.Graphics;
using Kelvora.Engine.Scenes;

namespace Kelvora.Engine.Widgets;

/// <summary>A component the host draws. Setting a value it already has changes nothing.</summary>
public abstract class Widget : Component
{
    /// <summary>Whether the pointer can hit it (and so not what lies under it).</summary>
    public virtual bool RaycastTarget { get; set; } = true;

    protected void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Owner.MarkChanged();
    }
}

public enum TextAlign
{
    Left,
    Center,
    Right,
}

/// <summary>A line (or lines) of text in its rectangle, vertically centred.</summary>
public sealed class TextLabel : Widget
{
    private string _text = "";
    private RgbaF _color = RgbaF.Black;
    private FontRef _font = FontRef.Default;
    private float _fontSize = 40;
    private TextAlign _alignment = TextAlign.Center;
    private bool _wrap;
    private float _outline;
    private int _lineBreak = -1;

    /// <summary>Distance between the tops of consecutive lines, in multiples of the font size.</summary>
    public const float LineSpacing = 1.25f;

    public TextLabel() => RaycastTarget = false;

    public string Text { get => _text; set => Set(ref _text, value ?? ""); }
    public RgbaF Color { get => _color; set => Set(ref _color, value); }
    public FontRef Font { get => _font; set => Set(ref _font, value); }
    public float FontSize { get => _fontSize; set => Set(ref _fontSize, value); }
    public TextAlign Alignment { get => _alignment; set => Set(ref _alignment, value); }

    /// <summary>Breaks lines at the rectangle's width.</summary>
    public bool Wrap { get => _wrap; set => Set(ref _wrap, value); }

    /// <summary>
    /// Where the text goes on onto a second line: the index of the character that starts it, or
    /// of the space it breaks at, which is not drawn; -1 for none. The text itself stays as it is.
    /// </summary>
    public int LineBreak { get => _lineBreak; set => Set(ref _lineBreak, value); }

    /// <summary>
    /// The width of the rings round every letter, in the label's own pixels; 0 for none. Two
    /// rings (see <see cref="RgbaF.Rings"/>), black and white, so the text reads on any background.
    /// </summary>
    public float Outline { get => _outline; set => Set(ref _outline, value); }
}

/// <summary>A sprite stretched over the rectangle and multiplied by the tint; no sprite draws the tint flat.</summary>
public sealed class Image : Widget
{
    private Sprite? _sprite;
    private RgbaF _tint = RgbaF.White;
    private bool _preserveAspect;
    private float _cornerRadius;
    private float _outlineWidth;
    private RgbaF _outlineTint;

    public Sprite? Sprite { get => _sprite; set => Set(ref _sprite, value); }
    public RgbaF Tint { get => _tint; set => Set(ref _tint, value); }
    public bool PreserveAspect { get => _preserveAspect; set => Set(ref _preserveAspect, value); }

    /// <summary>Rounds the corners of a flat (sprite-less) image, in canvas pixels.</summary>
    public float CornerRadius { get => _cornerRadius; set => Set(ref _cornerRadius, value); }

    /// <summary>A line of this width, in canvas pixels, drawn along a flat image's edge in <see cref="OutlineTint"/>; 0 for none.</summary>
    public float OutlineWidth { get => _outlineWidth; set => Set(ref _outlineWidth, value); }

    public RgbaF OutlineTint { get => _outlineTint; set => Set(ref _outlineTint, value); }

    /// <summary>Whether it puts anything on the screen: a clear tint or a blank sprite draws nothing, and so takes no press.</summary>
    public bool DrawsSomething => _tint.A > 0 && _sprite?.Texture.IsBlank != true;
}

/// <summary>A texture shown over the rectangle as it is.</summary>
public sealed class PictureView : Widget
{
    private Texture? _texture;
    private RgbaF _tint = RgbaF.White;

    public Texture? Texture { get => _texture; set => Set(ref _texture, value); }
    public RgbaF Tint { get => _tint; set => Set(ref _tint, value); }
}

/// <summary>A widget the user works: it can be disabled, hovered, pressed and focused.</summary>
public abstract class Selectable : Widget
{
    private bool _interactable = true;
    private bool _hovered;
    private bool _pressed;
    private bool _focused;

    /// <summary>Enabled for presses.</summary>
    public bool Interactable { get => _interactable; set => Set(ref _interactable, value); }
    public bool Hovered { get => _hovered; internal set => Set(ref _hovered, value); }
    public bool Pressed { get => _pressed; internal set => Set(ref _pressed, value); }
    public bool Focused { get => _focused; internal set => Set(ref _focused, value); }

    private bool _marked;

    /// <summary>Said beside the control when the pointer rests on it: what an icon-only button does.</summary>
    public string? Tooltip { get; set; }

    /// <summary>The current one of its row: the tab of the page shown, the opener of the panel open.</summary>
    public bool Marked { get => _marked; set => Set(ref _marked, value); }
}

/// <summary>Clicked on release over it after a press on it, or by Enter or Space while focused.</summary>
public sealed class Button : Selectable
{
    public Button() => Clicked = new WidgetEvent(this, nameof(Clicked));

    public WidgetEvent Clicked { get; }

    internal void Click() => Clicked.Fire();

    /// <summary>Runs what a click runs, from the program's own commands (a key, a click on the pitch).</summary>
    public void Press() => Clicked.Fire();
}

/// <summary>A choice of entries; <see cref="Changed"/> carries the new index.</summary>
public sealed class Dropdown : Selectable
{
    private readonly List<string> _entries = new();
    private int _value;
    private bool _open;
    private int _firstShown;

    public Dropdown() => Changed = new WidgetEvent<int>(this, nameof(Changed));

    public WidgetEvent<int> Changed { get; }

    public IReadOnlyList<string> Entries => _entries;

    /// <summary>How many entries the open list shows before it scrolls.</summary>
    public int VisibleEntries { get; set; } = 7;

    public RgbaF BackgroundColor { get; set; } = RgbaF.White;
    public RgbaF TextColor { get; set; } = RgbaF.Black;
    public FontRef Font { get; set; } = FontRef.Default;
    public float FontSize { get; set; } = 40;

    /// <summary>A font for each entry, by index (a font list names each font in its own face); entries beyond it use <see cref="Font"/>.</summary>
    public List<FontRef> EntryFonts { get; } = new();

    /// <summary>The font entry <paramref name="index"/> is drawn in.</summary>
    public FontRef FontOf(int index) => index >= 0 && index < EntryFonts.Count ? EntryFonts[index] : Font;

    /// <summary>The selected index; setting another one tells <see cref="Changed"/>.</summary>
    public int Value
    {
        get => _value;
        set
        {
            int v = _entries.Count == 0 ? 0 : Math.Clamp(value, 0, _entries.Count - 1);
            if (v == _value) return;
            _value = v;
            Owner.MarkChanged();
            Changed.Fire(v);
        }
    }

    public bool IsOpen { get => _open; internal set => Set(ref _open, value); }

    /// <summary>The index of the first entry the open list shows.</summary>
    public int FirstShown { get => _firstShown; internal set => Set(ref _firstShown, value); }

    public void SetEntries(IEnumerable<string> entries)
    {
        _entries.Clear();
        _entries.AddRange(entries);
        _value = _entries.Count == 0 ? 0 : Math.Clamp(_value, 0, _entries.Count - 1);
        Owner.MarkChanged();
    }

    public void SetValueWithoutNotify(int value) =>
        Set(ref _value, _entries.Count == 0 ? 0 : Math.Clamp(value, 0, _entries.Count - 1));

    public int ShownCount => Math.Min(VisibleEntries, _entries.Count);

    /// <summary>The open list's rectangle: below the box, or above it when the canvas ends first.</summary>
    public CanvasRect ListRect
    {
        get
        {
            var box = Transform.CanvasRect;
            float h = box.Height * ShownCount;
            float y = box.Bottom + h <= Runtime.CanvasSize.Y ? box.Bottom : box.Y - h;
            return new CanvasRect(box.X, y, box.Width, h);
        }
    }

    /// <summary>The entry under a canvas point of the open list, or -1.</summary>
    public int EntryAt(System.Numerics.Vector2 point)
    {
        var list = ListRect;
        if (!list.Contains(point)) return -1;
        int row = (int)((point.Y - list.Y) / Transform.CanvasRect.Height);
        int index = _firstShown + row;
        return index < _entries.Count ? index : -1;
    }

    internal void Scroll(int rows) =>
        FirstShown = Math.Clamp(_firstShown + rows, 0, Math.Max(0, _entries.Count - ShownCount));

    internal void Open()
    {
        IsOpen = true;
        FirstShown = Math.Clamp(_value - ShownCount / 2, 0, Math.Max(0, _entries.Count - ShownCount));
    }
}

/// <summary>A value between a minimum and a maximum, dragged along a track.</summary>
public sealed class Slider : Selectable
{
    private float _min;
    private float _max = 1;
    private float _value;

    public Slider() => Changed = new WidgetEvent<float>(this, nameof(Changed));

    public WidgetEvent<float> Changed { get; }

    public RgbaF FillColor { get; set; } = new(0.2f, 0.6f, 1f, 1f);

    public float Minimum { get => _min; set { Set(ref _min, value); Value = _value; } }
    public float Maximum { get => _max; set { Set(ref _max, value); Value = _value; } }

    public float Value
    {
        get => _value;
        set
        {
            float v = Math.Clamp(value, Math.Min(_min, _max), Math.Max(_min, _max));
            if (v == _value) return;
            _value = v;
            Owner.MarkChanged();
            Changed.Fire(v);
        }
    }

    /// <summary>Moves the slider to <paramref name="value"/> (clamped to its range) without telling <see cref="Changed"/>.</summary>
    public void SetValueWithoutNotify(float value) => Set(ref _value, Math.Clamp(value, Math.Min(_min, _max), Math.Max(_min, _max)));

    /// <summary>The value's place on the track, 0 to 1.</summary>
    public float Fraction => _max == _min ? 0 : (_value - _min) / (_max - _min);

    internal void SetFromCanvasX(float x)
    {
        var r = Transform.CanvasRect;
        float f = r.Width <= 0 ? 0 : Math.Clamp((x - r.X) / r.Width, 0, 1);
        Value = _min + f * (_max - _min);
    }
}
