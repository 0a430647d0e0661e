using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace PigGuard.Engine;

public sealed partial class PhysicsWorld
{
    private RigidBody? _sweeper;
    private DynamicTree.RayCastFilterPre? _sweepPre;

    /// <summary>
    /// A safety net under the simulation's continuous detection, which lets a body through when it starts a step
    /// exactly touching a face (seen with a sphere resting its surface on a thin wall and moving at 30 units/s).
    /// After the step, the path of the centre of mass is checked against static and kinematic colliders; a body
    /// found beyond one is put back against it and loses the velocity into its surface.
    /// </summary>
    private void StopTunnelling(RigidBody rb)
    {
        var b = rb.Body!;
        Vector3 now = b.Position;
        var travel = now - rb.PrePosition;
        float length = travel.Length();
        if (b.Shapes.Count == 0 || length < 1e-6f)
            return;
        // a centre that moved less than half the body's smallest half size cannot have crossed a surface it did not
        // already reach that deep into: no ray needed (most steps of a ball that has slowed down)
        float extent = SmallestHalfExtent(b);
        if (length < 0.5f * extent)
            return;
        var dir = travel / length;
        _sweeper = rb;
        _sweepPre ??= SweepFilter;
        bool found = _world.DynamicTree.RayCast(rb.PrePosition, dir, length, _sweepPre, null, out var proxy, out var normal, out float lambda);
        _sweeper = null;
        if (!found || proxy is not RigidBodyShape || lambda <= 0f)
            return;
        // only a centre that ended up past the surface has tunnelled; one that stopped short was stopped by a contact
        if (lambda >= length)
            return;
        var n = Vector3.Normalize((Vector3)normal);
        b.Position = rb.PrePosition + dir * MathF.Max(lambda - extent, 0f);
        Vector3 v = b.Velocity;
        float into = Vector3.Dot(v, n);
        if (into < 0f)
            b.Velocity = v - (1f + b.Restitution) * into * n;
    }

    private bool SweepFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape || !_shapeOwners.TryGetValue(shape.ShapeId, out var c) || c.IsTrigger)
            return false;
        var body = shape.RigidBody;
        return body != _sweeper!.Body && body.MotionType != MotionType.Dynamic;
    }

    private static float SmallestHalfExtent(Jitter2.Dynamics.RigidBody b)
    {
        var box = b.Shapes[0].WorldBoundingBox;
        var min = (Vector3)box.Min;
        var max = (Vector3)box.Max;
        for (int i = 1; i < b.Shapes.Count; i++)
        {
            var other = b.Shapes[i].WorldBoundingBox;
            min = Vector3.Min(min, other.Min);
            max = Vector3.Max(max, other.Max);
        }
        var half = (max - min) * 0.5f;
        return MathF.Min(half.X, MathF.Min(half.Y, half.Z));
    }
}
