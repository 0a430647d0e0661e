/*
 * Supplies the physics world with a box shape and its volume, both computed from one stored size
 * that marks the geometry dirty when set.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace PigGuard.Engine;

/// <summary>A box of <see cref="Size"/> (before the object's scale) around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            GeometryChanged();
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        // Negative sizes are mirrored and flat sides thickened: size (2, 0, -1) at scale 1 gives 2
        // x 0.0001 x 1.
        var s = Vector3.Max(Vector3.Abs(_size) * scale, new Vector3(MinExtent));
        return new BoxShape(s.X, s.Y, s.Z);
    }

    internal override float Volume(Vector3 scale)
    {
        // No minimum here, so a flat box has volume 0.
        var s = Vector3.Abs(_size) * scale;
        return s.X * s.Y * s.Z;
    }
}
