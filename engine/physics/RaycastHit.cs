using System.Numerics;

namespace PigGuard.Engine;

/// <summary>The nearest thing a ray met.</summary>
public struct RaycastHit
{
    public Collider Collider { get; internal set; }

    /// <summary>Where the ray met the collider's surface, in world space.</summary>
    public Vector3 Point { get; internal set; }

    /// <summary>The surface normal at <see cref="Point"/> (zero when the ray started inside the collider).</summary>
    public Vector3 Normal { get; internal set; }

    /// <summary>Distance from the ray's origin to <see cref="Point"/>, in world units.</summary>
    public float Distance { get; internal set; }

    /// <summary>The rigid body the collider belongs to, or null for a static collider.</summary>
    public readonly RigidBody? RigidBody => Collider?.AttachedRigidBody;

    /// <summary>The transform of the rigid body's object if there is one, else the collider's own.</summary>
    public readonly Transform? Transform => RigidBody?.Transform ?? Collider?.Transform;
}
