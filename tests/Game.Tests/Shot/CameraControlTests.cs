/*
 * Checks the camera rig's rules: which camera is live, which rig is the current one, and how the
 * target groups gain and lose members. Each test gets a fresh scene with one map and no game, so
 * the tests call the rig directly. A live camera has priority 1 and the others 0, which is what
 * the expected arrays spell out in camera order.
 */
using GameTests.Support;
using PigGuard.Engine;

namespace GameTests.Shot;

public class CameraControlTests : IDisposable
{
    private readonly GameTestWorld _w = new();
    private readonly GameScene _s;

    public CameraControlTests() => _s = GameScene.Build(_w, numberMaps: 1, withGame: false);

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Copies the values at the time of the call, in camera order.
    /// </summary>
    private int[] Priorities() => _s.Rig.Cameras.Select(c => c.Priority).ToArray();

    [Fact]
    public void Publishes_itself_at_creation()
    {
        Assert.Same(_s.Rig, CameraControl.Current);
        var second = _w.Create("Rig2").AddComponent<CameraControl>();
        Assert.Same(second, CameraControl.Current);
        EngineObject.DestroyImmediate(second.SceneObject);
        // Same compares references only, so it holds even though the rig's object has been
        // destroyed: callers can still get a dead rig from Current until another one is created.
        Assert.Same(second, CameraControl.Current); // never cleared
    }

    [Theory]
    [InlineData(0, new[] { 1, 0, 0 })]
    [InlineData(2, new[] { 0, 0, 1 })]
    public void ChangeCamera_makes_exactly_one_live(int index, int[] expected)
    {
        // A leftover priority above 1 would outrank the chosen camera, so the switch must write 0
        // to the others and not just raise one. Repeating the call with the same index must change
        // nothing.
        _s.Rig.Cameras[1].Priority = 7;
        _s.Rig.ChangeCamera(index);
        Assert.Equal(expected, Priorities());
        _s.Rig.ChangeCamera(index);
        Assert.Equal(expected, Priorities());
    }

    [Fact]
    public void An_index_out_of_range_leaves_every_camera_off_and_throws()
    {
        _s.Rig.ChangeCamera(1);
        // The rig has three cameras, so 3 is the first index past the end. All zeros afterwards
        // show that the priorities are cleared before the index is used; otherwise camera 1 would
        // still be live and the result would be 0, 1, 0.
        Assert.Throws<ArgumentOutOfRangeException>(() => _s.Rig.ChangeCamera(3));
        Assert.Equal([0, 0, 0], Priorities());
    }

    [Fact]
    public void Target_groups_add_with_weight_two_radius_one_remove_and_clear()
    {
        var group = _s.Rig.TargetGroupShoot;
        var pig = _w.Create("Pig").Transform;
        var ball = _w.Create("Ball").Transform;
        group.AddToTargetGroup(pig);
        group.AddToTargetGroup(ball);
        Assert.Equal([new TargetGroupMember(pig, 2f, 1f), new TargetGroupMember(ball, 2f, 1f)], group.TargetGroup!.Members);
        // Removing a transform that was never added is accepted and leaves both members in place.
        group.RemoveFromTargetGroup(_w.Create("Stranger").Transform);
        Assert.Equal(2, group.TargetGroup.Members.Count);
        group.RemoveFromTargetGroup(pig);
        Assert.Equal([ball], group.TargetGroup.Members.Select(m => m.Target));
        var before = group.TargetGroup.Members;
        group.ClearTargetGroup();
        Assert.Empty(group.TargetGroup.Members);
        group.AddToTargetGroup(pig);
        Assert.Single(group.TargetGroup.Members);
        Assert.Single(before); // the old list was replaced, not emptied
    }

    /// <summary>
    /// Each group holds one member beforehand, so a remaining count of 1 means untouched and 0
    /// means cleared.
    /// </summary>
    [Theory]
    [InlineData(Game.States.Win, 0)]
    [InlineData(Game.States.Lose, 1)]
    [InlineData(Game.States.Home, 1)]
    public void ResetTargetGroups_clears_both_groups_on_a_win_only(Game.States state, int remaining)
    {
        _s.Rig.TargetGroupShoot.AddToTargetGroup(_w.Create("A").Transform);
        _s.Rig.TargetGroupPig.AddToTargetGroup(_w.Create("B").Transform);
        _s.Rig.ResetTargetGroups(state);
        Assert.Equal(remaining, _s.Rig.TargetGroupShoot.TargetGroup!.Members.Count);
        Assert.Equal(remaining, _s.Rig.TargetGroupPig.TargetGroup!.Members.Count);
    }

    [Fact]
    public void Missing_group_fails_with_a_null_reference()
    {
        // A handler created on its own has no target group, and adding to it throws instead of
        // being ignored, so a missing reference shows at the first use.
        var handler = new TargetGroupHandler();
        Assert.Throws<NullReferenceException>(() => handler.AddToTargetGroup(_w.Create("X").Transform));
    }
}
