using System.Numerics;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Widgets;
using Kelvora.Testing;

namespace Kelvora.App.Tests;

/// <summary>
/// Builds the small scenes the component tests drive. Each widget gets a canvas cell of its own,
/// so a click lands on the widget meant; plain objects sit at the origin, so widgets under them
/// keep their cells.
/// </summary>
internal sealed class Fixture(Scene scene)
{
    private const int Columns = 5;
    private const int Rows = 20;
    private int _cells;

    public SceneObject Object(string name, SceneObject? parent = null, bool shown = true)
    {
        var obj = scene.CreateObject(name, parent, Space.Screen);
        obj.SetActive(shown);
        return obj;
    }

    /// <summary>Objects named <paramref name="name"/>0, 1, …, as a list a component is wired to.</summary>
    public List<SceneObject?> Objects(string name, int count, bool shown = true) =>
        Enumerable.Range(0, count).Select(i => (SceneObject?)Object($"{name}{i}", shown: shown)).ToList();

    public T Widget<T>(string name, SceneObject? parent = null) where T : Component, new()
    {
        int cell = _cells++;
        if (cell >= Columns * Rows) throw new InvalidOperationException("the fixture has no free cell left");
        var obj = scene.CreateObject(name, parent, Space.Screen);
        obj.Transform.Pivot = Vector2.Zero;
        obj.Transform.LocalPosition = new Vector3(cell % Columns * 216, cell / Columns * 96, 0);
        obj.Transform.Size = new Vector2(200, 80);
        return obj.AddComponent<T>();
    }

    public TextLabel Label(string name, string text = "", SceneObject? parent = null)
    {
        var label = Widget<TextLabel>(name, parent);
        label.Text = text;
        return label;
    }

    public TextInput Input(string name, string text = "", SceneObject? parent = null)
    {
        var input = Widget<TextInput>(name, parent);
        input.SetTextWithoutNotify(text);
        return input;
    }

    public Image Image(string name, SceneObject? parent = null) => Widget<Image>(name, parent);

    /// <summary>A button for each operation of <paramref name="target"/>, bound to it.</summary>
    public Dictionary<string, Button> Buttons(Component target, params string[] operations)
    {
        var buttons = new Dictionary<string, Button>();
        foreach (var operation in operations)
        {
            var button = Widget<Button>($"{target.GetType().Name}.{operation}");
            button.Clicked.Bind(target, operation);
            buttons[operation] = button;
        }
        return buttons;
    }
}

internal static class FixtureExtensions
{
    /// <summary>Clicks the buttons of the operations, in order.</summary>
    public static void Press(this TestHost host, Dictionary<string, Button> buttons, params string[] operations)
    {
        foreach (var operation in operations) host.Click(buttons[operation]);
    }

    /// <summary>Which of the objects are shown (their own flag), as '1' and '0' in order.</summary>
    public static string Shown(params SceneObject?[] objects) =>
        string.Concat(objects.Select(o => o!.ActiveSelf ? '1' : '0'));

    public static string Shown(IEnumerable<SceneObject?> objects) => Shown(objects.ToArray());
}

/// <summary>Runs the code between its making and its disposal in another regional format.</summary>
internal sealed class CultureScope : IDisposable
{
    private readonly System.Globalization.CultureInfo _before = System.Globalization.CultureInfo.CurrentCulture;

    public CultureScope(string name) =>
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.GetCultureInfo(name);

    public void Dispose() => System.Globalization.CultureInfo.CurrentCulture = _before;
}
