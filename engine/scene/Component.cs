namespace PigGuard.Engine;

/// <summary>A part of a <see cref="SceneObject"/>. Plain components have no lifecycle hooks; see <see cref="Behaviour"/>.</summary>
public abstract class Component : EngineObject
{
    private SceneObject? _sceneObject;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject => _sceneObject ?? NotAttached();

    public Transform Transform => SceneObject.Transform;

    public override string Name
    {
        get => _sceneObject?.Name ?? GetType().Name;
        set => SceneObject.Name = value;
    }

    public string Tag
    {
        get => SceneObject.Tag;
        set => SceneObject.Tag = value;
    }

    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component) where T : class =>
        SceneObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    internal override World? OwnerWorld => _sceneObject?.World;

    // kept out of the getter above, which every transform and component access goes through, so that it stays small
    // enough to be inlined
    private SceneObject NotAttached() => throw new InvalidOperationException($"{GetType().Name} is not attached to an object");

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    /// <summary>Called once, right after the component was added to its object (before any lifecycle hook).</summary>
    internal virtual void OnAttached()
    {
    }

    /// <summary>Called when the object's active-in-hierarchy state changed or the component's own state changed.</summary>
    internal virtual void RefreshLifecycle()
    {
    }

    /// <summary>Runs the teardown of this component; the object removes it from its list afterwards.</summary>
    internal virtual void RunDestroy()
    {
    }

    internal void DestroyComponentNow()
    {
        if (this is Transform)
            throw new InvalidOperationException("a transform is destroyed with its object, not on its own");
        if (IsDestroyed)
            return;
        RunDestroy();
        IsDestroyed = true;
        _sceneObject?.RemoveComponentInternal(this);
    }
}
