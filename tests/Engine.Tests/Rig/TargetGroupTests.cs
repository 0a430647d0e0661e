/*
 * Tests TargetGroup, which sums up several transforms as one weighted centre and one radius, and
 * the way a VirtualCamera frames such a group. The constructor makes a group on its own object,
 * and At creates the transforms that the tests add as members. Position and BoundingRadius are
 * read straight after a change, with no frame run in between. The last test calls ComputePose
 * itself, so it needs no brain.
 */
using System.Numerics;
using PigGuard.Engine;

namespace PigGuard.Engine.Tests;

public class TargetGroupTests : IDisposable
{
    private readonly TestWorld _t = new();
    private readonly TargetGroup _group;

    public TargetGroupTests()
    {
        var obj = _t.Create("TargetGroupPig");
        // Away from the members used below, so that falling back to the group's own place can be
        // told from a computed centre.
        obj.Transform.Position = new Vector3(0, -50, 0);
        _group = obj.AddComponent<TargetGroup>();
    }

    public void Dispose() => _t.Dispose();

    private Transform At(string name, Vector3 position)
    {
        var obj = _t.Create(name);
        obj.Transform.Position = position;
        return obj.Transform;
    }

    [Fact]
    public void centre_is_weighted_and_the_radius_holds_every_member()
    {
        _group.AddMember(At("pig", new Vector3(0, 0, 0)), 2f, 1f);
        _group.AddMember(At("platform", new Vector3(6, 0, 0)), 1f, 1f);
        _group.AddMember(At("ghost", new Vector3(100, 0, 0)), 0f, 1f); // weightless: ignored

        // (2 * 0 + 1 * 6) / 3 = 2. The ghost has weight 0 and so does not pull the centre.
        Assert.Equal(new Vector3(2, 0, 0), _group.Position);
        // The largest of distance plus member radius: 2 + 1 for the pig, 4 + 1 for the platform.
        // Counting the ghost would give 99.
        Assert.Equal(5f, _group.BoundingRadius, 5); // platform 4 away, plus its radius
    }

    [Fact]
    public void destroyed_members_are_ignored_but_stay_listed_until_removed()
    {
        var pig = At("pig", new Vector3(2, 0, 0));
        var ball = At("ball", new Vector3(10, 0, 0));
        _group.AddMember(pig, 2f, 1f);
        _group.AddMember(ball, 2f, 1f);

        // Destroyed at once, not at the end of a frame, because this test never steps the world.
        EngineObject.DestroyImmediate(ball.SceneObject);

        Assert.Equal(2, _group.Members.Count);
        Assert.Equal(new Vector3(2, 0, 0), _group.Position);
        Assert.Equal(1f, _group.BoundingRadius);
        // A destroyed transform can still be removed by its reference; the second call finds no
        // entry and returns false.
        Assert.True(_group.RemoveMember(ball));
        Assert.False(_group.RemoveMember(ball));

        EngineObject.DestroyImmediate(pig.SceneObject);
        // The pig is still listed, so IsEmpty goes by the members that count and not by the length
        // of the list.
        Assert.True(_group.IsEmpty);
        Assert.Equal(new Vector3(0, -50, 0), _group.Position); // the group's own place when nothing counts
        Assert.Equal(0f, _group.BoundingRadius);
    }

    [Fact]
    public void remove_takes_the_first_entry_of_that_transform_and_keeps_the_order()
    {
        var a = At("a", Vector3.Zero);
        var b = At("b", Vector3.One);
        var c = At("c", Vector3.One);
        _group.AddMember(a, 1f, 1f);
        _group.AddMember(b, 1f, 1f);
        _group.AddMember(c, 1f, 1f);
        _group.AddMember(b, 3f, 1f);

        _group.RemoveMember(b);
        // Removing a transform that was never added must leave the list as it is.
        _group.RemoveMember(At("stranger", Vector3.Zero));

        Assert.Equal([a, c, b], _group.Members.Select(m => m.Target));
        // b was listed with weights 1 and 3; the 3 left at the end shows that the earlier entry
        // went.
        Assert.Equal(3f, _group.Members[2].Weight);
    }

    [Fact]
    public void replacing_the_list_copies_it_and_later_additions_start_from_it()
    {
        var a = At("a", Vector3.Zero);
        var given = new List<TargetGroupMember> { new(a, 2f, 1f) };
        _group.AddMember(At("old", Vector3.One), 1f, 1f);

        _group.Members = given;
        _group.AddMember(At("b", Vector3.One), 2f, 1f);
        // The caller's list keeps its single entry after the group grew, so the two do not share
        // storage. The count of 2 also shows that "old" was replaced.
        Assert.Single(given);
        Assert.Equal(2, _group.Members.Count);

        _group.Members = [];
        Assert.Empty(_group.Members);
    }

    [Fact]
    public void a_camera_following_a_group_backs_away_until_the_group_fits()
    {
        _group.AddMember(At("left", new Vector3(-10, 0, 0)), 1f, 1f);
        _group.AddMember(At("right", new Vector3(10, 0, 0)), 1f, 1f);
        var v = _t.Create("v").AddComponent<VirtualCamera>();
        v.Follow = _group.Transform;
        v.LookAt = _group.Transform;
        // Only 2 units back, far too close for this group: the offset gives the direction, and the
        // framing stretches the distance.
        v.FollowOffset = new Vector3(0, 0, -2);
        v.FieldOfView = 60f;
        v.FramingPadding = 1f;

        v.ComputePose(1f, out var position, out var rotation);

        // radius 11 inside a 30-degree half angle: 11 / sin(30 degrees) = 22 behind the centre
        Assert.True(Vector3.Distance(new Vector3(0, 0, -22), position) < 1e-3f, $"at {position}");
        Assert.True(Vector3.Distance(Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, rotation)) < 1e-4f);

        v.ComputePose(0.5f, out var narrow, out _); // a portrait view is narrower across: back further
        // At half the width the half angle across is atan(0.5 * tan(30 degrees)), about 16.1
        // degrees. 11 / sin(16.1 degrees) is about 39.7, well beyond the bound of 30.
        Assert.True(narrow.Z < -30f, $"at {narrow}");
    }
}
