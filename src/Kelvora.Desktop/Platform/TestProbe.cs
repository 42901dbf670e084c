using System.Globalization;
using System.Numerics;
using Kelvora.Desktop.Rendering;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Widgets;

namespace Kelvora.Desktop.Platform;

/// <summary>
/// Answers the window tests' questions about the running program, a line each on standard input
/// and standard output, when the environment sets <see cref="Variable"/> to 1: where a named
/// object is in the window and what a click there would hit, where the canvas is, how many
/// frames have run. The tests ask the program rather than work out its layout themselves, so
/// they follow the window whatever its layout. Questions are answered on the scene thread,
/// between frames; the program reads nothing else from its input.
/// </summary>
public sealed class TestProbe
{
    public const string Variable = "KELVORA_TEST_PROBE";
    public const string Prefix = "kelvora-probe";

    private readonly SceneRuntime _runtime;
    private readonly CanvasRenderer _renderer;
    private readonly ToastOverlay _messages;
    private readonly TextWriter _answers;

    public TestProbe(SceneRuntime runtime, CanvasRenderer renderer, ToastOverlay messages, TextWriter answers)
    {
        _runtime = runtime;
        _renderer = renderer;
        _messages = messages;
        _answers = answers;
    }

    /// <summary>Starts reading questions when the environment asks for the probe.</summary>
    public static void StartIfAsked(SceneRuntime runtime, CanvasRenderer renderer, ToastOverlay messages)
    {
        if (Environment.GetEnvironmentVariable(Variable) != "1") return;
        var probe = new TestProbe(runtime, renderer, messages, Console.Out);
        var reader = new Thread(() =>
        {
            while (Console.In.ReadLine() is { } question) runtime.Post(() => probe.Answer(question));
        })
        {
            IsBackground = true,
            Name = "test probe",
        };
        reader.Start();
    }

    /// <summary>
    /// "ID frame", "ID canvas", "ID point X Y" (a canvas point), "ID find PATH", "ID buttons PATH"
    /// (the shown buttons under it), "ID choose PATH N" (picks entry N of a dropdown, as a click
    /// in its list would) or "ID message" (where the message on screen lies, in the window, or
    /// "none"); the answer repeats the ID.
    /// </summary>
    public void Answer(string question)
    {
        var words = question.Split(' ', 3);
        if (words.Length < 2) return;
        var answer = (words[1], words.Length > 2 ? words[2] : "") switch
        {
            ("frame", _) => $"frame {_runtime.FrameCount}",
            ("canvas", _) => Canvas(),
            ("point", var point) => Point(point),
            ("find", var path) => Find(path),
            ("buttons", var path) => Buttons(path),
            ("choose", var pick) => Choose(pick),
            ("message", _) => Message(),
            var (other, _) => $"unknown {other}",
        };
        _answers.WriteLine($"{Prefix} {words[0]} {answer}");
        _answers.Flush();
    }

    private string Canvas()
    {
        var r = _renderer.CanvasInWindow();
        return Invariant($"canvas {r.X} {r.Y} {r.Width} {r.Height}");
    }

    private string Point(string point)
    {
        var xy = point.Split(' ');
        var window = _renderer.CanvasToWindow(new Vector2(float.Parse(xy[0], CultureInfo.InvariantCulture), float.Parse(xy[1], CultureInfo.InvariantCulture)));
        return Invariant($"point {window.X} {window.Y}");
    }

    /// <summary>A widget's rectangle, or an object's place on the pitch as a point; whether it is shown, and what a click at its middle hits.</summary>
    private string Find(string path)
    {
        if (_runtime.Scene?.FindPath(path) is not { } obj) return "missing";
        CanvasRect canvas;
        if (obj.GetComponent<Widget>() is { } widget)
        {
            canvas = widget.Transform.CanvasRect;
        }
        else
        {
            var place = obj.Scene.Camera.WorldToScreen(new Vector2(obj.Transform.Position.X, obj.Transform.Position.Y));
            canvas = new CanvasRect(place.X, place.Y, 0, 0);
        }
        var topLeft = _renderer.CanvasToWindow(new Vector2(canvas.X, canvas.Y));
        var bottomRight = _renderer.CanvasToWindow(new Vector2(canvas.X + canvas.Width, canvas.Y + canvas.Height));
        var hit = UiInput.HitTest(obj.Scene, canvas.Center)?.Owner.Name ?? "-";
        return Invariant($"found {topLeft.X} {topLeft.Y} {bottomRight.X - topLeft.X} {bottomRight.Y - topLeft.Y} {(obj.ActiveInHierarchy ? "shown" : "hidden")} {hit}");
    }

    private string Message()
    {
        if (_messages.Box is not { Width: > 0 } box) return "none";
        var topLeft = _renderer.CanvasToWindow(new Vector2(box.X, box.Y));
        var bottomRight = _renderer.CanvasToWindow(new Vector2(box.Right, box.Bottom));
        return Invariant($"message {topLeft.X} {topLeft.Y} {bottomRight.X - topLeft.X} {bottomRight.Y - topLeft.Y}");
    }

    private string Buttons(string path)
    {
        if (_runtime.Scene?.FindPath(path) is not { } root) return "missing";
        var found = new List<string>();
        void Walk(SceneObject obj, string at)
        {
            if (!obj.ActiveInHierarchy) return;
            if (obj.GetComponent<Button>() is { Interactable: true }) found.Add(at);
            foreach (var child in obj.Children) Walk(child, $"{at}/{child.Name}");
        }
        Walk(root, PathOf(root));
        return "buttons " + string.Join(' ', found);
    }

    private static string PathOf(SceneObject obj) => obj.Parent is { } parent ? $"{PathOf(parent)}/{obj.Name}" : obj.Name;

    private string Choose(string pick)
    {
        int space = pick.LastIndexOf(' ');
        if (space < 0 || !int.TryParse(pick[(space + 1)..], CultureInfo.InvariantCulture, out int entry)) return "unknown choose";
        if (_runtime.Scene?.FindPath(pick[..space])?.GetComponent<Dropdown>() is not { } dropdown) return "missing";
        dropdown.Value = entry;
        return Invariant($"chose {dropdown.Value}");
    }

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
