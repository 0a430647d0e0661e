/*
 * Builds the compound shape, mass and surface material of a simulated body from its colliders.
 * SyncBody calls RebuildShapes when the shapes are dirty, and that marks the material dirty so
 * that ApplyBodyMaterial follows. The rebuild takes two passes, because the centre of mass must be
 * known before any shape can be placed around it; _poses carries the measurements between them,
 * index for index with rb.Colliders.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace PigGuard.Engine;

public sealed partial class PhysicsWorld
{
    private struct ColliderPose
    {
        public Vector3 Position;
        public Quaternion Rotation;
        public Vector3 Scale;
        public float Weight;
    }

    /// <summary>
    /// Rebuilds a body's compound shape from its colliders, placed in the body's (unscaled) frame and shifted so
    /// that the centre of mass sits on the simulated body's position: the simulation turns bodies about that point.
    /// </summary>
    private void RebuildShapes(RigidBody rb)
    {
        var b = rb.Body!;
        var t = rb.Transform;
        // Must come before new shapes are made: ForgetShape needs the old shape's id to clear the
        // owner map and the trigger set.
        foreach (var c in rb.Colliders)
            ForgetShape(c);
        b.ClearShapes(MassInertiaUpdateMode.Preserve);

        var inverse = Quaternion.Inverse(t.Rotation);
        var origin = t.Position;
        _poses.Clear();
        Vector3 weighted = Vector3.Zero, plain = Vector3.Zero;
        float totalWeight = 0f;
        foreach (var c in rb.Colliders)
        {
            var ct = c.Transform;
            // Undoes only the body's translation and rotation; its scale stays in the position and
            // size, as the simulated body has none.
            var pose = new ColliderPose
            {
                Position = Vector3.Transform(ct.TransformPoint(c.Center) - origin, inverse),
                Rotation = Quaternion.Normalize(inverse * ct.Rotation * c.AxisRotation),
                Scale = Vector3.Abs(ct.LossyScale),
            };
            // triggers ride along but carry no mass
            pose.Weight = c.IsTrigger ? 0f : MathF.Max(c.Volume(pose.Scale), 1e-9f);
            // The weight is volume, with a tiny floor so that a flat solid collider cannot leave
            // the total at zero.
            weighted += pose.Position * pose.Weight;
            plain += pose.Position;
            totalWeight += pose.Weight;
            _poses.Add(pose);
        }
        // Volumes 1 at x = 0 and 3 at x = 4 put the centre at x = 3. With triggers alone it is the
        // plain average, with no colliders the origin.
        var com = totalWeight > 0f ? weighted / totalWeight : _poses.Count > 0 ? plain / _poses.Count : Vector3.Zero;

        for (int i = 0; i < rb.Colliders.Count; i++)
        {
            var c = rb.Colliders[i];
            var pose = _poses[i];
            var shape = c.CreateShape(pose.Scale);
            var offset = pose.Position - com;
            // W near 1 or -1 both mean no turn, since a quaternion and its negative are the same
            // rotation.
            bool turned = MathF.Abs(MathF.Abs(pose.Rotation.W) - 1f) > 1e-7f;
            RigidBodyShape placed = offset.LengthSquared() < 1e-12f && !turned
                ? shape
                : new TransformedShape(shape, offset, JMatrix.CreateFromQuaternion(pose.Rotation));
            b.AddShape(placed, MassInertiaUpdateMode.Preserve);
            // The placed shape is remembered, not the inner one, because its id is the one
            // contacts and rays bring back.
            RememberShape(c, placed);
            c.BuiltScale = pose.Scale;
            c.GeometryDirty = false;
            c.ChainVersion = ChainVersion(c.Transform, t);
        }
        // Needs all shapes added first: they were added without updating the mass, and the inertia
        // comes from them.
        SetMass(rb);
        rb.CenterOfMass = com;
        rb.BuiltScale = Vector3.Abs(t.LossyScale);
        // Lets SyncLocked skip an unchanged body by checking its own transform alone.
        rb.Lone = rb.Colliders.Count == 1 && rb.Colliders[0].Transform == t;
        rb.ShapesDirty = false;
        rb.MaterialDirty = true;
        // the centre of mass may have moved: place the body again from its transform
        rb.Placed = false;
    }

    private static void SetMass(RigidBody rb)
    {
        try
        {
            rb.Body!.SetMassInertia(rb.Mass);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Log.Warning($"physics: '{rb.Name}' has a degenerate shape ({e.Message}); using a unit inertia");
            // Ones on the diagonal, so the body keeps its mass and can still turn.
            var unit = new JSymmetricMatrix(1f, 0f, 0f, 1f, 0f, 1f);
            rb.Body!.SetMassInertia(unit, rb.Mass, false);
        }
    }

    /// <summary>
    /// Plain mean over solid colliders: frictions 0.2 and 0.6 give 0.4. With triggers alone the
    /// body keeps the values it had.
    /// </summary>
    private static void ApplyBodyMaterial(RigidBody rb)
    {
        float friction = 0f, bounce = 0f;
        int n = 0;
        foreach (var c in rb.Colliders)
        {
            if (c.IsTrigger)
                continue;
            friction += c.Friction;
            bounce += c.Bounciness;
            n++;
        }
        if (n > 0)
            ApplyMaterial(rb.Body!, friction / n, bounce / n);
        rb.MaterialDirty = false;
    }
}
