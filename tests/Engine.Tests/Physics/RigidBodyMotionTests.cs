/*
 * Checks how rigid bodies move: falling and resting, staying put without gravity, keeping to their
 * constraints, turning about the centre of mass and being pushed by a kinematic body. Each test
 * builds its scene with the fixture, steps it a fixed number of times and compares transforms with
 * values worked out from the geometry and the 0.02 s step. The constraint tests share HitBeam,
 * which plays the same series of shots under different settings and returns the extremes it saw.
 */
using System.Numerics;
using PigGuard.Engine;

namespace PigGuard.Engine.Tests.Physics;

public sealed class RigidBodyMotionTests : IDisposable
{
    private readonly PhysicsFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_box_falling_onto_a_static_platform_comes_to_rest_on_it()
    {
        _f.Platform(new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
        var (box, body) = _f.Box(new Vector3(0.3f, 3, 0));

        _f.Steps(40);
        Assert.True(box.Transform.Position.Y < 2.5f, "the box falls");
        _f.Steps(260);

        var p = box.Transform.Position;
        // The platform's top is at y = 0, so the unit box should rest at 0.5; the range allows it
        // to sink in by 0.03.
        Assert.InRange(p.Y, 0.47f, 0.51f);
        Assert.InRange(p.X, 0.29f, 0.31f);
        Assert.True(body.Velocity.Length() < 0.05f, $"velocity {body.Velocity}");
        Assert.True(Rotations.Angle(Quaternion.Identity, box.Transform.Rotation) < 0.5f);
    }

    public static TheoryData<string> StillBodies => new() { "kinematic", "gravity off" };

    [Theory]
    [MemberData(nameof(StillBodies))]
    public void A_body_that_gravity_does_not_pull_stays_put(string kind)
    {
        var (box, body) = _f.Box(new Vector3(1, 5, 2));
        box.Transform.Rotation = Rotations.Euler(0, 0, 30);
        if (kind == "kinematic")
            body.IsKinematic = true;
        else
            body.UseGravity = false;
        var before = (box.Transform.Position, box.Transform.Rotation);

        _f.Steps(200);

        // The comparison is exact, so even a rounding error written back to the tilted transform
        // on one of the 200 steps would fail it.
        Assert.Equal(before, (box.Transform.Position, box.Transform.Rotation));
        Assert.Equal(Vector3.Zero, body.Velocity);
    }

    [Fact]
    public void Gravity_switched_on_later_makes_a_hanging_body_fall()
    {
        var (pig, body) = _f.Box(new Vector3(0, 5, 0));
        body.UseGravity = false;
        _f.Steps(50);
        Assert.Equal(5f, pig.Transform.Position.Y);

        body.UseGravity = true;
        _f.Steps(50);

        Assert.True(pig.Transform.Position.Y < 1f, $"y {pig.Transform.Position.Y}");
        Assert.True(body.Velocity.Length() > 0.5f);
    }

    /// <summary>
    /// MaxTurn holds the x and y parts only, with its z left at zero, and MaxTurnZ holds the rest,
    /// so a test can forbid one and demand the other. These are the largest absolute quaternion
    /// components, not angles.
    /// </summary>
    private sealed record BeamRun(float MaxZ, Vector3 MaxTurn, float MaxTurnZ, Vector3 Travel);

    /// <summary>
    /// A long beam with gravity off, hit every 20 steps by a sphere from a random direction (with a z part) aimed
    /// off its centre, so that every hit pushes along z and turns it about all three axes unless held.
    /// </summary>
    private BeamRun HitBeam(RigidbodyConstraints constraints, int steps)
    {
        var (beam, body) = _f.Box(new Vector3(0, 2, 0), new Vector3(3, 0.4f, 0.4f), "Beam");
        body.UseGravity = false;
        body.Constraints = constraints;
        var start = beam.Transform.Position;
        // The fixed seed gives every run the same sequence of directions, so runs differ by their
        // constraints and not by luck. A run of 200 steps fires 10 shots and one of 1000 fires 50.
        var rng = new Random(7);
        float maxZ = 0f;
        Vector3 maxTurn = Vector3.Zero;
        for (int i = 0; i < steps; i++)
        {
            if (i % 20 == 0)
            {
                var dir = Vector3.Normalize(new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f));
                // The point is given in the beam's local space, so the aim follows the beam as
                // earlier hits move and turn it.
                var aim = beam.Transform.TransformPoint(new Vector3(0.4f, 0.15f, 0.15f));
                // The shot starts 1.5 units before the aim point and covers 12 * 0.02 = 0.24 units
                // a step, so it arrives within about six steps, well before the next one is fired.
                var (_, shot) = _f.Ball(aim - dir * 1.5f, 0.2f, $"Shot{i}");
                shot.UseGravity = false;
                shot.Mass = 3f;
                shot.Velocity = dir * 12f;
            }
            _f.T.Step();
            var q = beam.Transform.Rotation;
            // Keeps the maximum over the whole run, so a turn that later swings back is still
            // caught.
            maxTurn = Vector3.Max(maxTurn, Vector3.Abs(new Vector3(q.X, q.Y, q.Z)));
            maxZ = MathF.Max(maxZ, MathF.Abs(beam.Transform.Position.Z - start.Z));
        }
        return new BeamRun(maxZ, new Vector3(maxTurn.X, maxTurn.Y, 0), maxTurn.Z, beam.Transform.Position - start);
    }

    [Fact]
    public void Set_120_holds_position_z_and_every_rotation_through_off_axis_hits()
    {
        // 120 is 56 + 64: the set of the next test plus the bit that also holds the turn about z.
        var run = HitBeam((RigidbodyConstraints)120, 1000);

        // Exactly zero, not merely small: a held axis must not drift at all under 50 hits.
        Assert.Equal(0f, run.MaxZ);
        Assert.Equal(Vector3.Zero, run.MaxTurn);
        Assert.Equal(0f, run.MaxTurnZ);
        Assert.True(new Vector2(run.Travel.X, run.Travel.Y).Length() > 0.5f, $"the hits push it in x/y: {run.Travel}");
    }

    [Fact]
    public void Set_56_lets_a_beam_turn_about_z_only()
    {
        var run = HitBeam((RigidbodyConstraints)56, 1000);

        Assert.Equal(0f, run.MaxZ);
        Assert.Equal(Vector3.Zero, run.MaxTurn);
        Assert.True(run.MaxTurnZ > 0.05f, $"it turns about z: {run.MaxTurnZ}");
    }

    [Fact]
    public void Without_constraints_the_same_hits_push_and_turn_the_beam_off_its_plane()
    {
        var run = HitBeam(RigidbodyConstraints.None, 200);

        // The counterpart to the two tests above: it shows that the shots do push along z and turn
        // the beam about x or y when nothing holds it.
        Assert.True(run.MaxZ > 0.01f, $"z {run.MaxZ}");
        Assert.True(run.MaxTurn.X > 0.001f || run.MaxTurn.Y > 0.001f, $"turn {run.MaxTurn}");
    }

    [Fact]
    public void A_compound_body_turns_about_its_centre_of_mass()
    {
        // two unequal boxes: the centre of mass lies off the parent's origin, towards the big one
        var obj = _f.T.Create("Lopsided");
        obj.Transform.Position = new Vector3(0, 5, 0);
        var big = _f.T.Create("Big", obj);
        big.Transform.LocalPosition = new Vector3(2, 0, 0);
        big.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);
        var small = _f.T.Create("Small", obj);
        small.Transform.LocalPosition = new Vector3(-1, 0, 0);
        small.AddComponent<BoxCollider>();
        var body = obj.AddComponent<RigidBody>();
        body.UseGravity = false;
        _f.Steps(1);
        var com = body.WorldCenterOfMass;
        Assert.Equal(5f, com.Y, 4);
        // Mass follows volume here: 8 for the big box at x = 2 and 1 for the small one at x = -1,
        // which gives 15 / 9 = 1.667.
        Assert.Equal((2f * 8f - 1f) / 9f, com.X, 4);

        // Pi radians per second over 50 steps of 0.02 s, which is one second.
        body.AngularVelocity = new Vector3(0, 0, MathF.PI);
        _f.Steps(50); // half a turn

        Assert.True(Vector3.Distance(com, body.WorldCenterOfMass) < 1e-3f, $"{com} -> {body.WorldCenterOfMass}");
        // each box swung round to the other side of the centre of mass
        Assert.Equal(2f * com.X - 2f, big.Transform.Position.X, 2);
        // Half a turn about c takes x to 2c - x. With c = 1.667 the big box goes from 2 to 1.333
        // and the small one from -1 to 4.333.
        Assert.Equal(2f * com.X + 1f, small.Transform.Position.X, 2);
        Assert.Equal(5f, big.Transform.Position.Y, 2);
    }

    [Fact]
    public void A_kinematic_body_moved_through_its_transform_pushes_what_it_meets()
    {
        _f.Floor();
        var (pusher, pusherBody) = _f.Box(new Vector3(-2, 0.5f, 0), new Vector3(1, 1, 1), "Pusher");
        pusherBody.IsKinematic = true;
        // The centres start 1.1 apart and both boxes are 1 wide, so the pusher crosses a gap of
        // 0.1 before it touches.
        var (box, _) = _f.Box(new Vector3(-0.9f, 0.5f, 0));
        _f.Steps(10);

        // a frame-driven mover: 2 units per second along x for 2 seconds
        for (int i = 0; i < 100; i++)
        {
            pusher.Transform.Position += new Vector3(0.04f, 0, 0);
            _f.T.Step();
        }

        Assert.Equal(2f, pusher.Transform.Position.X, 4);
        float gap = box.Transform.Position.X - pusher.Transform.Position.X;
        // Touching faces mean a gap of 1. Less than 0.95 would mean the pusher had sunk into the
        // box, more than 1.1 that the box was thrown ahead.
        Assert.InRange(gap, 0.95f, 1.1f);
    }
}
