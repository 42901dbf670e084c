using System.Collections.Concurrent;
using System.Reflection;
using Kelvora.Engine.Diagnostics;
using Kelvora.Engine.Tasks;

namespace Kelvora.Engine.Scenes;

/// <summary>
/// A unit of behaviour on a scene object. The runtime calls, each through its guard:
/// <see cref="OnCreated"/> once after the whole scene is built and wired,
/// <see cref="OnStart"/> once before the component's first frame (once its object is shown),
/// <see cref="OnFrame"/> every frame while shown, then <see cref="OnAfterFrame"/>;
/// <see cref="OnSceneEnd"/> once when another scene replaces its scene or the program quits.
/// </summary>
public abstract class Component
{
    private static readonly ConcurrentDictionary<Type, Lifecycle> LifecycleOf = new();
    private SceneObject? _owner;
    private bool _enabled = true;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject Owner => _owner ?? throw new InvalidOperationException("the component is not attached to an object");

    public Transform Transform => Owner.Transform;
    public Scene Scene => Owner.Scene;
    public SceneRuntime Runtime => Owner.Scene.Runtime;
    protected DebugLog Log => Owner.Scene.Runtime.Log;

    /// <summary>A disabled component gets no start and no frame calls.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            _owner?.Scene.ActivationChanged();
        }
    }

    /// <summary>Whether its start work has run (it runs once, when the object is first shown).</summary>
    public bool Started { get; internal set; }

    /// <summary>Shown and enabled: the runtime calls its frame work.</summary>
    public bool IsActive => Enabled && Owner.ActiveInHierarchy;

    internal Lifecycle Overrides { get; private set; }

    protected internal virtual void OnCreated() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnAfterFrame() { }

    /// <summary>
    /// The scene is going: let go of anything outside it that holds this component (an event of
    /// a process-wide service), and keep what must outlive it. No frame follows.
    /// </summary>
    protected internal virtual void OnSceneEnd() { }

    /// <summary>Runs <paramref name="routine"/> now up to its first wait; it resumes on the scene thread.</summary>
    protected void StartTask(IEnumerator<Wait?> routine, string name) => Scene.Tasks.Start(this, name, routine);

    internal void Attach(SceneObject owner)
    {
        _owner = owner;
        Overrides = LifecycleOf.GetOrAdd(GetType(), Inspect);
    }

    private static Lifecycle Inspect(Type type)
    {
        Lifecycle result = 0;
        if (Overridden(type, nameof(OnCreated))) result |= Lifecycle.Created;
        if (Overridden(type, nameof(OnStart))) result |= Lifecycle.Start;
        if (Overridden(type, nameof(OnFrame))) result |= Lifecycle.Frame;
        if (Overridden(type, nameof(OnAfterFrame))) result |= Lifecycle.AfterFrame;
        if (Overridden(type, nameof(OnSceneEnd))) result |= Lifecycle.SceneEnd;
        return result;
    }

    private static bool Overridden(Type type, string name) =>
        type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)!.DeclaringType != typeof(Component);
}

[Flags]
internal enum Lifecycle
{
    Created = 1,
    Start = 2,
    Frame = 4,
    AfterFrame = 8,
    SceneEnd = 16,
}
