/*
 * Checks what a raycast reports and what it leaves out, using boxes placed on the z axis and rays
 * cast mostly from the origin. Most tests go through the static Physics entry point, which takes
 * no world and so relies on the one the fixture has made current; the distance test asks the
 * fixture's PhysicsWorld directly. No test steps the simulation, so a ray has to see colliders
 * that were created or changed since the last step.
 */
using System.Numerics;
using PigGuard.Engine;
using PhysicsApi = PigGuard.Engine.Physics;

namespace PigGuard.Engine.Tests.Physics;

public sealed class RaycastTests : IDisposable
{
    private readonly PhysicsFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>Unit boxes on the z axis, faces toward the origin at z = 4.5 and z = 9.5.</summary>
    private (SceneObject Near, SceneObject Far) TwoBoxes()
    {
        var near = _f.Platform(new Vector3(0, 0, 5), Vector3.One, "Near");
        var far = _f.Platform(new Vector3(0, 0, 10), Vector3.One, "Far");
        return (near, far);
    }

    [Fact]
    public void A_ray_reports_the_nearest_hit_with_collider_point_normal_and_distance()
    {
        var (near, _) = TwoBoxes();

        // the direction need not be a unit vector; distances stay in world units
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, new Vector3(0, 0, 2), out var hit));

        Assert.Same(near.GetComponent<BoxCollider>(), hit.Collider);
        // The direction has length 2, so a distance counted in multiples of it would come out as
        // 2.25 instead of 4.5.
        Assert.Equal(4.5f, hit.Distance, 4);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 4.5f), hit.Point) < 1e-4f);
        Assert.True(Vector3.Distance(-Vector3.UnitZ, hit.Normal) < 1e-4f);
        // A platform has no RigidBody, so the hit falls back to the transform of the collider's
        // own object.
        Assert.Null(hit.RigidBody);
        Assert.Same(near.Transform, hit.Transform);
    }

    [Theory]
    [InlineData(4.49f, false)]
    [InlineData(4.5f, true)]
    [InlineData(100f, true)]
    public void A_ray_reaches_no_further_than_its_maximum_distance(float maxDistance, bool hits)
    {
        TwoBoxes();
        // The limit is inclusive: a maximum of exactly 4.5 still reaches the face at z = 4.5.
        Assert.Equal(hits, _f.PhysicsWorld.Raycast(Vector3.Zero, Vector3.UnitZ, out _, maxDistance));
    }

    [Theory]
    [InlineData(PhysicsApi.DefaultRaycastLayers, "Far")]
    [InlineData(PhysicsApi.AllLayers, "Near")]
    [InlineData(1 << 2, "Near")]
    [InlineData(1 << 5, null)]
    public void A_ray_sees_only_the_layers_of_its_mask(int mask, string? expected)
    {
        var (near, _) = TwoBoxes();
        // Layer 2 is bit 1 << 2 = 4, and the default mask -5 has every bit set except that one, so
        // the default ray passes through Near and reports Far.
        near.Layer = 2;

        bool found = PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f, mask);

        Assert.Equal(expected, found ? hit.Collider.SceneObject.Name : null);
        Assert.Equal(-5, PhysicsApi.DefaultRaycastLayers);
    }

    [Fact]
    public void A_ray_hitting_a_compound_child_names_the_child_collider_and_the_body()
    {
        var (wall, body, segments) = _f.Wall(new Vector3(0, 0, 6), 4);
        body.IsKinematic = true;
        wall.Transform.Rotation = Rotations.Euler(0, 0, 90); // segments now stacked along y

        Assert.True(PhysicsApi.Raycast(new Vector3(0, 1.2f, 0), Vector3.UnitZ, out var hit, 20f));

        // The turned segments have centres at y = -1.5, -0.5, 0.5 and 1.5. The ray at 1.2 is 0.3
        // from the last and 0.7 from the next, so exactly one matches, as Single demands.
        var expected = segments.Single(s => MathF.Abs(s.Transform.Position.Y - 1.2f) < 0.5f);
        Assert.Same(expected.GetComponent<BoxCollider>(), hit.Collider);
        Assert.Same(body, hit.RigidBody);
        Assert.Same(wall.Transform, hit.Transform);
        // Segments are 0.2 thick in z, which puts the near face at 6 - 0.1 = 5.9.
        Assert.Equal(5.9f, hit.Distance, 3);
    }

    [Fact]
    public void Bad_rays_hit_nothing()
    {
        TwoBoxes();
        Assert.False(PhysicsApi.Raycast(Vector3.Zero, Vector3.Zero, out _));
        Assert.False(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out _, -1f));
        Assert.False(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out _, float.NaN));
        // This ray is well formed but points away from both boxes; the three before it have a zero
        // direction, a negative limit and a NaN limit.
        Assert.False(PhysicsApi.Raycast(Vector3.Zero, -Vector3.UnitZ, out _));
    }
}
