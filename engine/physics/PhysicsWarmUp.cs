using System.Diagnostics;
using System.Numerics;

namespace PigGuard.Engine;

/// <summary>
/// Runs the physics a level meets once, in a world of its own, so that the runtime has compiled (and, for the
/// hottest code, optimised) the contact code before the first shot of the process: a held compound wall made
/// physical, beams, a pig, a fast ball with continuous detection carried and then let go into the wall, a capsule,
/// a trigger, contact reports, ray casts and removals. Without it the first impact of a fresh process runs the
/// simulation's narrow phase through its first compilation, a frame of 10 to 20 ms.
/// <para>Safe on a background thread: everything it builds belongs to its own world, which is made on the calling
/// thread so that it never becomes the current world behind the game's back. It leaves no object, system or
/// static behind.</para>
/// </summary>
public static class PhysicsWarmUp
{
    private const float Dt = 0.02f;

    /// <summary>Starts the warm-up on a background thread. Call before the game's own world is made.</summary>
    public static Task Start(int rounds = 2)
    {
        var previous = World.Current;
        var world = new World(new ManualTimeSource());
        // the constructor made it current: give that back at once, before anything else can make objects
        World.RestoreCurrent(previous, world);
        return Task.Run(() =>
        {
            var watch = Stopwatch.StartNew();
            try
            {
                Run(world, rounds);
                Log.Debug($"physics warm-up: {rounds} rounds in {watch.Elapsed.TotalMilliseconds:F0} ms");
            }
            catch (Exception e)
            {
                // a warm-up that fails costs the first shot a hitch, nothing more
                Log.Warning($"physics warm-up stopped: {e.Message}");
            }
            finally
            {
                world.Dispose();
            }
        });
    }

    /// <summary>The warm-up itself, on the calling thread, into <paramref name="world"/>.</summary>
    public static void Run(World world, int rounds)
    {
        var physics = PhysicsWorld.Of(world);
        for (int r = 0; r < rounds; r++)
        {
            var root = new SceneObject("WarmUp", world);
            Build(world, root.Transform, out var wall, out var beams, out var ball);
            for (int i = 0; i < 20; i++)
            {
                // the ball carried along its arc by its transform, the way a shot starts
                ball.Transform.Position += new Vector3(0.2f, 0f, 0f);
                physics.FixedStep(Dt);
            }
            wall.IsKinematic = false;
            wall.UseGravity = true;
            foreach (var beam in beams)
                beam.IsKinematic = false;
            var ballBody = ball.GetComponent<RigidBody>()!;
            ballBody.IsKinematic = false;
            ballBody.Velocity = new Vector3(14f, 1f, 0f);
            for (int i = 0; i < 100; i++)
            {
                physics.FixedStep(Dt);
                physics.Raycast(new Vector3(0f, 8f, 0f), -Vector3.UnitY, out _, 20f, Physics.AllLayers);
            }
            EngineObject.DestroyImmediate(root);
            physics.FixedStep(Dt);
        }
    }

    private static void Build(World world, Transform root, out RigidBody wall, out List<RigidBody> beams, out SceneObject ball)
    {
        SceneObject Make(string name, Vector3 position)
        {
            var o = new SceneObject(name, world);
            o.Transform.SetParent(root, false);
            o.Transform.Position = position;
            return o;
        }

        Make("Ground", new Vector3(0f, -0.5f, 0f)).AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 4f);
        Make("Platform", new Vector3(3f, 1f, 0f)).AddComponent<BoxCollider>().Size = new Vector3(3f, 0.4f, 2f);
        Make("Trigger", new Vector3(-8f, 1f, 0f)).AddComponent<BoxCollider>().IsTrigger = true;

        var wallObject = Make("Wall", new Vector3(1.5f, 2f, 0f));
        wall = wallObject.AddComponent<RigidBody>();
        wall.IsKinematic = true;
        wall.UseGravity = false;
        wall.Constraints = (RigidbodyConstraints)56;
        for (int i = 0; i < 12; i++)
        {
            var seg = new SceneObject($"Segment{i}", world);
            seg.Transform.SetParent(wallObject.Transform, false);
            seg.Transform.LocalPosition = new Vector3(MathF.Sin(i * 0.3f) * 0.8f, i * 0.15f - 0.8f, 0f);
            seg.Transform.LocalRotation = Rotations.Euler(0f, 90f, 8f * i);
            seg.Transform.LocalScale = new Vector3(0.3f, 0.3f, 0.4f);
            seg.AddComponent<BoxCollider>();
            seg.AddComponent<ContactListener>();
        }

        beams = new List<RigidBody>();
        for (int i = 0; i < 3; i++)
        {
            var beam = Make($"Beam{i}", new Vector3(4f + i * 0.2f, 1.4f + i * 0.31f, 0f));
            beam.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.3f, 0.5f);
            var body = beam.AddComponent<RigidBody>();
            body.IsKinematic = true;
            body.Constraints = (RigidbodyConstraints)56;
            beams.Add(body);
        }

        var pig = Make("Pig", new Vector3(3f, 1.7f, 0f));
        pig.AddComponent<SphereCollider>().Radius = 0.4f;
        pig.AddComponent<RigidBody>();
        pig.AddComponent<ContactListener>();

        var capsule = Make("Capsule", new Vector3(-3f, 1f, 0f));
        capsule.AddComponent<CapsuleCollider>();
        capsule.AddComponent<RigidBody>();

        ball = Make("Ball", new Vector3(-6f, 2.2f, 0f));
        ball.AddComponent<SphereCollider>().Radius = 0.25f;
        var ballBody = ball.AddComponent<RigidBody>();
        ballBody.IsKinematic = true;
        ballBody.ContinuousDetection = true;
        ball.AddComponent<ContactListener>();
    }

    /// <summary>A receiver, so that contact reports are delivered as in a level.</summary>
    private sealed class ContactListener : Behaviour
    {
        public int Contacts;

        protected internal override void OnCollisionEnter(Collision collision) => Contacts += collision.ContactCount;
    }
}
