/*
 * Turns and moves a kinematic body through its transform while its rotation is fully locked, then
 * releases it and checks that the pose survives the change to a dynamic body.
 */
using System.Numerics;
using PigGuard.Engine;

namespace PigGuard.Engine.Tests.Physics;

public sealed class KinematicTurnTests
{
    [Fact]
    public void a_held_body_with_locked_axes_keeps_the_turn_its_transform_was_given_when_it_is_released()
    {
        using var p = new PhysicsFixture();
        var (obj, body) = p.Box(new Vector3(0, 5, 0), new Vector3(4, 0.5f, 1));
        body.IsKinematic = true;
        body.UseGravity = false;
        body.Constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotation;
        p.Steps(2);

        obj.Transform.Rotation = Rotations.Euler(0, 0, 90);
        obj.Transform.Position = new Vector3(1, 5, 0);
        p.Steps(2);
        body.IsKinematic = false;
        // Rotation about z is unlocked on release while x and y stay locked, so the 90 degrees
        // given about z must come from the transform.
        body.Constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY;
        // One step is enough to show a pose that snaps back, and leaves gravity-free motion no
        // time to blur the result.
        p.Steps(1);

        Assert.Equal(90f, Rotations.ToEuler(obj.Transform.Rotation).Z, 1);
        Assert.Equal(1f, obj.Transform.Position.X, 2);
    }
}
