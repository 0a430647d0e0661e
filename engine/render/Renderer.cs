namespace PigGuard.Engine;

/// <summary>
/// Base of everything the render system draws. Drawn while enabled and its object is active in the
/// hierarchy. Registers itself with its world's <see cref="RenderSystem"/> (adding one with the null backend
/// when the world has none).
/// </summary>
public abstract class Renderer : Behaviour
{
    /// <summary>False hides it without disabling its object.</summary>
    public bool IsVisible => IsActiveAndEnabled;

    protected RenderSystem? System { get; private set; }

    /// <summary>In its render system's draw list.</summary>
    internal bool Listed;

    /// <summary>Its slot in the render system's list while listed.</summary>
    internal int ListIndex = -1;

    protected override void OnEnable()
    {
        System ??= RenderSystem.For(SceneObject.World);
        System?.Add(this);
    }

    protected override void OnDisable() => System?.Remove(this);

    protected override void OnDestroy() => System?.Remove(this);

    /// <summary>Draws this renderer into the current 3D pass.</summary>
    internal abstract void Draw(IGraphicsBackend backend, in CameraView view);
}
