/*
 * Builds the scene objects a screen is made of and returns the component, or the object itself for
 * roots and groups, so the caller can wire it further. A scene starts with the root from Canvas,
 * then passes that object, or one nested in it, as the parent of the next control. Every builder
 * creates its object, sets its rectangle through Place, and only then adds and fills in
 * components. No state is kept here, and sizes are worked out once, so a later change to a
 * parent's size is not followed.
 */
using System.Numerics;
using Kelvora.Engine.Graphics;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Widgets;

namespace Kelvora.App.Scenes;

/// <summary>
/// Small builders for the scenes' controls. Canvas objects are placed by their top-left corner,
/// relative to their parent's top-left corner, in canvas pixels.
/// </summary>
public static class Ui
{
    /// <summary>The root of a scene's controls: the whole 1080 x 1920 canvas.</summary>
    public static SceneObject Canvas(Scene scene, string name = "Canvas")
    {
        var root = scene.CreateObject(name, null, Space.Screen);
        Place(root, 0, 0, scene.Runtime.CanvasSize.X, scene.Runtime.CanvasSize.Y);
        return root;
    }

    /// <summary>An empty canvas object: a group to show or hide together.</summary>
    public static SceneObject Group(SceneObject parent, string name, float x = 0, float y = 0, float w = 0, float h = 0)
    {
        var obj = parent.Scene.CreateObject(name, parent);
        // A zero width or height means "the rest of the parent", each decided separately: at x =
        // 40 in a parent 1080 wide, w becomes 1040. The parent must therefore have its size
        // already, and a group of zero size cannot be asked for.
        Place(obj, x, y, w == 0 ? parent.Transform.Size.X - x : w, h == 0 ? parent.Transform.Size.Y - y : h);
        return obj;
    }

    public static Image Panel(SceneObject parent, string name, float x, float y, float w, float h, RgbaF color, float radius = Theme.Radius)
    {
        var obj = parent.Scene.CreateObject(name, parent);
        Place(obj, x, y, w, h);
        var image = obj.AddComponent<Image>();
        image.Tint = color;
        image.CornerRadius = radius;
        return image;
    }

    public static Image Picture(SceneObject parent, string name, float x, float y, float w, float h, Sprite? sprite, bool blocksPointer = false)
    {
        var obj = parent.Scene.CreateObject(name, parent);
        Place(obj, x, y, w, h);
        var image = obj.AddComponent<Image>();
        image.Sprite = sprite;
        image.PreserveAspect = true;
        // Off unless asked for, so a decorative picture does not take the pointer from a control
        // it covers.
        image.RaycastTarget = blocksPointer;
        return image;
    }

    public static TextLabel Label(SceneObject parent, string name, float x, float y, float w, float h, string text,
        float size = Theme.BodySize, RgbaF? color = null, TextAlign align = TextAlign.Center)
    {
        var obj = parent.Scene.CreateObject(name, parent);
        Place(obj, x, y, w, h);
        var label = obj.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        // The default colour is a static field, not a constant, so it cannot be a parameter
        // default; null stands in for it.
        label.Color = color ?? Theme.Text;
        label.Alignment = align;
        return label;
    }

    /// <summary>A rounded button with a centred caption; returns the button (its image is on the same object).</summary>
    public static Button Button(SceneObject parent, string name, float x, float y, float w, float h, string caption,
        RgbaF? fill = null, RgbaF? textColor = null, float size = Theme.BodySize)
    {
        var image = Panel(parent, name, x, y, w, h, fill ?? Theme.PanelRaised);
        var button = image.Owner.AddComponent<Button>();
        // The caption is a child at (0, 0) with the button's own size, so Label's default
        // alignment centres it. An empty caption creates no child at all.
        if (caption.Length > 0) Label(image.Owner, "Caption", 0, 0, w, h, caption, size, textColor ?? Theme.Text);
        return button;
    }

    public static TextInput Input(SceneObject parent, string name, float x, float y, float w, float h, string placeholder,
        string text = "", float size = Theme.BodySize)
    {
        var obj = parent.Scene.CreateObject(name, parent);
        Place(obj, x, y, w, h);
        var input = obj.AddComponent<TextInput>();
        input.Placeholder = placeholder;
        // Sets the starting text without raising the change notification, so building the input
        // does not count as typing.
        input.SetTextWithoutNotify(text);
        input.FontSize = size;
        // Dark on light, the reverse of Label's default.
        input.TextColor = Theme.Ink;
        input.BackgroundColor = Theme.Field;
        return input;
    }

    public static Dropdown Dropdown(SceneObject parent, string name, float x, float y, float w, float h, IEnumerable<string> entries)
    {
        var obj = parent.Scene.CreateObject(name, parent);
        Place(obj, x, y, w, h);
        var dropdown = obj.AddComponent<Dropdown>();
        dropdown.SetEntries(entries);
        dropdown.BackgroundColor = Theme.Field;
        dropdown.TextColor = Theme.Ink;
        return dropdown;
    }

    public static Slider Slider(SceneObject parent, string name, float x, float y, float w, float h, float min, float max, float value)
    {
        var obj = parent.Scene.CreateObject(name, parent);
        Place(obj, x, y, w, h);
        var slider = obj.AddComponent<Slider>();
        slider.Minimum = min;
        slider.Maximum = max;
        // Set after both limits, so the value meets the caller's range and not the component's
        // initial one.
        slider.Value = value;
        slider.FillColor = Theme.Accent;
        return slider;
    }

    public static void Place(SceneObject obj, float x, float y, float w, float h)
    {
        // A zero pivot makes the position below refer to the top-left corner, which Group's and
        // Button's arithmetic relies on.
        obj.Transform.Pivot = Vector2.Zero;
        obj.Transform.LocalPosition = new Vector3(x, y, 0);
        obj.Transform.Size = new Vector2(w, h);
    }
}
