using System.Numerics;
using PigGuard.Engine;

/// <summary>
/// A thin slab of turf laid on the top of its box (a platform), so that the top reads as grass while the sides
/// show the platform's own texture of earth. The slab carries no collider: the platform's box stays what the
/// physics sees, and the slab is thin enough that nothing seems to float.
/// </summary>
public sealed class GrassTop : Behaviour
{
    /// <summary>Thickness of the turf in world units.</summary>
    public float Thickness = 0.04f;

    /// <summary>How far the turf reaches past the box's edges on each side, in world units.</summary>
    public float Overhang = 0.04f;

    public Color Color = new(0.45f, 0.72f, 0.33f);

    /// <summary>The slab (made at creation).</summary>
    public SceneObject? Turf { get; private set; }

    protected override void Awake()
    {
        var scale = Transform.LocalScale;
        float sx = MathF.Abs(scale.X) > 1e-6f ? scale.X : 1f;
        float sy = MathF.Abs(scale.Y) > 1e-6f ? scale.Y : 1f;
        float sz = MathF.Abs(scale.Z) > 1e-6f ? scale.Z : 1f;
        var local = new Vector3(1f + 2f * Overhang / sx, Thickness / sy, 1f + 2f * Overhang / sz);
        Turf = LookParts.Add(Transform, "Turf", PrimitiveType.Box, new Material("Turf") { Color = Color },
            new Vector3(0f, 0.5f + local.Y * 0.5f, 0f), local);
    }
}
