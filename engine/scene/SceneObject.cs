namespace PigGuard.Engine;

/// <summary>
/// An object of the scene: a name, a tag, a layer, an active flag, a <see cref="Transform"/> and components.
/// Created in <see cref="World.Current"/> unless a world is given; <see cref="CreateAsset"/> makes one that
/// belongs to no world (a template's master copy), whose components never run.
/// </summary>
public sealed partial class SceneObject : EngineObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = new();
    private string _name;
    private int _layer;
    private bool _activeSelf = true;
    private bool _activeInHierarchy;

    public SceneObject(string name = "SceneObject")
        : this(name, World.Current ?? throw new InvalidOperationException("no world is current; create a World first"))
    {
    }

    public SceneObject(string name, World? world)
    {
        _name = name;
        World = world;
        Transform = new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        _activeInHierarchy = world is not null;
        if (world is not null)
        {
            world.ObjectsCreated++;
            world.AddRoot(this);
        }
    }

    /// <summary>A world-less object, the master copy of a template: never awoken, never drawn, never simulated.</summary>
    public static SceneObject CreateAsset(string name) => new(name, null);

    /// <summary>The world this object lives in, or null for template master copies.</summary>
    public World? World { get; }

    public Transform Transform { get; }

    public override string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    public string Tag { get; set; } = Untagged;

    /// <summary>Physics and ray-cast layer, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31)
                throw new ArgumentOutOfRangeException(nameof(value), value, "layers are 0 to 31");
            _layer = value;
        }
    }

    /// <summary>Kept when the world loads another scene.</summary>
    public bool IsPersistent { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and all its parents.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed)
            return;
        _activeSelf = active;
        UiChanges.Touch();
        RefreshActiveInHierarchy();
    }

    internal override World? OwnerWorld => World;

    internal void OnParentChanged(bool wasRoot)
    {
        if (World is null)
            return;
        bool isRoot = Transform.Parent is null;
        if (wasRoot && !isRoot)
            World.RemoveRoot(this);
        else if (!wasRoot && isRoot)
            World.AddRoot(this);
    }

    /// <summary>Recomputes active-in-hierarchy for this subtree and runs the enable/disable hooks that follow.</summary>
    internal void RefreshActiveInHierarchy()
    {
        if (World is null)
            return;
        var parent = Transform.Parent;
        bool now = _activeSelf && (parent is null || parent.SceneObject._activeInHierarchy);
        if (now == _activeInHierarchy)
            return;
        _activeInHierarchy = now;
        // the transform alone has no lifecycle to run
        if (_components.Count > 1)
        {
            ForEachComponentCopy((self: this, now), static (component, s) =>
            {
                if (!s.self.IsDestroyed && s.self._activeInHierarchy == s.now)
                    component.RefreshLifecycle();
            });
        }
        ForEachChildCopy(static child => child.RefreshActiveInHierarchy());
    }

    /// <summary>Runs the lifecycle of every component in this subtree that has not caught up (after a template build).</summary>
    internal void RefreshSubtree()
    {
        ForEachComponentCopy(0, static (component, _) => component.RefreshLifecycle());
        ForEachChildCopy(static child => child.RefreshSubtree());
    }

    // Both walks run over copies taken into pooled arrays, so that an object switched on and off during play allocates
    // nothing, while the hooks they run may add or remove components and children.
    private void ForEachComponentCopy<TState>(TState state, Action<Component, TState> action)
    {
        int count = _components.Count;
        var components = System.Buffers.ArrayPool<Component>.Shared.Rent(count);
        _components.CopyTo(components);
        try
        {
            for (int i = 0; i < count; i++)
                action(components[i], state);
        }
        finally
        {
            Array.Clear(components, 0, count);
            System.Buffers.ArrayPool<Component>.Shared.Return(components);
        }
    }

    private void ForEachChildCopy(Action<SceneObject> action)
    {
        var children = Transform.Children;
        int count = children.Count;
        if (count == 0)
            return;
        var copy = System.Buffers.ArrayPool<Transform>.Shared.Rent(count);
        for (int i = 0; i < count; i++)
            copy[i] = children[i];
        try
        {
            for (int i = 0; i < count; i++)
                action(copy[i].SceneObject);
        }
        finally
        {
            Array.Clear(copy, 0, count);
            System.Buffers.ArrayPool<Transform>.Shared.Return(copy);
        }
    }

    internal void RemoveComponentInternal(Component component)
    {
        _components.Remove(component);
        ComponentsChanged();
    }

    internal void DestroyNow()
    {
        if (IsDestroyed)
            return;
        // hooks first, on the whole subtree, while every object still reads as alive
        RunTeardown();
        MarkDestroyed();
        var parent = Transform.Parent;
        if (parent is not null)
            parent.DetachChildForDestroy(Transform);
        else
            World?.RemoveRoot(this);
        Transform.ClearParentForDestroy();
    }

    private void RunTeardown()
    {
        foreach (var c in _components.ToArray())
        {
            if (!c.IsDestroyed)
                c.RunDestroy();
        }
        foreach (var child in Transform.Children.ToArray())
            child.SceneObject.RunTeardown();
    }

    private void MarkDestroyed()
    {
        IsDestroyed = true;
        _activeInHierarchy = false;
        foreach (var c in _components)
            c.IsDestroyed = true;
        foreach (var child in Transform.Children)
            child.SceneObject.MarkDestroyed();
    }
}
