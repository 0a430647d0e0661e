/*
 * Checks that physics shapes follow the scene: their scale, direction, place and the body they
 * belong to. Most tests change a transform or the object tree and then measure the result with a
 * ray, because the distance to the first surface shows the size and place the physics really uses.
 * Changes to which colliders belong to a body are looked at after stepping the fixture, while
 * scale and position changes are also measured with no step in between.
 */
using System.Numerics;
using PigGuard.Engine;
using PhysicsApi = PigGuard.Engine.Physics;

namespace PigGuard.Engine.Tests.Physics;

public sealed class ColliderShapeTests : IDisposable
{
    private readonly PhysicsFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Distance to the first surface within 100 units; a ray that hits nothing fails the test here
    /// instead of returning a number.
    /// </summary>
    private static float HitDistance(Vector3 origin, Vector3 dir)
    {
        Assert.True(PhysicsApi.Raycast(origin, dir, out var hit, 100f));
        return hit.Distance;
    }

    /// <summary>
    /// Each distance is 10 minus half the scaled depth. The box scaled by 4 along z reaches 2
    /// towards the ray: 10 - 2 = 8. The sphere takes its largest axis, 3: 10 - 1.5 = 8.5. The
    /// capsule takes the larger of x and z, 2: 10 - 1 = 9.
    /// </summary>
    public static TheoryData<string, Vector3, float> ScaledShapes => new()
    {
        // shape, object scale, distance from (0,0,-10) along +z to the surface (centre at the origin)
        { "box", new Vector3(1, 1, 4), 8f },
        { "sphere", new Vector3(1, 3, 2), 8.5f }, // radius 0.5 times the largest axis
        { "capsule", new Vector3(2, 1, 1), 9f },  // radius 0.5 times the larger axis across y
    };

    [Theory]
    [MemberData(nameof(ScaledShapes))]
    public void A_collider_takes_the_size_of_its_scale_even_when_scaled_after_it_was_made(string shape, Vector3 scale, float distance)
    {
        var obj = _f.T.Create(shape);
        switch (shape)
        {
            case "box": obj.AddComponent<BoxCollider>(); break;
            case "sphere": obj.AddComponent<SphereCollider>(); break;
            default: obj.AddComponent<CapsuleCollider>(); break;
        }
        // At scale 1 all three shapes reach 0.5 towards the ray. Measuring first also makes sure
        // that the shape was in use before it is scaled.
        Assert.Equal(9.5f, HitDistance(new Vector3(0, 0, -10), Vector3.UnitZ), 3);

        obj.Transform.LocalScale = scale;

        Assert.Equal(distance, HitDistance(new Vector3(0, 0, -10), Vector3.UnitZ), 3);
    }

    [Fact]
    public void A_capsule_lies_along_its_direction_with_its_height_end_to_end()
    {
        var obj = _f.T.Create("Capsule");
        var capsule = obj.AddComponent<CapsuleCollider>();
        capsule.Height = 4f;
        capsule.Radius = 0.5f;
        capsule.Direction = 0; // along x
        capsule.Center = new Vector3(0, 1, 0);

        // The height includes the round ends: 4 along x spans -2 to 2, so a ray from -10 travels
        // 8.
        Assert.Equal(8f, HitDistance(new Vector3(-10, 1, 0), Vector3.UnitX), 3);
        // Across its length only the radius counts. The underside is at 1 - 0.5 = 0.5, so the ray
        // from -10 travels 10.5, and taking off the centre's height of 1 gives 9.5.
        Assert.Equal(9.5f, HitDistance(new Vector3(0, -10, 0), Vector3.UnitY) + 0f - 1f, 3);
    }

    [Fact]
    public void A_wall_segment_scaled_after_it_joined_its_body_gets_a_collider_of_the_new_size()
    {
        var (wall, body, segments) = _f.Wall(new Vector3(0, 0, 5), 1);
        // Kinematic, so that gravity does not move the wall between the two measurements.
        body.IsKinematic = true;
        _f.Steps(1);
        var before = segments[0].GetComponent<BoxCollider>()!.Bounds;

        // the way a segment is placed: stretched between two samples, then thickened
        segments[0].Transform.LocalScale = new Vector3(3f, 0.5f, 0.5f);
        _f.Steps(1);

        var after = segments[0].GetComponent<BoxCollider>()!.Bounds;
        Assert.Equal(1f, before.Size.X, 2);
        Assert.Equal(3f, after.Size.X, 2);
        Assert.Equal(0.5f, after.Size.Y, 2);
        // x = 1.4 lies inside the new half width of 1.5 but outside the old 0.5, so only the
        // rescaled shape can be hit. Its front is at 5 - 0.25 = 4.75.
        Assert.Equal(4.75f, HitDistance(new Vector3(1.4f, 0, 0), Vector3.UnitZ), 3);
    }

    [Fact]
    public void Colliders_added_to_a_body_later_or_removed_from_it_are_picked_up()
    {
        var (wall, body, segments) = _f.Wall(new Vector3(0, 0, 5), 2);
        body.IsKinematic = true;
        _f.Steps(1);
        Assert.Equal(2, body.AttachedColliders.Count);

        var late = _f.T.Create("Late", wall);
        late.Transform.LocalPosition = new Vector3(0, 2, 0);
        var lateCollider = late.AddComponent<BoxCollider>();
        EngineObject.DestroyImmediate(segments[0]);
        _f.Steps(1);

        // One segment went and one came, so the count is 2 as before; the checks that follow show
        // which collider is in and which is out.
        Assert.Equal(2, body.AttachedColliders.Count);
        Assert.Same(body, lateCollider.AttachedRigidBody);
        Assert.True(PhysicsApi.Raycast(new Vector3(0, 2, 0), Vector3.UnitZ, out var hit));
        Assert.Same(lateCollider, hit.Collider);
        Assert.False(PhysicsApi.Raycast(new Vector3(-0.5f, 0, 0), Vector3.UnitZ, out _));
    }

    [Fact]
    public void A_collider_is_static_until_a_body_above_it_is_enabled_and_again_after_it_goes()
    {
        var parent = _f.T.Create("Parent");
        parent.Transform.Position = new Vector3(0, 3, 0);
        var child = _f.T.Create("Child", parent);
        var collider = child.AddComponent<BoxCollider>();
        _f.Steps(10);
        Assert.Null(collider.AttachedRigidBody);
        // Exact equality is meant: without a body the object must not move at all.
        Assert.Equal(3f, child.Transform.Position.Y);

        var body = parent.AddComponent<RigidBody>();
        _f.Steps(10);
        Assert.Same(body, collider.AttachedRigidBody);
        Assert.True(parent.Transform.Position.Y < 3f, "the parent falls with its child's collider");

        // Only the body is destroyed. The collider stays and must become static where the fall
        // left it, which the ray at that height confirms.
        EngineObject.DestroyImmediate(body);
        var y = parent.Transform.Position.Y;
        _f.Steps(10);
        Assert.Null(collider.AttachedRigidBody);
        Assert.Equal(y, parent.Transform.Position.Y);
        Assert.True(PhysicsApi.Raycast(new Vector3(0, y, -5), Vector3.UnitZ, out var hit));
        Assert.Same(collider, hit.Collider);
    }

    [Fact]
    public void A_static_collider_moved_through_its_transform_is_found_where_it_went()
    {
        var shelf = _f.Platform(new Vector3(0, 0, 5), Vector3.One);
        shelf.Transform.Position = new Vector3(0, 0, 8);
        // The shelf is 1 deep, so its front is at 8 - 0.5 = 7.5. No step is taken between the move
        // and the ray.
        Assert.Equal(7.5f, HitDistance(Vector3.Zero, Vector3.UnitZ), 3);
    }
}
