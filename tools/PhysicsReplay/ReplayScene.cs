/*
 * Builds a small physics world in code, ticks it a given number of times and reduces the final
 * poses to one hex string, so two runs can be compared by comparing text. Run owns the world and
 * disposes it on return; Build fills it and hands back the transforms of the moving bodies, which
 * Hash reads while the world is still alive. Nothing is kept between calls. Changing a size, a
 * position or the order of creation in Build can change the hash, so results compare only between
 * runs of the same scene and step count.
 */
using System.Numerics;
using PigGuard.Engine;

namespace PigGuard.PhysicsReplay;

/// <summary>
/// A level-like scene (platforms, a drawn wall of box segments, beams, a hanging pig, a fast ball) stepped a
/// fixed number of physics steps; the result is a hash over the bits of every pose, to compare runs.
/// </summary>
public static class ReplayScene
{
    public static string Run(int steps)
    {
        using var world = new World(new ManualTimeSource());
        var bodies = Build(world);
        // With steps at zero or below the loop is skipped and the hash covers the starting poses.
        for (int i = 0; i < steps; i++)
            world.Tick(world.Clock.FixedDeltaTime);
        return Hash(bodies);
    }

    private static List<Transform> Build(World world)
    {
        var poses = new List<Transform>();
        Static(world, "Ground", new Vector3(0, -0.5f, 0), new Vector3(30, 1, 6));
        Static(world, "Platform", new Vector3(4, 2, 0), new Vector3(3, 0.4f, 2));

        var wall = new SceneObject("Wall", world) { Tag = "Drawing", Layer = 2 };
        wall.Transform.Position = new Vector3(-1, 1.5f, 0);
        var wallBody = wall.AddComponent<RigidBody>();
        wallBody.Constraints = (RigidbodyConstraints)56;
        wallBody.Mass = 4f;
        for (int i = 0; i < 12; i++)
        {
            // Segments have colliders but no body of their own and are placed in the wall's local
            // space. The sine bows the column sideways: i = 6 gives a = 1.5 and x of about 0.6, at
            // local y 0.1.
            var seg = new SceneObject($"Segment{i}", world);
            seg.Transform.SetParent(wall.Transform, false);
            float a = i * 0.25f;
            seg.Transform.LocalPosition = new Vector3(MathF.Sin(a) * 0.6f, i * 0.2f - 1.1f, 0);
            seg.Transform.LocalRotation = Rotations.Euler(0, 90, 10 * i);
            seg.Transform.LocalScale = new Vector3(0.2f, 0.2f, 0.3f);
            seg.AddComponent<BoxCollider>();
        }
        poses.Add(wall.Transform);

        for (int i = 0; i < 6; i++)
        {
            var beam = new SceneObject($"Beam{i}", world);
            // Two rows of three: i = 4 gives column 1, row 1, so x = 3.1 and y = 1.0, turned 28
            // degrees.
            beam.Transform.Position = new Vector3(2 + (i % 3) * 1.1f, 0.3f + (i / 3) * 0.7f, 0);
            beam.Transform.Rotation = Rotations.Euler(0, 0, i * 7);
            beam.AddComponent<BoxCollider>().Size = new Vector3(1, 0.3f, 0.5f);
            var rb = beam.AddComponent<RigidBody>();
            rb.Constraints = (RigidbodyConstraints)56;
            poses.Add(beam.Transform);
        }

        var pig = new SceneObject("Pig", world);
        pig.Transform.Position = new Vector3(4, 3, 0);
        pig.AddComponent<SphereCollider>().Radius = 0.4f;
        var pigBody = pig.AddComponent<RigidBody>();
        pigBody.UseGravity = true;
        poses.Add(pig.Transform);

        var ball = new SceneObject("Ball", world);
        ball.Transform.Position = new Vector3(-8, 4, 0);
        ball.AddComponent<SphereCollider>().Radius = 0.25f;
        var ballBody = ball.AddComponent<RigidBody>();
        ballBody.ContinuousDetection = true;
        ballBody.Mass = 3f;
        ballBody.Velocity = new Vector3(14, 2, 0.3f);
        poses.Add(ball.Transform);
        return poses;
    }

    /// <summary>
    /// Adds a collider without a rigid body and returns nothing, so these poses stay out of the
    /// hash.
    /// </summary>
    private static void Static(World world, string name, Vector3 center, Vector3 size)
    {
        var obj = new SceneObject(name, world);
        obj.Transform.Position = center;
        obj.AddComponent<BoxCollider>().Size = size;
    }

    private static string Hash(List<Transform> transforms)
    {
        // FNV-1a over the float bits: any difference in any pose changes it
        ulong h = 14695981039346656037UL;
        foreach (var t in transforms)
        {
            var p = t.Position;
            var q = t.Rotation;
            // Order matters here, both of the components and of the list, since each value is
            // mixed into the running hash.
            foreach (float f in new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W })
            {
                // Raw bits are compared, with no rounding, so even 0 and -0 count as different.
                h ^= BitConverter.SingleToUInt32Bits(f);
                h *= 1099511628211UL;
            }
        }
        return h.ToString("X16");
    }
}
