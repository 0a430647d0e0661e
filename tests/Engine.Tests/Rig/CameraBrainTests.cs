/*
 * Tests how a CameraBrain drives the real camera from the virtual cameras in a world: which one is
 * live, how it cuts or blends between them, and how lens, follow target and shake reach the
 * result. The constructor puts the brain on an object in a new TestWorld, and Virtual adds the
 * cameras that compete for it. Tests change priorities or targets, then advance the world, because
 * the brain's pose changes only as frames run. Choosing the live camera can also be asked of
 * RigSystem directly, without a frame.
 */
using System.Numerics;
using PigGuard.Engine;

namespace PigGuard.Engine.Tests;

public class CameraBrainTests : IDisposable
{
    private readonly TestWorld _t = new();
    private readonly CameraBrain _brain;

    public CameraBrainTests()
    {
        var cam = _t.Create("Cam");
        // Far from the virtual cameras' positions, so a brain that never wrote its pose would be
        // noticed, and one that wrote without a live camera too.
        cam.Transform.Position = new Vector3(99, 99, 99);
        _brain = cam.AddComponent<CameraBrain>();
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The order of these calls matters when priorities are equal, because the camera enabled last
    /// wins.
    /// </summary>
    private VirtualCamera Virtual(string name, Vector3 position, int priority, float fov = 60f)
    {
        var obj = _t.Create(name);
        obj.Transform.Position = position;
        var v = obj.AddComponent<VirtualCamera>();
        v.Priority = priority;
        v.FieldOfView = fov;
        return v;
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void the_highest_priority_is_live_and_the_first_one_is_cut_to()
    {
        Virtual("cam0", new Vector3(0, 0, -10), 0);
        Virtual("cam1", new Vector3(5, 0, -10), 0);
        var cam2 = Virtual("cam2", new Vector3(0, 8, -20), 1, fov: 40f);
        float? lens = null;
        // Subscribed before the first step, since the change is raised during it; lens stays null
        // if no event comes.
        _brain.LensChanged += f => lens = f;

        _t.Step();

        Assert.Same(cam2, _brain.LiveCamera);
        Assert.False(_brain.IsBlending);
        Assert.Equal(new Vector3(0, 8, -20), _brain.Transform.Position);
        Assert.Equal(40f, lens);
    }

    [Fact]
    public void equal_priorities_go_to_the_camera_enabled_last_and_disabled_cameras_never_live()
    {
        var a = Virtual("a", Vector3.Zero, 5);
        var b = Virtual("b", Vector3.One, 5);
        var low = Virtual("low", Vector3.One, 1);
        var rig = RigSystem.Of(_t.World);
        // a and b tie at 5, and b was enabled later.
        Assert.Same(b, rig.ChooseLive());
        a.Enabled = false;
        // Switching a off and on makes it the latest one enabled, so it now wins the same tie.
        a.Enabled = true;
        Assert.Same(a, rig.ChooseLive());
        // Covers both ways out of the choice: an inactive object and a disabled component.
        a.SceneObject.SetActive(false);
        b.Enabled = false;
        Assert.Same(low, rig.ChooseLive());
        low.Enabled = false;
        Assert.Null(rig.ChooseLive());
    }

    [Fact]
    public void the_render_camera_on_the_brains_object_takes_the_live_lens()
    {
        var camera = _brain.SceneObject.AddComponent<Camera>();
        var a = Virtual("a", Vector3.Zero, 1, fov: 35f);
        _t.Step();
        Assert.Equal(35f, camera.FieldOfView);
        // No switch happens here: an edit to the camera that is already live must reach the lens
        // as well.
        a.FieldOfView = 50f;
        _t.Step();
        Assert.Equal(50f, camera.FieldOfView);
    }

    [Fact]
    public void without_any_virtual_camera_the_real_camera_stays_put()
    {
        _t.Steps(3);
        Assert.Equal(new Vector3(99, 99, 99), _brain.Transform.Position);
        Assert.Null(_brain.LiveCamera);
    }

    [Fact]
    public void a_change_of_live_camera_blends_with_ease_in_out_over_the_blend_time()
    {
        var from = Virtual("from", new Vector3(0, 0, -10), 1, fov: 60f);
        var to = Virtual("to", new Vector3(20, 0, -10), 0, fov: 30f);
        // Makes "from" live first. Without this step "to" would be the first live camera and would
        // be cut to, with no blend to measure.
        _t.Step();

        from.Priority = 0;
        to.Priority = 1;
        // The blend lasts 2 seconds, so this is a quarter of it. The weight is (1 - cos(45
        // degrees)) / 2 = 0.146447, which puts x at about 2.93 of 20.
        _t.Advance(0.5f);
        Assert.True(_brain.IsBlending);
        Near(new Vector3(20 * 0.146447f, 0, -10), _brain.Transform.Position); // in-out at a quarter of the time
        _t.Advance(0.5f);
        // Half the time gives a weight of one half: x is 10, and the lens is midway between 60 and
        // 30.
        Near(new Vector3(10, 0, -10), _brain.Transform.Position);
        Assert.Equal(45f, _brain.FieldOfView, 2);
        _t.Advance(1f);
        Assert.False(_brain.IsBlending);
        // Compared exactly, because a finished blend must rest on the camera's own pose and not on
        // a value near it.
        Assert.Equal(new Vector3(20, 0, -10), _brain.Transform.Position);
        Assert.Equal(30f, _brain.FieldOfView);
    }

    [Fact]
    public void a_switch_during_a_blend_continues_from_the_in_between_pose_without_a_jump()
    {
        var a = Virtual("a", new Vector3(0, 0, -10), 1);
        var b = Virtual("b", new Vector3(20, 0, -10), 0);
        var c = Virtual("c", new Vector3(0, 30, -10), 0);
        _t.Step();
        a.Priority = 0;
        b.Priority = 1;
        _t.Advance(1f);
        // Halfway from a to b, about (10, 0, -10). Vector3 is a value type, so this copy does not
        // follow the camera.
        var before = _brain.Transform.Position;

        b.Priority = 0;
        c.Priority = 1;
        _t.Step();

        Assert.Same(c, _brain.LiveCamera);
        // One frame into the new blend the camera has hardly moved. Starting from b's own place,
        // (20, 0, -10), would show as a jump of about 10 units.
        Assert.True(Vector3.Distance(before, _brain.Transform.Position) < 0.1f, $"jumped from {before} to {_brain.Transform.Position}");
        _t.Advance(2f);
        Assert.Equal(new Vector3(0, 30, -10), _brain.Transform.Position);
    }

    [Fact]
    public void a_follow_and_look_at_camera_sits_at_its_offset_and_faces_the_target()
    {
        var pig = _t.Create("pig");
        pig.Transform.Position = new Vector3(3, 2, 5);
        var v = Virtual("v", Vector3.Zero, 1);
        v.Follow = pig.Transform;
        v.LookAt = pig.Transform;
        v.FollowOffset = new Vector3(0, 4, -8);

        _t.Step();

        // Target plus offset: (3, 2, 5) + (0, 4, -8). The view direction below is target minus
        // camera, (0, -4, 8), made unit length.
        Near(new Vector3(3, 6, -3), _brain.Transform.Position);
        Near(Vector3.Normalize(new Vector3(0, -4, 8)), _brain.Transform.Forward);

        EngineObject.Destroy(pig); // a lost target leaves the camera at its own pose, without errors
        // Destruction takes effect at the end of a frame, so it takes the second step to run
        // wholly without the target.
        _t.Steps(2);
        Near(Vector3.Zero, _brain.Transform.Position);
        Assert.DoesNotContain(_t.Logs.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void a_shake_of_the_real_camera_shows_on_top_of_the_rig_and_ends_on_the_pose()
    {
        Virtual("v", new Vector3(0, 5, -10), 1);
        _t.Step();
        _brain.Transform.ShakePosition(0.5f, 1f, 10, 90f, true);

        // The largest distance over many frames is kept, since a shake can pass close to the rest
        // pose in any single one.
        float largest = 0f;
        for (int i = 0; i < 25; i++)
        {
            _t.Step();
            largest = MathF.Max(largest, Vector3.Distance(_brain.Transform.Position, new Vector3(0, 5, -10)));
        }
        Assert.True(largest > 0.2f, $"the shake was not visible: {largest}");
        _t.Step();
        // Exact again: an offset left over from the shake, or one that built up from frame to
        // frame, would fail here.
        Assert.Equal(new Vector3(0, 5, -10), _brain.Transform.Position);
    }
}
