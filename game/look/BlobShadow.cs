using System.Numerics;
using PigGuard.Engine;

/// <summary>
/// A soft round shadow on the platform under its object: a flat quad with the shadow picture, placed each
/// frame on the top of the highest platform piece below the object (on its turf, when it has one), sized to the object's footprint and
/// fading as the object rises. It reads only transforms (no ray casts), so it never touches the physics.
/// The object is taken to be one of the built-in unit shapes (box, sphere), scaled by its transform.
/// </summary>
public sealed class BlobShadow : Behaviour
{
    private const float Lift = 0.015f;
    private const float RescanSeconds = 1f;

    public Texture? ShadowTexture;

    /// <summary>Added to the footprint on each side, in world units.</summary>
    public float Margin = 0.25f;

    /// <summary>Darkness right on the ground (multiplies the picture's own alpha).</summary>
    public float Opacity = 0.85f;

    /// <summary>Height above the ground at which the shadow has faded out.</summary>
    public float FadeHeight = 6f;

    private readonly List<Platforms> _grounds = new();
    private SceneObject? _shadow;
    private Material? _material;
    private float _rescan;

    /// <summary>The quad showing the shadow (made at start).</summary>
    public SceneObject? Shadow => _shadow;

    protected override void Start()
    {
        _material = new Material("BlobShadow") { Lit = false, MainTexture = ShadowTexture, Color = new Color(1f, 1f, 1f, Opacity) };
        _shadow = new SceneObject(SceneObject.Name + "Shadow", SceneObject.World);
        // beside the object rather than below it, so that its turning does not turn the shadow
        var root = Transform.Root;
        if (root != Transform)
            _shadow.Transform.SetParent(root, false);
        _shadow.AddComponent<MeshFilter>().SharedMesh = LookParts.Shared(PrimitiveType.Quad);
        _shadow.AddComponent<MeshRenderer>().SharedMaterial = _material;
        Place();
    }

    protected override void LateUpdate() => Place();

    protected override void OnEnable() => _shadow?.SetActive(true);

    protected override void OnDisable()
    {
        if (_shadow.IsAlive())
            _shadow!.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (_shadow.IsAlive())
            EngineObject.Destroy(_shadow!);
    }

    private void Place()
    {
        if (_shadow is null || _material is null)
            return;
        _rescan -= SceneObject.World!.Clock.UnscaledDeltaTime;
        if (_rescan <= 0f || _grounds.Exists(g => !g.IsAlive()))
        {
            _rescan = RescanSeconds;
            _grounds.Clear();
            SceneObject.World.FindAll(_grounds);
        }
        var (min, max) = WorldBox(Transform);
        float? ground = GroundBelow(min, max);
        if (ground is not float top || min.Y - top > FadeHeight)
        {
            _shadow.Transform.LocalScale = Vector3.Zero;
            return;
        }
        float height = MathF.Max(0f, min.Y - top);
        float fade = 1f - height / FadeHeight;
        var centre = (min + max) * 0.5f;
        _shadow.Transform.Position = new Vector3(centre.X, top + Lift, centre.Z);
        // the quad faces -z; a quarter turn about x lays it face up
        _shadow.Transform.Rotation = Rotations.Euler(90f, 0f, 0f);
        float grow = 1f + 0.15f * height;
        _shadow.Transform.LocalScale = new Vector3((max.X - min.X + 2f * Margin) * grow, (max.Z - min.Z + Margin) * grow, 1f);
        _material.Color = new Color(1f, 1f, 1f, Opacity * fade);
    }

    /// <summary>The top of the highest platform piece under the footprint that is not above the object's bottom.</summary>
    private float? GroundBelow(Vector3 min, Vector3 max)
    {
        float? best = null;
        float x = (min.X + max.X) * 0.5f;
        foreach (var g in _grounds)
        {
            if (!g.IsAlive() || !g.IsActiveAndEnabled)
                continue;
            var (gMin, gMax) = WorldBox(g.Transform);
            // a platform's turf lies on its box
            float top = gMax.Y + (g.GetComponent<GrassTop>() is { } turf ? turf.Thickness : 0f);
            if (x < gMin.X || x > gMax.X || top > min.Y + 0.05f)
                continue;
            if (best is null || top > best)
                best = top;
        }
        return best;
    }

    /// <summary>World bounds of a unit box centred on the transform (a unit sphere's box too).</summary>
    internal static (Vector3 Min, Vector3 Max) WorldBox(Transform t)
    {
        var m = t.LocalToWorldMatrix;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f);
            var p = Vector3.Transform(corner, m);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }
}
