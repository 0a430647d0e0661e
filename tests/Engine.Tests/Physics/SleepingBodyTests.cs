/*
 * Checks that sleeping, static and kinematic bodies still follow changes made from outside the
 * solver. The tests first let a scene come to rest, often with SleepingBox or StepUntil, then
 * change a transform, a size, a velocity or a flag, step again and look at the sleep state and the
 * final pose. Some also read the native active count, which must return to zero once nothing
 * moves.
 */
using System.Numerics;
using PigGuard.Engine;

namespace PigGuard.Engine.Tests.Physics;

/// <summary>
/// A settled level is mostly asleep, and the step skips untouched sleeping bodies: changes made through the scene
/// must still reach them, and bodies moving without the solver (kinematic ones by their own velocity) must still
/// carry their transforms.
/// </summary>
public sealed class SleepingBodyTests : IDisposable
{
    private readonly PhysicsFixture _f = new();

    public void Dispose() => _f.Dispose();

    private (SceneObject Holder, SceneObject Box, RigidBody Body) SleepingBox()
    {
        _f.Floor();
        var holder = _f.T.Create("Holder");
        // The box hangs under a holder left at the origin, so one of the changes can move it
        // through its parent without touching its own transform.
        var (box, body) = _f.Box(new Vector3(0, 0.5f, 0), parent: holder);
        _f.T.StepUntil(() => body.IsSleeping, 2000);
        // StepUntil is given a limit of 2000 steps, so the result is checked here; otherwise a box
        // that never slept would make the later checks meaningless.
        Assert.True(body.IsSleeping, "the box fell asleep on the floor");
        return (holder, box, body);
    }

    public static TheoryData<string, Vector3, float> Changes => new()
    {
        // the change made to the sleeping box, where it comes to rest, and how far sideways it may end up from there
        { "lifted and moved", new Vector3(3, 0.5f, 0), 0.05f },
        { "its parent lifted and moved", new Vector3(3, 0.5f, -2), 0.05f },
        { "scaled up", new Vector3(0, 1f, 0), 0.05f },
        // lands on an edge and tips over to one side
        { "lifted and turned", new Vector3(0, 0.5f, 0), 1.2f },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_sleeping_body_is_woken_by_a_change_to_its_transform_and_settles_from_there(string change, Vector3 rest, float spread)
    {
        var (holder, box, body) = SleepingBox();

        switch (change)
        {
            case "lifted and moved":
                box.Transform.Position = new Vector3(3, 2, 0);
                break;
            case "its parent lifted and moved":
                // The box keeps its local height of 0.5, so this lifts it to y = 2 and it drops to
                // the floor at x = 3, z = -2.
                holder.Transform.Position = new Vector3(3, 1.5f, -2);
                break;
            case "scaled up":
                // Doubling the scale makes the half height 1, so the box overlaps the floor at
                // first and must be pushed up until its centre is at y = 1.
                box.Transform.LocalScale = new Vector3(2, 2, 2);
                break;
            case "lifted and turned":
                box.Transform.SetPositionAndRotation(new Vector3(0, 2, 0), Rotations.Euler(0, 0, 30));
                break;
        }
        _f.Steps(1);
        // A single step has to be enough for the change to be noticed, before the 400 steps in
        // which the box settles.
        Assert.False(body.IsSleeping, "the change woke the box");
        _f.Steps(400);

        var p = box.Transform.Position;
        Assert.True(MathF.Abs(p.Y - rest.Y) < 0.03f, $"rests at height {p.Y}, expected {rest.Y}");
        var sideways = new Vector2(p.X - rest.X, p.Z - rest.Z).Length();
        Assert.True(sideways <= spread, $"rests at {p}, expected within {spread} of {rest}");
        // A box that tipped onto another face also lies flat, so only the distance to the nearest
        // multiple of 90 degrees counts: a turn of 89.5 gives min(89.5, 0.5) = 0.5 and passes.
        float tilt = Rotations.Angle(Quaternion.Identity, box.Transform.Rotation) % 90f;
        Assert.True(MathF.Min(tilt, 90f - tilt) < 1f, $"lies flat again (turned {tilt} degrees)");
    }

    [Fact]
    public void A_box_resting_on_a_sleeping_box_falls_when_the_lower_one_is_taken_away()
    {
        var (_, lower, lowerBody) = SleepingBox();
        var (upper, upperBody) = _f.Box(new Vector3(0, 1.5f, 0), name: "Upper");
        // Both must be asleep before the lower one goes, or the upper would fall simply because it
        // was still awake.
        _f.T.StepUntil(() => upperBody.IsSleeping && lowerBody.IsSleeping, 2000);

        // Nothing is done to the upper box itself; losing its support is what has to wake it.
        lower.Transform.Position = new Vector3(5, 0.5f, 0);
        _f.Steps(200);

        Assert.Equal(0.5f, upper.Transform.Position.Y, 1);
        Assert.Equal(5f, lower.Transform.Position.X, 2);
    }

    [Fact]
    public void A_kinematic_body_moving_by_its_own_velocity_carries_its_transform_and_stops_when_told()
    {
        var (mover, body) = _f.Box(new Vector3(0, 5, 0));
        body.IsKinematic = true;
        _f.Steps(5);

        body.Velocity = new Vector3(1, 0, 0);
        _f.Steps(50);
        // One unit per second over 50 steps of 0.02 s moves it by 1, while y stays at 5 because
        // gravity does not pull a kinematic body.
        Assert.Equal(1f, mover.Transform.Position.X, 3);
        Assert.Equal(5f, mover.Transform.Position.Y, 3);

        body.Velocity = Vector3.Zero;
        _f.Steps(50);
        Assert.Equal(1f, mover.Transform.Position.X, 3);
    }

    [Fact]
    public void A_static_collider_moved_between_steps_catches_a_falling_box_where_it_went()
    {
        var shelf = _f.Platform(new Vector3(0, 0, 0), new Vector3(2, 0.2f, 2), "Shelf");
        // This step brings the shelf into the simulation at its old place, so the later move has
        // to update a collider that is already known there.
        _f.Steps(1);
        var (box, _) = _f.Box(new Vector3(4, 3, 0));
        _f.Steps(1);

        shelf.Transform.Position = new Vector3(4, 1, 0);
        _f.Steps(150);

        // The shelf's top is at 1 + 0.1 and the box's half height is 0.5, so it rests at 1.6. Had
        // the shelf stayed behind, the box would fall past, as there is no floor.
        Assert.Equal(1.6f, box.Transform.Position.Y, 1);
        Assert.Equal(4f, box.Transform.Position.X, 1);
    }

    [Fact]
    public void Static_colliders_are_out_of_the_active_set_from_their_first_step_and_after_a_move()
    {
        // a static body left active is visited by every step of the simulation until it times out
        var shelf = _f.Platform(new Vector3(0, 1, 0), new Vector3(2, 0.2f, 2), "Shelf");
        var floor = _f.Floor();
        _f.Steps(1);
        var native = _f.PhysicsWorld.Native.RigidBodies;
        // the step that creates a body still counts it; the next one must not
        _f.Steps(1);
        Assert.Equal(0, native.ActiveCount);

        // One collider is moved and the other resized, so both kinds of change are checked for
        // leaving a static body active.
        shelf.Transform.Position = new Vector3(4, 1, 0);
        floor.GetComponent<BoxCollider>()!.Size = new Vector3(30, 1, 30);
        _f.Steps(2);
        Assert.Equal(0, native.ActiveCount);
    }

    [Fact]
    public void A_kinematic_body_left_still_falls_asleep_and_moving_it_again_wakes_it_and_pushes_what_it_meets()
    {
        // a drawn wall waits, held still, until the player submits: its steps must become quiet ones
        _f.Floor();
        var (wall, body) = _f.Box(new Vector3(0, 3, 0), name: "Wall");
        body.IsKinematic = true;
        _f.Steps(120);
        Assert.True(body.IsSleeping, "a still kinematic body stays awake");
        Assert.Equal(0, _f.PhysicsWorld.Native.RigidBodies.ActiveCount);

        var (ball, ballBody) = _f.Box(new Vector3(2, 3, 0), new Vector3(0.5f, 0.5f, 0.5f), "Ball");
        // Without gravity it hovers level with the wall and can fall asleep there, in the wall's
        // path.
        ballBody.UseGravity = false;
        _f.Steps(60);
        Assert.True(ballBody.IsSleeping && body.IsSleeping, "both at rest");
        for (int i = 0; i < 40; i++)
        {
            // The wall's face starts at x = 0.5 and the other body's near face at 1.75, so they
            // meet after 25 of the 40 steps. The wall ends at x = 2 with its face at 2.5, so the
            // other centre must have passed 2.5.
            wall.Transform.Position += new Vector3(0.05f, 0, 0);
            _f.Steps(1);
        }
        Assert.False(body.IsSleeping, "moving it woke it");
        Assert.True(ball.Transform.Position.X > 2.5f, $"the moving body pushed the other one ({ball.Transform.Position})");
        Assert.Equal(2f, wall.Transform.Position.X, 3);
    }

    public static TheoryData<string> Wakes => new() { "gravity switched on", "a speed given", "a spin given", "woken up", "an impulse", "a force" };

    [Theory]
    [MemberData(nameof(Wakes))]
    public void A_body_asleep_in_a_world_where_everything_sleeps_moves_when_told_to(string how)
    {
        // the hanging pig until submit: no gravity, at rest, so it falls asleep, and every step after is a quiet one
        _f.Floor();
        var (pig, body) = _f.Box(new Vector3(0, 3, 0));
        body.UseGravity = false;
        _f.T.StepUntil(() => body.IsSleeping, 500);
        Assert.True(body.IsSleeping);
        // Ten more steps with everything asleep, so the change arrives when quiet steps are
        // already running.
        _f.Steps(10);

        switch (how)
        {
            case "gravity switched on": body.UseGravity = true; break;
            case "a speed given": body.Velocity = new Vector3(0, -3, 0); break;
            case "a spin given": body.AngularVelocity = new Vector3(0, 0, 3); break;
            // Waking gives a resting body no speed, so gravity is switched on too, to give it
            // something to move it.
            case "woken up": body.UseGravity = true; body.WakeUp(); break;
            case "an impulse": body.AddImpulse(new Vector3(0, -3, 0)); break;
            case "a force": body.UseGravity = true; body.AddForce(new Vector3(0, -30, 0)); break;
        }
        _f.Steps(30);

        Assert.False(body.IsSleeping, $"{how}: still asleep");
        // A spin leaves the centre where it is, so that case is judged by rotation; the others
        // must have sunk by more than 0.5 in 0.6 s.
        if (how == "a spin given")
            Assert.NotEqual(Quaternion.Identity, pig.Transform.Rotation);
        else
            Assert.True(pig.Transform.Position.Y < 2.5f, $"{how}: the body stayed at {pig.Transform.Position}");
    }
}
