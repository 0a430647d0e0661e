/*
 * Checks which contact and trigger reports objects receive, and how often. Each test attaches a
 * ContactLog to the objects of interest, lets the physics run long enough for the bodies to meet,
 * and then counts and inspects the recorded entries. Many steps pass after a contact has begun, so
 * a single entry means that an ongoing contact is not reported again.
 */
using System.Numerics;
using PigGuard.Engine;

namespace PigGuard.Engine.Tests.Physics;

public sealed class ContactTests : IDisposable
{
    private readonly PhysicsFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_contact_begin_is_reported_once_to_both_sides_each_time_it_begins()
    {
        var floor = _f.Floor();
        var floorLog = floor.AddComponent<ContactLog>();
        var (ball, ballBody) = _f.Ball(new Vector3(1, 2, 0));
        var ballLog = ball.AddComponent<ContactLog>();

        _f.Steps(200); // falls, lands, rests

        var seen = Assert.Single(ballLog.Collisions);
        Assert.Same(floor, seen.SceneObject);
        Assert.Same(floor.GetComponent<BoxCollider>(), seen.Collider);
        // The floor has no body, so the ball's report carries a collider and an object but a null
        // body.
        Assert.Null(seen.RigidBody);
        Assert.True(Vector3.Distance(seen.Normal(), Vector3.UnitY) < 1e-3f, $"normal {seen.Normal()}");
        Assert.InRange(seen.Point.Y, -0.1f, 0.05f);
        Assert.InRange(seen.RelativeVelocity.Y, -7f, -5f); // fell about 1.5 units: hits at about 5.4 u/s

        var back = Assert.Single(floorLog.Collisions);
        Assert.Same(ball, back.SceneObject);
        Assert.Same(ballBody, back.RigidBody);
        // Each side gets the contact from its own view: the ball sees the normal pointing up, the
        // floor sees it pointing down, and the relative velocity is negated in the same way.
        Assert.True(Vector3.Distance(back.Normal(), -Vector3.UnitY) < 1e-3f);
        Assert.Equal(-seen.RelativeVelocity, back.RelativeVelocity);

        // lifted off and dropped again: a second beginning
        ball.Transform.Position = new Vector3(1, 2, 0);
        _f.Steps(200);
        Assert.Equal(2, ballLog.Collisions.Count);
        Assert.Equal(2, floorLog.Collisions.Count);
    }

    [Fact]
    public void A_ball_hitting_a_compound_wall_sees_the_wall_parent_and_both_wall_objects_hear_of_it()
    {
        // A wall of five segments under one body; the ball flies at x = 0 and meets the middle
        // one, segments[2].
        var (wall, wallBody, segments) = _f.Wall(new Vector3(0, 1, 3), 5);
        wallBody.IsKinematic = true;
        var wallLog = wall.AddComponent<ContactLog>();
        var hitSegment = segments[2];
        var segmentLog = hitSegment.AddComponent<ContactLog>();
        var otherSegmentLog = segments[0].AddComponent<ContactLog>();
        var (ball, ballBody) = _f.Ball(new Vector3(0, 1, 0), 0.25f);
        // Without gravity the ball keeps its height and flies straight at the wall.
        ballBody.UseGravity = false;
        ballBody.Velocity = new Vector3(0, 0, 8);
        var ballLog = ball.AddComponent<ContactLog>();

        _f.Steps(50);

        var seen = Assert.Single(ballLog.Collisions);
        // The report names the object that owns the body, the wall, while its collider is still
        // the segment that was touched.
        Assert.Same(wall, seen.SceneObject);
        Assert.True(seen.CompareTag("Drawing"));
        Assert.Same(wallBody, seen.RigidBody);
        Assert.Same(hitSegment.GetComponent<BoxCollider>(), seen.Collider);
        Assert.Same(ball, Assert.Single(wallLog.Collisions).SceneObject);
        Assert.Same(ball, Assert.Single(segmentLog.Collisions).SceneObject);
        // Of the segments only the touched one hears of the contact; sharing a body with it is not
        // enough.
        Assert.Empty(otherSegmentLog.Collisions);
        Assert.True(ballBody.Velocity.Z < 0f, "the kinematic wall sent the ball back");
    }

    [Fact]
    public void A_side_destroyed_during_a_report_hears_nothing_more()
    {
        var floor = _f.Floor();
        var (ball, _) = _f.Ball(new Vector3(0, 1.5f, 0));
        var logs = new[] { floor.AddComponent<ContactLog>(), ball.AddComponent<ContactLog>() };
        // each side destroys the other as soon as it hears of the contact
        logs[0].OnContact = c => EngineObject.DestroyImmediate(c.SceneObject);
        logs[1].OnContact = c => EngineObject.DestroyImmediate(c.SceneObject);

        _f.Steps(100);

        // Whichever side hears first destroys the other, whose report must then be dropped. The
        // order is left open, so the test asks for one report in total and exactly one destroyed
        // object.
        Assert.Equal(1, logs[0].Collisions.Count + logs[1].Collisions.Count);
        Assert.True(floor.IsDestroyed ^ ball.IsDestroyed);
    }

    [Fact]
    public void A_destroyed_object_stops_colliding_and_reporting()
    {
        _f.Floor();
        var shelf = _f.Platform(new Vector3(0, 1, 0), new Vector3(2, 0.2f, 2), "Shelf");
        var shelfLog = shelf.AddComponent<ContactLog>();
        var (ball, _) = _f.Ball(new Vector3(0, 3, 0));
        // Destroyed before the first step, so the shelf must be gone by the time the ball comes
        // down. On its top at 1.1 the ball would rest near 1.6 instead of 0.5.
        EngineObject.Destroy(shelf);
        _f.Steps(150);

        Assert.Empty(shelfLog.Collisions);
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f); // fell through to the floor
    }

    [Fact]
    public void A_trigger_reports_each_entry_once_and_does_not_stop_what_enters()
    {
        _f.Floor();
        var zone = _f.Platform(new Vector3(0, 3, 0), new Vector3(3, 1, 3), "Zone");
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        var zoneLog = zone.AddComponent<ContactLog>();
        var (ball, ballBody) = _f.Ball(new Vector3(0, 6, 0), 0.3f);
        var ballLog = ball.AddComponent<ContactLog>();

        _f.Steps(300); // through the zone, onto the floor, asleep

        Assert.Same(ball.GetComponent<SphereCollider>(), Assert.Single(zoneLog.Triggers));
        Assert.Same(zone.GetComponent<BoxCollider>(), Assert.Single(ballLog.Triggers));
        Assert.Empty(zoneLog.Collisions);
        // The ball rests at its radius of 0.3 above the floor, so the zone, which spans 2.5 to
        // 3.5, did not hold it up.
        Assert.InRange(ball.Transform.Position.Y, 0.25f, 0.35f);

        ball.Transform.Position = new Vector3(0, 6, 0);
        // The body has fallen asleep on the floor; it is woken so that it falls through the zone a
        // second time.
        ballBody.WakeUp();
        _f.Steps(300);
        Assert.Equal(2, zoneLog.Triggers.Count);
    }

    [Fact]
    public void A_body_resting_inside_a_trigger_entered_it_once()
    {
        // The zone spans y 0 to 2 and the box starts at 1.5, so it is inside from the first step
        // and never leaves.
        var zone = _f.Platform(new Vector3(0, 1, 0), new Vector3(4, 2, 4), "Zone");
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        var zoneLog = zone.AddComponent<ContactLog>();
        _f.Floor();
        var (box, body) = _f.Box(new Vector3(0, 1.5f, 0));

        _f.Steps(500);

        // Checked first because falling asleep must not count as leaving and entering again.
        Assert.True(body.IsSleeping, "the box fell asleep inside the zone");
        Assert.Single(zoneLog.Triggers);
    }
}

internal static class CollisionTestExtensions
{
    /// <summary>
    /// Takes the first contact point only, which is enough for the flat surfaces tested here.
    /// </summary>
    public static Vector3 Normal(this Collision c) => c.GetContact(0).Normal;
}
