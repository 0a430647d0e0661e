namespace PigGuard.Engine;

/// <summary>The scene's sun: its light travels along the transform's forward axis. The first enabled one counts.</summary>
public sealed class DirectionalLight : Behaviour
{
    private RenderSystem? _system;

    public Color Color { get; set; } = Color.White;

    /// <summary>Share of the colour that faces turned away from the light keep, 0..1.</summary>
    public float Ambient { get; set; } = 0.35f;

    public LightSettings Settings => new(Transform.Forward, Color, Math.Clamp(Ambient, 0f, 1f));

    protected override void OnEnable()
    {
        _system ??= RenderSystem.For(SceneObject.World);
        _system?.AddLight(this);
    }

    protected override void OnDisable() => _system?.RemoveLight(this);

    protected override void OnDestroy() => _system?.RemoveLight(this);
}
