/*
 * Tests the geometry of transforms: nesting, reparenting, Euler angles and look rotations, in a
 * left-handed space where +z is forward and +y is up. Points go through scale, then rotation, then
 * translation, from the child outwards through its parents. Expected values are worked out by hand
 * and compared through Near and SameRotation, which allow for rounding. Tables of cases feed the
 * nested and Euler tests, while the others build small hierarchies in a TestWorld.
 */
using System.Numerics;
using PigGuard.Engine;

namespace PigGuard.Engine.Tests.Scene;

public sealed class TransformTests : IDisposable
{
    /// <summary>
    /// Room for float rounding through several multiplications, yet small beside the whole-number
    /// coordinates that the tests expect.
    /// </summary>
    private const float Eps = 1e-4f;
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    private static void Near(Vector3 expected, Vector3 actual, float eps = Eps)
    {
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
    }

    private static void SameRotation(Quaternion expected, Quaternion actual)
    {
        // Compared by angle and not by component, because q and -q are the same rotation with
        // opposite signs.
        Assert.True(Rotations.Angle(expected, actual) < 0.05f, $"expected {expected}, got {actual}");
    }

    // values worked out by hand: scale, then rotate, then translate, child inside parent
    public static TheoryData<string, Vector3, Vector3, Vector3, Vector3, Vector3, Vector3, Vector3> NestedCases => new()
    {
        // name, parent pos, parent euler, parent scale, child pos, child euler, child scale, expected world pos of child point (1,0,0)
        { "plain offset", new(1, 2, 3), Vector3.Zero, Vector3.One, new(1, 0, 0), Vector3.Zero, Vector3.One, new(3, 2, 3) },
        { "yaw 90 turns +x to -z", new(1, 2, 3), new(0, 90, 0), new(2, 1, 1), new(1, 0, 0), Vector3.Zero, Vector3.One, new(1, 2, -1) },
        { "roll 90 turns +x to +y", Vector3.Zero, new(0, 0, 90), new(1, 3, 1), new(0, 1, 0), Vector3.Zero, Vector3.One, new(-3, 1, 0) },
        { "child rotation inside scaled parent", Vector3.Zero, Vector3.Zero, new(2, 3, 4), Vector3.Zero, new(0, 0, 90), Vector3.One, new(0, 3, 0) },
        { "child scale then parent scale", new(0, 1, 0), Vector3.Zero, new(2, 2, 2), new(1, 0, 0), Vector3.Zero, new(5, 1, 1), new(12, 1, 0) },
    };

    /// <summary>
    /// Take the yaw case: the child point (1, 0, 0) plus the child position gives (2, 0, 0), the
    /// parent scale makes it (4, 0, 0), yaw 90 turns that to (0, 0, -4), and adding (1, 2, 3) gives
    /// (1, 2, -1).
    /// </summary>
    [Theory]
    [MemberData(nameof(NestedCases))]
    public void Nested_transforms_place_points_in_the_world(string name, Vector3 pp, Vector3 pe, Vector3 ps, Vector3 cp, Vector3 ce, Vector3 cs, Vector3 expected)
    {
        // The name only labels the case in the test report; the discard marks it as unused on
        // purpose.
        _ = name;
        var parent = _t.Create("p");
        parent.Transform.LocalPosition = pp;
        parent.Transform.LocalEulerAngles = pe;
        parent.Transform.LocalScale = ps;
        var child = _t.Create("c", parent);
        child.Transform.LocalPosition = cp;
        child.Transform.LocalEulerAngles = ce;
        child.Transform.LocalScale = cs;

        var world = child.Transform.TransformPoint(Vector3.UnitX);
        Near(expected, world);
        // The way back must undo both levels, including the uneven parent scales.
        Near(Vector3.UnitX, child.Transform.InverseTransformPoint(world));
        // the world position setter lands exactly there, whatever the parents
        child.Transform.Position = new Vector3(7, -2, 5);
        Near(new Vector3(7, -2, 5), child.Transform.Position);
    }

    [Fact]
    public void A_parent_moved_after_the_child_was_read_moves_the_child_too()
    {
        var root = _t.Create("root");
        var mid = _t.Create("mid", root);
        var leaf = _t.Create("leaf", mid);
        leaf.Transform.LocalPosition = new Vector3(0, 0, 1);
        // This read comes before the parents move. If a world placement is stored on reading, it
        // must be dropped when an ancestor changes, even one two levels up.
        Near(new Vector3(0, 0, 1), leaf.Transform.Position);
        root.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        // Yaw 90 turns +z to +x, so the leaf at (0, 0, 1) swings round to (1, 0, 0).
        Near(new Vector3(1, 0, 0), leaf.Transform.Position);
        mid.Transform.LocalPosition = new Vector3(0, 5, 0);
        // The middle object's rise of 5 is along the axis the root turns about, so it is added
        // unchanged.
        Near(new Vector3(1, 5, 0), leaf.Transform.Position);
        Near(new Vector3(1, 0, 0), leaf.Transform.Forward);
    }

    [Fact]
    public void Reparenting_keeps_the_world_placement_or_the_local_values_as_asked()
    {
        var a = _t.Create("a");
        a.Transform.LocalPosition = new Vector3(10, 0, 0);
        a.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        // Uniform, so b can keep its world scale exactly. An uneven scale above a rotated child
        // would shear it, and no local scale can express that.
        a.Transform.LocalScale = new Vector3(2, 2, 2);
        var b = _t.Create("b");
        b.Transform.LocalPosition = new Vector3(1, 2, 3);
        b.Transform.LocalEulerAngles = new Vector3(0, 30, 0);
        b.Transform.LocalScale = new Vector3(4, 6, 8);
        // Read before the parent changes, to have the old world rotation to compare with.
        var worldRot = b.Transform.Rotation;

        b.Transform.SetParent(a.Transform, worldPositionStays: true);
        Near(new Vector3(1, 2, 3), b.Transform.Position);
        SameRotation(worldRot, b.Transform.Rotation);
        // To stay at this size under a parent scaled by 2, the local scale has to become (2, 3,
        // 4).
        Near(new Vector3(4, 6, 8), b.Transform.LossyScale);
        Assert.DoesNotContain(b, _t.World.Roots);

        var c = _t.Create("c");
        c.Transform.LocalPosition = new Vector3(1, 0, 0);
        c.Transform.SetParent(a.Transform, worldPositionStays: false);
        Near(new Vector3(1, 0, 0), c.Transform.LocalPosition);
        // The local values stay and the place changes: (1, 0, 0) is scaled to (2, 0, 0), rolled by
        // 90 to (0, 2, 0) and moved by 10 along x.
        Near(new Vector3(10, 2, 0), c.Transform.Position);

        // A null parent makes the object a root again, here at the place it had under a.
        c.Transform.SetParent(null, worldPositionStays: true);
        Near(new Vector3(10, 2, 0), c.Transform.Position);
        Assert.Contains(c, _t.World.Roots);
    }

    [Fact]
    public void Parenting_into_its_own_subtree_or_across_worlds_is_refused()
    {
        var a = _t.Create("a");
        var b = _t.Create("b", a);
        // a is the parent of b, so this would close a loop and leave neither with a root above it.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
        // Made by hand, so the test must dispose it; disposing the class's own test world does not
        // cover this one.
        var other = new World(new ManualTimeSource());
        try
        {
            var foreign = new SceneObject("f", other);
            Assert.Throws<InvalidOperationException>(() => foreign.Transform.SetParent(a.Transform));
        }
        finally
        {
            other.Dispose();
        }
    }

    /// <summary>
    /// The cases with two angles fix the order. For (90, 0, 90), z first takes +x to +y and x then
    /// takes +y to +z; with x first, +x would stay put and end at +y.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> EulerCases => new()
    {
        // euler degrees, vector, rotated vector: left-handed, z then x then y
        { new(0, 90, 0), Vector3.UnitZ, Vector3.UnitX },
        { new(90, 0, 0), Vector3.UnitZ, -Vector3.UnitY },
        { new(0, 0, 90), Vector3.UnitX, Vector3.UnitY },
        { new(90, 0, 90), Vector3.UnitX, Vector3.UnitZ },
        { new(0, 90, 90), Vector3.UnitX, Vector3.UnitY },
        { new(0, 180, 0), Vector3.UnitX, -Vector3.UnitX },
    };

    [Theory]
    [MemberData(nameof(EulerCases))]
    public void Euler_angles_turn_vectors_the_left_handed_way(Vector3 euler, Vector3 v, Vector3 expected)
    {
        Near(expected, Vector3.Transform(v, Rotations.Euler(euler)));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(350, 10, 200)]
    [InlineData(89, 270, 5)]
    [InlineData(90, 40, 0)]
    [InlineData(270, 0, 0)]
    public void Euler_angles_read_back_as_the_same_rotation(float x, float y, float z)
    {
        var q = Rotations.Euler(x, y, z);
        var back = Rotations.ToEuler(q);
        // The rotations are compared, not the angles: at x = 90 yaw and roll turn about the same
        // axis, so different triples can mean the same rotation.
        SameRotation(q, Rotations.Euler(back));
        // Angles come back without a minus sign, such as 350 and not -10; InRange accepts both
        // ends.
        Assert.All(new[] { back.X, back.Y, back.Z }, a => Assert.InRange(a, 0f, 360f));
    }

    [Fact]
    public void Look_rotation_points_forward_at_the_target_and_keeps_up_upright()
    {
        var o = _t.Create("o");
        o.Transform.Position = new Vector3(0, 0, -10);
        o.Transform.LookAt(new Vector3(10, 0, -10));
        Near(Vector3.UnitX, o.Transform.Forward);
        Near(Vector3.UnitY, o.Transform.Up);
        // Facing +x is a yaw of 90, which carries the right side from +x to -z.
        Near(-Vector3.UnitZ, o.Transform.Right);
        // straight up: a degenerate up vector still gives a valid rotation
        o.Transform.LookAt(new Vector3(0, 50, -10));
        // Only the forward direction is checked, since a view straight up does not settle which
        // way the up side should turn.
        Near(Vector3.UnitY, o.Transform.Forward);
    }
}
