/*
 * Tests tweens on transforms: moves and scales, relative ends, loops, delays, time scale, killing,
 * and how failures and destroyed targets are handled. A test creates objects in its own TestWorld,
 * starts tweens through the transform's methods, moves time on with Step or Advance, and then
 * reads the transform, callback counters or log. Many cases use the linear ease, so the expected
 * value at a given time is plain proportion. Options such as SetEase and SetRelative are chained
 * before time first advances.
 */
using System.Numerics;
using PigGuard.Engine;

namespace PigGuard.Engine.Tests;

public class TransformTweenTests : IDisposable
{
    /// <summary>
    /// A new test class instance is made per test, so tweens left running in one world cannot reach
    /// the next test.
    /// </summary>
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Compares by distance, for results that went through parent conversion or float addition;
    /// exact landings use Assert.Equal instead.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void world_move_reaches_its_target_at_the_duration_under_a_moved_parent()
    {
        var parent = _t.Create("parent");
        parent.Transform.Position = new Vector3(100, 0, 0);
        var obj = _t.Create("obj", parent);
        // The object starts at its parent's world position, x = 100. Halfway to 10 is 55, and the
        // final local x is 10 - 100 = -90.
        obj.Transform.MoveTo(new Vector3(10, 20, 0), 1f).SetEase(Ease.Linear);

        _t.Advance(0.5f);
        Near(new Vector3(55, 10, 0), obj.Transform.Position);
        _t.Advance(0.5f);
        Assert.Equal(new Vector3(10, 20, 0), obj.Transform.Position);
        Near(new Vector3(-90, 20, 0), obj.Transform.LocalPosition);
    }

    [Fact]
    public void relative_local_move_of_one_axis_moves_by_the_offset_and_keeps_the_others()
    {
        var panel = _t.Create("panel");
        panel.Transform.LocalPosition = new Vector3(5, 100, 3);
        // Relative, so the end is 100 - 730 = -630. InBack first moves the wrong way, which must
        // not affect where it lands.
        panel.Transform.LocalMoveY(-730f, 0.75f).SetRelative().SetEase(Ease.InBack);
        // another tween moves x meanwhile: a single-axis tween must not undo it
        panel.Transform.LocalMoveX(50f, 0.5f).SetEase(Ease.Linear);

        // Runs past the end of both tweens, so the assertion also covers that neither writes a
        // stale value after finishing.
        _t.Advance(1f);
        Near(new Vector3(50, -630, 3), panel.Transform.LocalPosition);
    }

    [Fact]
    public void absolute_world_axis_move_ignores_the_start_on_that_axis()
    {
        var panel = _t.Create("panel");
        panel.Transform.Position = new Vector3(1, 400, 2);
        // Not relative: y ends at -1000 whatever the start of 400 was, while x and z keep their
        // values.
        panel.Transform.MoveY(-1000f, 1.5f).SetEase(Ease.OutSine);
        _t.Advance(1.5f);
        Near(new Vector3(1, -1000, 2), panel.Transform.Position);
    }

    [Fact]
    public void tweens_ending_in_one_frame_complete_in_creation_order()
    {
        var a = _t.Create("a");
        var b = _t.Create("b");
        var order = new List<string>();
        // The tween on b is created first although a is the older object, which tells tween
        // creation order apart from object order.
        b.Transform.ScaleTo(0f, 0.1f).OnComplete(() => order.Add("b short"));
        a.Transform.MoveTo(Vector3.One, 0.1f).OnComplete(() => order.Add("a short"));
        a.Transform.MoveX(3f, 0.3f).OnComplete(() => order.Add("a long"));

        _t.Advance(0.1f);
        Assert.Equal(["b short", "a short"], order);
        _t.Advance(0.2f);
        Assert.Equal(["b short", "a short", "a long"], order);
    }

    [Fact]
    public void a_chain_started_from_completion_callbacks_keeps_its_pace()
    {
        // ten hops of 0.1 s, each started by the previous one's completion, as a carried projectile does
        var ball = _t.Create("ball");
        int hops = 0;
        // The next tween is created inside the completion callback of the last one, while tweens
        // are being updated. The guard at 10 ends the recursion.
        void Hop(int i)
        {
            if (i > 10)
                return;
            hops = i;
            ball.Transform.MoveTo(new Vector3(i, 0, 0), 0.1f).SetEase(Ease.Linear).OnComplete(() => Hop(i + 1));
        }
        Hop(1);

        _t.Advance(0.5f);
        // Exactly five hops fit in 0.5 s only if no time is lost at the joins. Were one 0.02 s
        // frame wasted per hop, the ball would be just past x = 4 here.
        Near(new Vector3(5, 0, 0), ball.Transform.Position);
        _t.Advance(0.5f);
        Assert.Equal(10, hops);
        Near(new Vector3(10, 0, 0), ball.Transform.Position);
    }

    [Fact]
    public void yoyo_forever_goes_there_and_back_without_jumps()
    {
        var finger = _t.Create("finger");
        finger.Transform.LocalScale = new Vector3(2f);
        bool completed = false;
        // Relative to a start of 2, the pulse runs between 2 and 2.15. A loop count of -1 means no
        // end, so the completion callback must stay silent.
        var pulse = finger.Transform.ScaleTo(new Vector3(0.15f), 0.75f).SetRelative().SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Yoyo).OnComplete(() => completed = true);

        const float frameTime = 0.025f; // 30 frames a cycle, so that frames land on the turning points
        float previous = 2f, largestStep = 0f, peak = 0f;
        // 300 frames of 0.025 s are 7.5 s, or ten cycles of 0.75 s: five times there and back.
        for (int frame = 0; frame < 300; frame++)
        {
            _t.Step(frameTime);
            float s = finger.Transform.LocalScale.X;
            largestStep = MathF.Max(largestStep, MathF.Abs(s - previous));
            peak = MathF.Max(peak, s);
            previous = s;
            if (frame == 59) // 1.5 s: two cycles, back at the start
                Assert.Equal(2f, s, 4);
        }
        Assert.Equal(2.15f, peak, 4);
        // A linear pulse changes by 0.15 / 0.75 * 0.025 = 0.005 per frame. Jumping back to the
        // start instead of reversing would show as a step of about 0.15.
        Assert.True(largestStep <= 0.15f / 0.75f * frameTime + 1e-4f, $"a step of {largestStep}");
        Assert.False(completed);
        Assert.True(pulse.IsActive);
    }

    [Theory]
    [InlineData(LoopType.Restart, 2, 1f)] // two forward cycles end at the end
    [InlineData(LoopType.Yoyo, 2, 0f)] // there and back ends at the start
    [InlineData(LoopType.Yoyo, 3, 1f)]
    public void counted_loops_complete_once_after_all_cycles(LoopType type, int loops, float endX)
    {
        var obj = _t.Create("obj");
        int completions = 0;
        obj.Transform.MoveX(1f, 0.2f).SetEase(Ease.Linear).SetLoops(loops, type).OnComplete(() => completions++);

        _t.Advance(0.3f); // middle of the second cycle
        Assert.Equal(type == LoopType.Restart ? 0.5f : 0.5f, obj.Transform.Position.X, 4); // halfway forward, or halfway back
        Assert.Equal(0, completions);
        // Goes 0.3 s beyond the end for either loop count (0.7 s against 0.4 s, or 0.9 s against
        // 0.6 s), so a repeated completion or a cycle too many would be noticed.
        _t.Advance(0.2f * loops);
        Assert.Equal(endX, obj.Transform.Position.X, 5);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void delay_holds_the_tween_and_the_start_is_read_when_it_ends()
    {
        var obj = _t.Create("obj");
        obj.Transform.MoveX(10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        _t.Advance(0.2f);
        Assert.Equal(0f, obj.Transform.Position.X);
        obj.Transform.Position = new Vector3(4, 0, 0); // moved during the delay: the tween starts from here
        // The delay is now just used up, so the tween is at its start, which is the moved position
        // 4 and not the 0 it had when the tween was created.
        _t.Advance(0.3f);
        Assert.Equal(4f, obj.Transform.Position.X, 4);
        _t.Advance(0.5f);
        // Half of the 1 s duration from 4 to 10 gives 7; a start read at creation would give 5.
        Assert.Equal(7f, obj.Transform.Position.X, 3);
    }

    [Fact]
    public void scaled_tweens_stop_with_time_and_real_time_tweens_do_not()
    {
        var scaled = _t.Create("scaled");
        var real = _t.Create("real");
        scaled.Transform.MoveX(1f, 1f).SetEase(Ease.Linear);
        real.Transform.MoveX(1f, 1f).SetEase(Ease.Linear).SetRealTime();
        // Set after both tweens were created, so the scale has to be looked up while they run and
        // not when they start.
        _t.Clock.TimeScale = 0f;
        _t.Advance(0.5f);
        Assert.Equal(0f, scaled.Transform.Position.X);
        Assert.Equal(0.5f, real.Transform.Position.X, 4);
    }

    [Fact]
    public void kill_with_completion_jumps_to_the_end_and_kill_without_leaves_things_as_they_are()
    {
        var a = _t.Create("a");
        var b = _t.Create("b");
        int aDone = 0, bDone = 0;
        var ta = a.Transform.MoveX(10f, 1f).SetEase(Ease.Linear).OnComplete(() => aDone++);
        var tb = b.Transform.MoveX(10f, 1f).SetEase(Ease.Linear).OnComplete(() => bDone++);
        _t.Advance(0.5f);

        ta.Kill(complete: true);
        tb.Kill();
        // Killing a finished tween again must do nothing; the count of 1 below proves that the
        // completion callback is not run twice.
        ta.Kill(complete: true);
        _t.Advance(0.5f);

        Assert.Equal((10f, 1), (a.Transform.Position.X, aDone));
        // Rounded because b stops partway, at a sum of float frame times, while a is set to its
        // end value and can be compared exactly.
        Assert.Equal((5f, 0), (MathF.Round(b.Transform.Position.X, 3), bDone));
        Assert.True(ta.IsComplete);
        Assert.False(tb.IsActive || tb.IsComplete);
    }

    [Fact]
    public void a_destroyed_target_ends_its_tweens_silently()
    {
        var doomed = _t.Create("doomed");
        var child = _t.Create("child", doomed);
        int callbacks = 0;
        var own = doomed.Transform.MoveX(10f, 1f).OnComplete(() => callbacks++).OnUpdate(() => { });
        // This tween belongs to the child, which is destroyed along with its parent, so both
        // tweens lose their target at once.
        var childs = child.Transform.ScaleTo(3f, 1f).OnComplete(() => callbacks++);
        _t.Advance(0.2f);

        EngineObject.Destroy(doomed);
        // Well past the 1 s durations, so a tween that had survived would have completed and
        // counted.
        _t.Advance(2f);

        Assert.Equal(0, callbacks);
        Assert.False(own.IsActive || childs.IsActive);
        Assert.DoesNotContain(_t.Logs.Entries, e => e.Level >= LogLevel.Warning);
        // Ended tweens must also leave the system's list; being inactive is not enough.
        Assert.Equal(0, TweenSystem.Of(_t.World).Count);
    }

    [Fact]
    public void a_throwing_callback_is_logged_and_other_tweens_go_on()
    {
        var a = _t.Create("a");
        var b = _t.Create("b");
        bool bDone = false;
        a.Transform.MoveX(1f, 0.1f).OnComplete(() => throw new InvalidOperationException("boom"));
        // Ends in the same frame as the throwing tween and was created after it, so it completes
        // only if the exception is caught per tween.
        b.Transform.MoveX(1f, 0.1f).OnComplete(() => bDone = true);
        var c = a.Transform.MoveY(1f, 0.3f).SetEase(Ease.Linear).OnUpdate(() => throw new InvalidOperationException("every frame"));

        _t.Advance(0.3f);

        Assert.True(bDone);
        Assert.True(_t.Logs.Contains("boom", LogLevel.Error));
        Assert.Equal(1f, a.Transform.Position.Y, 4); // the update callback's failure does not stop its tween
        Assert.True(c.IsComplete);
    }

    [Fact]
    public void a_failing_setter_ends_only_its_own_tween()
    {
        var obj = _t.Create("obj");
        int calls = 0;
        // The setter throws on its first write. A count of 1 after many frames shows that the
        // tween was ended then and not tried again, unlike a failing update callback, which leaves
        // its tween running.
        var bad = Tweens.To(() => 0f, _ => { calls++; throw new InvalidOperationException("setter"); }, 1f, 1f, _t.World);
        obj.Transform.MoveX(1f, 0.5f);
        _t.Advance(0.5f);
        Assert.Equal(1, calls);
        Assert.False(bad.IsActive);
        Assert.Equal(1f, obj.Transform.Position.X);
        Assert.True(_t.Logs.Contains("setter", LogLevel.Error));
    }

    [Fact]
    public void a_template_master_copy_gets_a_tween_that_never_runs()
    {
        var asset = SceneObject.CreateAsset("master");
        // A tween object is still returned for an asset, so calling code can chain options without
        // a null check, but it is inactive from the start.
        var tween = asset.Transform.MoveX(5f, 0.1f);
        _t.Advance(0.2f);
        Assert.False(tween.IsActive);
        Assert.Equal(0f, asset.Transform.Position.X);
    }

    [Fact]
    public void zero_duration_sets_the_end_in_the_first_pass()
    {
        var obj = _t.Create("obj");
        bool done = false;
        obj.Transform.ScaleTo(Vector3.Zero, 0f).OnComplete(() => done = true);
        // One step is enough: a zero duration must reach the end and complete without dividing by
        // zero on the way.
        _t.Step();
        Assert.True(done);
        Assert.Equal(Vector3.Zero, obj.Transform.LocalScale);
    }

    [Fact]
    public void kill_tweens_of_a_transform_stops_all_of_them()
    {
        var obj = _t.Create("obj");
        obj.Transform.MoveX(1f, 1f);
        obj.Transform.ScaleTo(2f, 1f);
        _t.Step();
        // The return value is the number of tweens stopped, here the move and the scale.
        Assert.Equal(2, obj.Transform.KillTweens());
        // Read after the kill: the scale keeps the value it had reached, neither going back to the
        // start nor jumping to the end.
        var scale = obj.Transform.LocalScale;
        _t.Advance(1f);
        Assert.Equal(scale, obj.Transform.LocalScale);
    }
}
