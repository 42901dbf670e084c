using Kelvora.Engine.Input;
using Kelvora.Engine.Tasks;
using Kelvora.Engine.Widgets;

namespace Kelvora.Engine.Scenes;

/// <summary>
/// A loaded scene: its objects in tree order, its components, its camera and its tasks.
/// Built once by a registered builder, then fixed: components show and hide objects but
/// never add or remove them, so the walks below need no snapshots.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();
    private readonly List<Component> _components = new();
    private readonly List<Component> _frameWork = new();
    private readonly List<Component> _afterFrameWork = new();
    private readonly List<Component> _unstarted = new();
    // Counts shows, hides and enablings: the unstarted (most of a sheet's controls, in closed
    // panels) are looked over again only after one, not every frame.
    private long _activations;
    private long _startsLookedAt = -1;
    private readonly List<Animator> _animators = new();
    private List<SceneObject>? _treeOrder;

    internal Scene(SceneRuntime runtime, string name)
    {
        Runtime = runtime;
        Name = name;
        Camera = new Camera(this);
        Tasks = new SceneTasks(this);
    }

    public string Name { get; }
    public SceneRuntime Runtime { get; }
    public Camera Camera { get; }
    public IReadOnlyList<SceneObject> Roots => _roots;
    public IReadOnlyList<Component> Components => _components;
    internal SceneTasks Tasks { get; }

    /// <summary>The scene's own shortcuts; its builder adds them.</summary>
    public ShortcutMap Shortcuts { get; } = new();

    private float? _viewWidth;

    /// <summary>
    /// How wide the window's view of the scene is, in canvas pixels: the canvas, or more when the
    /// scene lays controls beside it. The height is the canvas's; pictures are the canvas alone.
    /// </summary>
    public float ViewWidth
    {
        get => _viewWidth ?? Runtime.CanvasSize.X;
        set
        {
            if (_viewWidth == value) return;
            _viewWidth = value;
            MarkChanged();
        }
    }

    /// <summary>Moves whenever anything drawn changes; the host redraws only when it moved.</summary>
    public long Version { get; private set; }

    /// <summary>
    /// The <see cref="Version"/> of the last change not tied to one object: anything may have
    /// changed then, so every kept layer is stale.
    /// </summary>
    public long WholeVersion { get; private set; }

    /// <summary>Whether the builder is still running; bindings may only be made then.</summary>
    public bool IsBuilding { get; internal set; } = true;

    /// <summary>Something drawn changed, anywhere: the host redraws all of it.</summary>
    public void MarkChanged()
    {
        Version++;
        WholeVersion = Version;
    }

    /// <summary>Something drawn in <paramref name="obj"/> changed: it, and every object above it, carry the new version.</summary>
    internal void MarkChanged(SceneObject obj)
    {
        Version++;
        obj.OwnVersion = Version;
        for (var o = obj; o is not null; o = o.Parent) o.SubtreeVersion = Version;
    }

    public SceneObject CreateObject(string name, SceneObject? parent = null, Space space = Space.World)
    {
        if (!IsBuilding) throw new InvalidOperationException($"scene '{Name}' is built; objects are made only by its builder");
        if (parent is not null && parent.Scene != this) throw new ArgumentException("the parent belongs to another scene", nameof(parent));
        var obj = new SceneObject(this, name, parent, space);
        if (parent is null) _roots.Add(obj);
        _treeOrder = null;
        MarkChanged();
        return obj;
    }

    /// <summary>Every object, parents before children, siblings in order: the draw order.</summary>
    public IReadOnlyList<SceneObject> TreeOrder
    {
        get
        {
            if (_treeOrder is null)
            {
                _treeOrder = new List<SceneObject>();
                foreach (var root in _roots) Collect(root, _treeOrder);
            }
            return _treeOrder;
        }
    }

    /// <summary>The scene's component of class <typeparamref name="T"/>: the first in tree order, or null.</summary>
    public T? FindComponent<T>() where T : class
    {
        foreach (var obj in TreeOrder)
        {
            var c = obj.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>The first shown object (tree order) that carries <paramref name="tag"/>, or null.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (var obj in TreeOrder)
            if (obj.ActiveInHierarchy && obj.Tag == tag) return obj;
        return null;
    }

    /// <summary>The object named <paramref name="name"/>, first in tree order, or null.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var obj in TreeOrder)
            if (obj.Name == name) return obj;
        return null;
    }

    /// <summary>
    /// The object at a path of names from a root ("UI/EditPanel/Close"), or, for a bare name,
    /// the first object of that name; null when there is none.
    /// </summary>
    public SceneObject? FindPath(string path)
    {
        if (!path.Contains('/')) return Find(path);
        var names = path.Split('/');
        var obj = _roots.FirstOrDefault(r => r.Name == names[0]);
        for (int i = 1; obj is not null && i < names.Length; i++)
            obj = obj.Children.FirstOrDefault(c => c.Name == names[i]);
        return obj;
    }

    internal void Register(Component component)
    {
        if (!IsBuilding) throw new InvalidOperationException($"scene '{Name}' is built; components are added only by its builder");
        _components.Add(component);
        if (component.Overrides.HasFlag(Lifecycle.Frame)) _frameWork.Add(component);
        if (component.Overrides.HasFlag(Lifecycle.AfterFrame)) _afterFrameWork.Add(component);
        _unstarted.Add(component);
        _activations++;
        if (component is Animator animator) _animators.Add(animator);
    }

    /// <summary>An object was shown or hidden, or a component enabled or disabled: one may be ready to start.</summary>
    internal void ActivationChanged() => _activations++;

    internal void RunCreation()
    {
        foreach (var c in _components)
            if (c.Overrides.HasFlag(Lifecycle.Created)) Guard.Call(c, nameof(Component.OnCreated), static c => c.OnCreated());
    }

    /// <summary>Ends the scene: its tasks stop, and every component that asked is told, in creation order.</summary>
    internal void RunSceneEnd()
    {
        Tasks.Clear();
        foreach (var c in _components)
            if (c.Overrides.HasFlag(Lifecycle.SceneEnd)) Guard.Call(c, nameof(Component.OnSceneEnd), static c => c.OnSceneEnd());
    }

    /// <summary>Starts every component whose object is shown and that has not started yet.</summary>
    internal void RunStarts()
    {
        if (_unstarted.Count == 0 || _startsLookedAt == _activations) return;
        // A start that shows or enables something counts, so the next frame looks again.
        _startsLookedAt = _activations;
        int kept = 0;
        // Index loop: a start may show an object whose components then start in this same pass.
        for (int i = 0; i < _unstarted.Count; i++)
        {
            var c = _unstarted[i];
            if (!c.IsActive)
            {
                _unstarted[kept++] = c;
                continue;
            }
            c.Started = true;
            if (c.Overrides.HasFlag(Lifecycle.Start)) Guard.Call(c, nameof(Component.OnStart), static c => c.OnStart());
        }
        _unstarted.RemoveRange(kept, _unstarted.Count - kept);
    }

    internal void RunFrameWork()
    {
        foreach (var c in _frameWork)
        {
            if (!c.Started || !c.IsActive) continue;
            try
            {
                c.OnFrame();
            }
            catch (Exception e)
            {
                Guard.Report(c, nameof(Component.OnFrame), e);
            }
        }
    }

    internal void RunAnimators(float deltaTime)
    {
        foreach (var a in _animators)
        {
            if (!a.Started || !a.IsActive) continue;
            try
            {
                a.Evaluate(deltaTime);
            }
            catch (Exception e)
            {
                Guard.Report(a, nameof(Animator.Evaluate), e);
            }
        }
    }

    internal void RunAfterFrameWork()
    {
        foreach (var c in _afterFrameWork)
        {
            if (!c.Started || !c.IsActive) continue;
            try
            {
                c.OnAfterFrame();
            }
            catch (Exception e)
            {
                Guard.Report(c, nameof(Component.OnAfterFrame), e);
            }
        }
    }

    private static void Collect(SceneObject obj, List<SceneObject> into)
    {
        into.Add(obj);
        foreach (var child in obj.Children) Collect(child, into);
    }
}
