using System.Numerics;
using Kelvora.Engine.Diagnostics;
using Kelvora.Engine.Input;
using Kelvora.Engine.Platform;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Storage;
using Kelvora.Engine.Widgets;
using Kelvora.Platform;
using Kelvora.Platform.Ads;

namespace Kelvora.Testing;

/// <summary>
/// Runs scenes headless for tests: builds a fixture or a shipped scene, steps frames with a
/// chosen elapsed time, and drives the real input path (pointer, keys, typed text).
/// </summary>
public sealed class TestHost
{
    public const float Frame = 1f / 60f;

    /// <summary>Where this test run's folders go; removed when the run ends.</summary>
    private static readonly string SettingsRoot = SettingsRootForThisRun();

    private Vector2 _pointer;
    private bool _held;

    /// <param name="fakes">
    /// Adds to or replaces the services this host starts with (a fake platform and clipboard, folders
    /// of its own, and the real versions the composition fills in), before they are composed.
    /// </param>
    public TestHost(Func<TestHost, KelvoraServices, KelvoraServices>? fakes = null) : this(NewPaths(), fakes) { }

    /// <summary>A host over the folders of an earlier one: the program started again on the same files.</summary>
    public TestHost(AppPaths paths, Func<TestHost, KelvoraServices, KelvoraServices>? fakes = null)
    {
        LogSink = new MemoryLogSink();
        Runtime = new SceneRuntime(new DebugLog(LogSink));
        Paths = paths;
        var services = new KelvoraServices { Paths = Paths, Platform = Platform, Clipboard = Clipboard, PictureClipboard = PictureClipboard, ShippedScenes = false };
        Services = KelvoraServices.Compose(Runtime, fakes?.Invoke(this, services) ?? services);
    }

    /// <summary>What the composition registered, its defaults filled in.</summary>
    public KelvoraServices Services { get; }

    /// <summary>The folders of this host, under the run's temporary folder; nothing makes them until used.</summary>
    public AppPaths Paths { get; }

    /// <summary>A host with one fixture scene, loaded and not yet stepped.</summary>
    public TestHost(Action<Scene> fixture, string sceneName = "Fixture", Func<TestHost, KelvoraServices, KelvoraServices>? fakes = null, AppPaths? paths = null)
        : this(paths ?? NewPaths(), fakes)
    {
        Runtime.Register(sceneName, fixture);
        Load(sceneName);
    }

    public SceneRuntime Runtime { get; }
    public MemoryLogSink LogSink { get; }
    public FakePlatform Platform { get; } = new();
    public MemoryClipboard Clipboard { get; } = new();
    public MemoryPictureClipboard PictureClipboard { get; } = new();

    /// <summary>The settings, over a file in a fresh temporary folder that the first write makes.</summary>
    public SettingsStore Settings => Services.Settings!;

    /// <summary>The local ads SDK, unless the host was given another.</summary>
    public LocalAdsSdk Ads => Services.Ads as LocalAdsSdk
        ?? throw new InvalidOperationException("this host was given an ads SDK of its own; the test keeps it");

    public Scene Scene => Runtime.Scene ?? throw new InvalidOperationException("no scene is loaded");

    public IEnumerable<string> Errors => LogSink.Of(LogLevel.Error).Select(e => e.Text);
    public IEnumerable<string> Infos => LogSink.Of(LogLevel.Info).Select(e => e.Text);

    public void Load(string sceneName)
    {
        if (!Runtime.LoadSceneNow(sceneName))
            throw new InvalidOperationException($"scene '{sceneName}' did not load: {string.Join(" | ", Errors)}");
    }

    /// <summary>
    /// Runs <paramref name="frames"/> frames of <paramref name="seconds"/> real seconds each, then
    /// lets the settings writer finish, so what the frames flushed is on disk.
    /// </summary>
    public void Step(int frames = 1, float seconds = Frame)
    {
        for (int i = 0; i < frames; i++)
        {
            Runtime.Input.SetFrame(_pointer, _held);
            Runtime.RunFrame(seconds);
        }
        Settings.WaitForWrites();
    }

    /// <summary>
    /// Runs frames, a millisecond of wall time apart, until <paramref name="done"/> holds: for work
    /// a worker finishes (a save's encoding and writing). Fails after ten seconds.
    /// </summary>
    public void StepUntil(Func<bool> done, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!done())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"{what} did not happen within 10 s");
            Thread.Sleep(1);
            Step();
        }
    }

    /// <summary>Runs frames until <paramref name="totalSeconds"/> of real time have passed.</summary>
    public void StepSeconds(float totalSeconds, float seconds = Frame) =>
        Step((int)MathF.Ceiling(totalSeconds / seconds - 1e-4f), seconds);

    /// <summary>Fresh folders under the run's temporary folder.</summary>
    public static AppPaths NewPaths() => AppPaths.UnderOneFolder(Path.Combine(SettingsRoot, Guid.NewGuid().ToString("N")));

    private static string SettingsRootForThisRun()
    {
        var root = Path.Combine(Path.GetTempPath(), $"kelvora-tests-{Environment.ProcessId}");
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                Directory.Delete(root, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Nothing was written (no folder), or the machine cleans its temporary folder anyway.
            }
        };
        return root;
    }

    public void PointerTo(Vector2 canvasPoint) => _pointer = canvasPoint;

    /// <summary>Moves the pointer and holds or releases the primary button for the next frame.</summary>
    public void Pointer(Vector2 canvasPoint, bool held)
    {
        _pointer = canvasPoint;
        _held = held;
        Step();
    }

    /// <summary>Turns the wheel by <paramref name="steps"/> (positive scrolls up) over a canvas point, for one frame.</summary>
    public void Wheel(Vector2 canvasPoint, float steps)
    {
        _pointer = canvasPoint;
        Runtime.Input.SetFrame(_pointer, _held, steps);
        Runtime.RunFrame(Frame);
    }

    /// <summary>A click in the middle of the widget, through hit testing: fails when something covers it.</summary>
    public void Click(Widget widget)
    {
        var centre = widget.Transform.CanvasRect.Center;
        var hit = UiInput.HitTest(Scene, centre);
        if (hit != widget)
            throw new InvalidOperationException($"a click on '{widget.Owner.Name}' lands on '{hit?.Owner.Name ?? "nothing"}'");
        Pointer(centre, true);
        Pointer(centre, false);
    }

    public void Click(Vector2 canvasPoint)
    {
        Pointer(canvasPoint, true);
        Pointer(canvasPoint, false);
    }

    /// <summary>Clicks into the input, selects all, types <paramref name="text"/> and presses Enter.</summary>
    public void Type(TextInput input, string text, bool pressEnter = true)
    {
        Click(input);
        Key(Engine.Input.Key.A, KeyModifiers.Control);
        Runtime.Input.AddText(text);
        if (text.Length == 0) Runtime.Input.AddKey(new KeyPress(Engine.Input.Key.Delete));
        if (pressEnter) Runtime.Input.AddKey(new KeyPress(Engine.Input.Key.Enter));
        Step();
    }

    /// <summary>Queues a key for the next frame (stepped by the caller, or by <see cref="Type"/>).</summary>
    public void Key(Key key, KeyModifiers modifiers = KeyModifiers.None) => Runtime.Input.AddKey(new KeyPress(key, modifiers));

    public void PressKey(Key key, KeyModifiers modifiers = KeyModifiers.None)
    {
        Key(key, modifiers);
        Step();
    }

    /// <summary>Opens the dropdown with a click and clicks entry <paramref name="index"/> in its list.</summary>
    public void Select(Dropdown dropdown, int index)
    {
        Click(dropdown);
        if (!dropdown.IsOpen) throw new InvalidOperationException($"dropdown '{dropdown.Owner.Name}' did not open");
        while (index < dropdown.FirstShown) dropdown.Scroll(-1);
        while (index >= dropdown.FirstShown + dropdown.ShownCount) dropdown.Scroll(1);
        var list = dropdown.ListRect;
        float row = dropdown.Transform.CanvasRect.Height;
        Click(new Vector2(list.X + list.Width / 2, list.Y + (index - dropdown.FirstShown + 0.5f) * row));
    }

    /// <summary>Presses the slider's track where <paramref name="value"/> lies.</summary>
    public void Slide(Slider slider, float value)
    {
        var r = slider.Transform.CanvasRect;
        float f = slider.Maximum == slider.Minimum ? 0 : (value - slider.Minimum) / (slider.Maximum - slider.Minimum);
        Click(new Vector2(r.X + f * r.Width, r.Y + r.Height / 2));
    }
}
