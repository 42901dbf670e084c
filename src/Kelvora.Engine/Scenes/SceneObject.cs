namespace Kelvora.Engine.Scenes;

/// <summary>
/// A node of the scene: shown or hidden, with children, a transform and components.
/// A hidden object and everything under it is neither drawn nor given per-frame calls.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    internal SceneObject(Scene scene, string name, SceneObject? parent, Space space)
    {
        Scene = scene;
        Name = name;
        Parent = parent;
        Space = parent?.Space ?? space;
        Transform = new Transform(this);
        ActiveInHierarchy = parent?.ActiveInHierarchy ?? true;
        parent?._children.Add(this);
    }

    public Scene Scene { get; }
    public string Name { get; }
    public string Tag { get; set; } = "";
    public SceneObject? Parent { get; }
    public Space Space { get; }
    public Transform Transform { get; }
    public IReadOnlyList<SceneObject> Children => _children;
    public IReadOnlyList<Component> Components => _components;

    /// <summary>The object's own flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Shown: its own flag and every parent's are on.</summary>
    public bool ActiveInHierarchy { get; private set; }

    /// <summary>The scene's version at the last change to this object itself (its widgets, its transform, shown or hidden).</summary>
    public long OwnVersion { get; internal set; }

    /// <summary>The scene's version at the last change drawn in this object or anything under it.</summary>
    public long SubtreeVersion { get; internal set; }

    /// <summary>
    /// The host may keep this object and everything under it as one picture, drawn again only
    /// when <see cref="SubtreeVersion"/> moves: for large parts of a scene that seldom change
    /// while others move (the stands and the pitch under dragged players).
    /// </summary>
    public bool CachedLayer { get; set; }

    /// <summary>
    /// The host may keep this object and everything under it as a small picture of its own that
    /// moves with it: drawn again only when something under it changes, not when it moves (a
    /// player's card gliding over the pitch). It may then lie on whole pixels of the window.
    /// </summary>
    public bool CachedSprite { get; set; }

    /// <summary>
    /// Drawn in the window and never in a picture of the canvas: what helps the fan work (the
    /// selected player's mark, the name being typed) but is no part of the sheet they save.
    /// </summary>
    public bool WindowOnly { get; set; }

    /// <summary>Something this object draws changed: the host redraws it.</summary>
    public void MarkChanged() => Scene.MarkChanged(this);

    public void Show() => SetActive(true);

    public void Hide() => SetActive(false);

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        Refresh(Parent?.ActiveInHierarchy ?? true);
        Scene.ActivationChanged();
        MarkChanged();
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        component.Attach(this);
        _components.Add(component);
        Scene.Register(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T match) return match;
        return null;
    }

    public override string ToString() => Name;

    private void Refresh(bool parentActive)
    {
        bool now = parentActive && _activeSelf;
        if (now == ActiveInHierarchy) return;
        ActiveInHierarchy = now;
        foreach (var child in _children) child.Refresh(now);
    }
}
