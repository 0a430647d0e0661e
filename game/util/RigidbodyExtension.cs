using System.Numerics;
using PigGuard.Engine;

public static class RigidbodyExtension
{
    /// <summary>The body's direction of travel scaled to <paramref name="limit"/>; zero at rest. The body is not changed.</summary>
    public static Vector3 LimitVelocity(this RigidBody rigidbody, float limit) =>
        VectorExtension.Normalized(rigidbody.Velocity) * limit;
}
