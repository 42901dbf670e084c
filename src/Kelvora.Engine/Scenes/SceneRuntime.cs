using System.Collections.Concurrent;
using System.Numerics;
using Kelvora.Engine.Diagnostics;
using Kelvora.Engine.Input;
using Kelvora.Engine.Platform;
using Kelvora.Engine.Widgets;

namespace Kelvora.Engine.Scenes;

/// <summary>
/// Runs the app on one thread. Each <see cref="RunFrame"/>, in this order:
/// 1. take the frame's input, deliver callbacks posted from other threads, and update the
///    screen layers (a layer covering the screen takes the frame's input from the scene);
/// 2. dispatch widget events (presses, edits, dropdowns, sliders, colliders, drags);
/// 3. start the components that have not started yet (shown object, enabled);
/// 4. frame work of every shown component, then the animators;
/// 5. resume tasks whose wait (next frame, scene-clock seconds, a .NET task) is over;
/// 6. after-frame work;
/// 7. draw the scene into the canvas;
/// 8. resume tasks waiting for the end of the frame (a capture reads the drawn canvas here);
/// 9. present; then, if a scene load was asked for, end the scene (its components hear
///    OnSceneEnd) and replace it.
/// </summary>
public sealed class SceneRuntime
{
    [ThreadStatic] private static SceneRuntime? _current;

    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Type[]> _needs = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<Action> _posted = new();
    private readonly List<IScreenLayer> _layers = new();
    private string? _pendingLoad;

    public SceneRuntime(DebugLog log, IRenderer? renderer = null)
    {
        Log = log;
        Renderer = renderer ?? new NoRenderer();
        Ui = new UiInput(this);
    }

    public DebugLog Log { get; }
    public IRenderer Renderer { get; set; }
    public ServiceRegistry Services { get; } = new();
    public InputState Input { get; } = new();
    public UiInput Ui { get; }

    /// <summary>Shortcuts of the whole program (help, full screen, quit); a scene's own come first.</summary>
    public ShortcutMap Shortcuts { get; } = new();

    /// <summary>The app's time; its speed outlives scene changes.</summary>
    public SceneClock Clock { get; } = new();

    /// <summary>Frames a second the host aims for; outlives scene changes.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>The canvas in pixels: the app's screen, whatever the window's size.</summary>
    public Vector2 CanvasSize { get; set; } = new(1080, 1920);

    /// <summary>The window's size in its own pixels, as the host last saw it: what a scene's layout reads.</summary>
    public Vector2 WindowSize { get; set; } = new(1080, 1920);

    public Scene? Scene { get; private set; }

    public long FrameCount { get; private set; }

    public IReadOnlyCollection<string> SceneNames => _builders.Keys;

    /// <summary>
    /// The runtime whose frame, scene build or <see cref="AsCurrent"/> block runs on this thread;
    /// null outside them. For the few parts that are reached by a static call, not through a component.
    /// </summary>
    public static SceneRuntime? Current => _current;

    /// <summary>Makes this the <see cref="Current"/> runtime until the scope is disposed.</summary>
    public CurrentScope AsCurrent()
    {
        var before = _current;
        _current = this;
        return new CurrentScope(before);
    }

    internal static void Restore(SceneRuntime? before) => _current = before;

    /// <param name="needs">The services the scene's components ask for: a load is refused while one is missing.</param>
    public void Register(string sceneName, Action<Scene> builder, params Type[] needs)
    {
        _builders[sceneName] = builder;
        _needs[sceneName] = needs;
    }

    /// <summary>One line for every service a registered scene needs and the registry lacks, by scene name.</summary>
    public IEnumerable<string> MissingServices() =>
        _needs.Keys.Order(StringComparer.Ordinal).SelectMany(MissingServices);

    private IEnumerable<string> MissingServices(string sceneName) =>
        _needs[sceneName].Where(need => !Services.Has(need))
            .Select(need => $"the scene '{sceneName}' needs the service {need.Name}, and none is registered: the composition registers one before the first scene");

    /// <summary>Asks for <paramref name="sceneName"/> to replace the scene at the end of this frame.</summary>
    public void LoadScene(string sceneName) => _pendingLoad = sceneName;

    /// <summary>Builds <paramref name="sceneName"/> now and makes it current: for the first scene.</summary>
    public bool LoadSceneNow(string sceneName)
    {
        if (!_builders.TryGetValue(sceneName, out var builder))
        {
            Log.Error($"there is no scene named '{sceneName}' (known: {string.Join(", ", _builders.Keys.Order())}); the current scene stays");
            return false;
        }
        if (MissingServices(sceneName).FirstOrDefault() is { } missing)
        {
            Log.Error(missing);
            return false;
        }
        using var current = AsCurrent();
        var scene = new Scene(this, sceneName);
        try
        {
            builder(scene);
        }
        catch (Exception e)
        {
            Log.Error($"scene '{sceneName}' could not be built, the current scene stays: {e.Message}");
            return false;
        }
        scene.IsBuilding = false;
        Scene?.RunSceneEnd();
        Ui.Reset();
        Scene = scene;
        scene.RunCreation();
        return true;
    }

    /// <summary>Ends the current scene for good (the program quits): its components are told, as on a scene change.</summary>
    public void EndScene()
    {
        Scene?.RunSceneEnd();
        Scene = null;
    }

    /// <summary>Builds a scene without making it current: for checking every shipped scene.</summary>
    public Scene Build(string sceneName)
    {
        using var current = AsCurrent();
        var scene = new Scene(this, sceneName);
        _builders[sceneName](scene);
        scene.IsBuilding = false;
        return scene;
    }

    /// <summary>Adds a layer over every scene (an advert); like the runtime, it outlives scene changes.</summary>
    public void AddScreenLayer(IScreenLayer layer) => _layers.Add(layer);

    /// <summary>Runs <paramref name="callback"/> on the scene thread before the next frame's work; safe from any thread.</summary>
    public void Post(Action callback) => _posted.Enqueue(callback);

    /// <summary>One frame: <paramref name="realSeconds"/> of real time have passed since the last.</summary>
    public void RunFrame(float realSeconds)
    {
        using var current = AsCurrent();
        FrameCount++;
        Clock.Advance(realSeconds);
        while (_posted.TryDequeue(out var callback))
        {
            try
            {
                callback();
            }
            catch (Exception e)
            {
                Log.Error($"{e.GetType().Name} in a posted callback: {e.Message}");
            }
        }
        if (UpdateLayers()) Input.Withhold();
        var scene = Scene;
        if (scene is not null)
        {
            Ui.Dispatch(scene);
            scene.RunStarts();
            scene.RunFrameWork();
            scene.RunAnimators(Clock.DeltaTime);
            scene.Tasks.ResumeReady();
            scene.RunAfterFrameWork();
            Renderer.Render(scene);
            scene.Tasks.ResumeEndOfFrame();
        }
        Input.EndFrame();
        Renderer.Present();
        if (_pendingLoad is { } name)
        {
            _pendingLoad = null;
            LoadSceneNow(name);
        }
    }

    /// <summary>Updates every layer; true when one of them covers the screen.</summary>
    private bool UpdateLayers()
    {
        bool covered = false;
        foreach (var layer in _layers)
        {
            try
            {
                covered |= layer.Update(Clock.UnscaledDeltaTime, Input);
            }
            catch (Exception e)
            {
                Log.Error($"{e.GetType().Name} in the screen layer {layer.GetType().Name}: {e.Message}");
            }
        }
        return covered;
    }
}

/// <summary>Puts back the runtime that was current before <see cref="SceneRuntime.AsCurrent"/>.</summary>
public readonly struct CurrentScope : IDisposable
{
    private readonly SceneRuntime? _before;

    internal CurrentScope(SceneRuntime? before) => _before = before;

    public void Dispose() => SceneRuntime.Restore(_before);
}
