/*
 * Checks when routines and delayed calls resume, in what order, and what ends them. A Host
 * behaviour runs small iterators that wait and then write a label to its log, so the log's content
 * and order are the evidence. Time moves only when a test steps TestWorld, by default in frames of
 * 0.02 s, and the expected moments follow from counting those frames. Waits are either scaled,
 * following the clock's time scale, or real, ignoring it.
 */
using System.Collections;
using PigGuard.Engine;

namespace PigGuard.Engine.Tests.Time;

public sealed class RoutineTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    private sealed class Host : Behaviour
    {
        public List<string> Log = new();

        /// <summary>
        /// Marks where LateUpdate falls within each frame; tests that don't care about it filter
        /// "late" out.
        /// </summary>
        protected override void LateUpdate() => Log.Add("late");

        /// <summary>
        /// Yields whatever it is given, once, so one helper covers null, wait objects, nested
        /// iterators and running routines.
        /// </summary>
        public IEnumerator After(object wait, string label)
        {
            yield return wait;
            Log.Add(label);
        }

        /// <summary>
        /// Never ends by itself. Labels carry the scaled time even when the wait is real.
        /// </summary>
        public IEnumerator Every(float seconds, string label, bool real)
        {
            while (true)
            {
                yield return real ? new WaitRealSeconds(seconds) : new WaitSeconds(seconds);
                Log.Add($"{label}@{Clock.Time:0.00}");
            }
        }

        public Clock Clock => World!.Clock;
    }

    private Host MakeHost(string name = "host") => _t.Create(name).AddComponent<Host>();

    [Fact]
    public void With_time_scale_zero_scaled_waits_stop_and_real_waits_go_on()
    {
        var h = MakeHost();
        h.StartRoutine(h.After(new WaitSeconds(1f), "scaled"));
        h.StartRoutine(h.After(new WaitRealSeconds(1f), "real"));
        _t.Clock.TimeScale = 0;
        _t.Advance(2f);
        Assert.Equal(new[] { "real" }, h.Log.Where(e => e != "late"));
        _t.Clock.TimeScale = 1;
        // The scaled wait gained nothing while the scale was 0, so it still needs its full second:
        // 49 frames give 0.98 s, and two more pass 1 s.
        _t.Advance(0.98f);
        Assert.DoesNotContain("scaled", h.Log);
        _t.Advance(0.04f);
        Assert.Contains("scaled", h.Log);
    }

    [Fact]
    public void A_repeating_wait_keeps_its_rhythm_in_scaled_time()
    {
        var h = MakeHost();
        h.StartRoutine(h.Every(0.5f, "tick", real: false));
        _t.Advance(1.6f);
        // A wait that lost one frame each time would drift to 0.52, 1.04 and 1.56.
        Assert.Equal(new[] { "tick@0.50", "tick@1.00", "tick@1.50" }, h.Log.Where(e => e != "late"));
    }

    public static TheoryData<string> Endings => new() { "destroyed", "deactivated", "parent deactivated", "stopped all" };

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_routine_ends_silently_when_its_owner_goes_away_mid_wait(string how)
    {
        var parent = _t.Create("parent");
        var h = _t.Create("host", parent).AddComponent<Host>();
        var first = h.StartRoutine(h.After(new WaitSeconds(2.5f), "first"));
        var second = h.StartRoutine(h.After(new WaitRealSeconds(2.5f), "second"));
        h.CallLater(() => h.Log.Add("call"), 2.5f);
        h.CallLater(() => h.Log.Add("real call"), 2.5f, realTime: true);
        var bystander = MakeHost("bystander");
        bystander.StartRoutine(bystander.After(new WaitSeconds(2.5f), "bystander"));
        // One second in, all the 2.5 s waits are still pending when the owner goes away.
        _t.Advance(1f);
        switch (how)
        {
            case "destroyed": EngineObject.Destroy(h); break;
            case "deactivated": h.SceneObject.SetActive(false); break;
            case "parent deactivated": parent.SetActive(false); break;
            case "stopped all": h.StopAllRoutines(); break;
        }
        _t.Advance(3f);
        // Bringing the owner back catches a wait that was merely paused: with 1.5 s left, it would
        // fire within the next 3 s.
        parent.SetActive(true);
        h.SceneObject.SetActive(true);
        _t.Advance(3f);
        Assert.DoesNotContain("first", h.Log);
        Assert.DoesNotContain("second", h.Log);
        Assert.DoesNotContain("call", h.Log);
        Assert.DoesNotContain("real call", h.Log);
        Assert.False(first.IsRunning);
        Assert.False(second.IsRunning);
        // The bystander shows that enough time passed and that the ending did not reach another
        // owner's routines.
        Assert.Contains("bystander", bystander.Log);
        Assert.DoesNotContain(_t.Logs.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Turning_only_the_behaviour_off_leaves_its_routines_running()
    {
        var h = MakeHost();
        h.StartRoutine(h.After(new WaitSeconds(0.1f), "done"));
        // Unlike deactivating the scene object, this must not end the routine.
        h.Enabled = false;
        _t.Advance(0.2f);
        Assert.Contains("done", h.Log);
    }

    [Fact]
    public void Several_routines_of_one_owner_run_independently_and_one_can_be_stopped()
    {
        var h = MakeHost();
        var a = h.StartRoutine(h.Every(0.1f, "a", real: false));
        h.StartRoutine(h.Every(0.24f, "b", real: true));
        _t.Advance(0.5f);
        a.Stop();
        _t.Advance(0.5f);
        var log = h.Log.Where(e => e != "late").ToList();
        // The 0.1 s routine fires five times in the first half second and is then stopped; left
        // running it would reach about ten. The 0.24 s one goes on for the whole second, firing
        // last at 0.96 s.
        Assert.Equal(5, log.Count(e => e.StartsWith('a')));
        Assert.Equal(4, log.Count(e => e.StartsWith('b')));
    }

    [Fact]
    public void Waits_resume_in_frame_order_next_frame_end_of_frame_nested_and_awaited()
    {
        var h = MakeHost();
        h.StartRoutine(h.After(null!, "next frame"));
        h.StartRoutine(h.After(WaitEndOfFrame.Instance, "end of frame"));
        h.StartRoutine(h.After(new WaitSeconds(0), "zero wait"));
        // The outer routine waits for the inner iterator to finish and goes on in the same frame,
        // so both labels appear in the first step.
        h.StartRoutine(h.After(h.After(null!, "inner"), "outer"));
        var slow = h.StartRoutine(h.After(new WaitSeconds(0.1f), "slow"));
        h.StartRoutine(h.After(slow, "after slow"));
        bool flag = false;
        h.StartRoutine(h.After(new WaitUntil(() => flag), "until"));
        // Starting logs nothing, because each iterator yields before it adds its label.
        Assert.Empty(h.Log);

        _t.Step();
        Assert.Equal(new[] { "next frame", "zero wait", "inner", "outer", "late", "end of frame" }, h.Log);
        h.Log.Clear();
        _t.Advance(0.1f);
        Assert.Equal(new[] { "slow", "after slow" }, h.Log.Where(e => e != "late"));
        // Setting the flag resumes nothing by itself; the condition is looked at when a frame
        // runs.
        flag = true;
        Assert.DoesNotContain("until", h.Log);
        _t.Step();
        Assert.Contains("until", h.Log);
    }

    private sealed class Faulty : Behaviour
    {
        public int Steps;

        public IEnumerator Run()
        {
            Steps++;
            yield return null;
            Steps++;
            throw new InvalidOperationException("bad step");
        }
    }

    [Fact]
    public void An_exception_in_a_routine_step_is_logged_with_its_owner_and_ends_that_routine()
    {
        var f = _t.Create("faulty").AddComponent<Faulty>();
        var r = f.StartRoutine(f.Run());
        _t.Steps(3);
        // Two means the step that threw ran once and was not tried again in the third frame.
        Assert.Equal(2, f.Steps);
        Assert.False(r.IsRunning);
        Assert.True(_t.Logs.Contains("Faulty routine on 'faulty'", LogLevel.Error));
    }

    [Fact]
    public void Delayed_calls_run_in_start_order_with_routines_and_a_failing_one_is_logged_without_stopping_the_next()
    {
        var a = MakeHost("a");
        var b = MakeHost("b");
        var order = new List<string>();
        a.CallLater(() => order.Add("a call"), 0.1f);
        a.StartRoutine(Mark(order, "a routine", 0.1f));
        b.CallLater(() => throw new InvalidOperationException("boom"), 0.1f);
        b.CallLater(() => order.Add("b call"), 0.1f);
        // Four frames reach 0.08 s, before any call is due; two more reach 0.12 s, so all four
        // fall due together and their start order decides.
        _t.Advance(0.08f);
        Assert.Empty(order);
        _t.Advance(0.04f);
        Assert.Equal(new[] { "a call", "a routine", "b call" }, order);
        Assert.True(_t.Logs.Contains("routine on 'b'", LogLevel.Error));

        // the finished calls' objects serve later calls, each for its new owner only
        order.Clear();
        b.CallLater(() => order.Add("b again"), 0.1f);
        a.CallLater(() => order.Add("a again"), 0.1f);
        // Must cancel a's pending call and leave b's alone. A reused object that still counted as
        // a's would take "b again" down with it.
        EngineObject.Destroy(a);
        _t.Advance(0.2f);
        Assert.Equal(new[] { "b again" }, order);
    }

    /// <summary>
    /// Writes to a list shared between hosts, so that order can be compared across owners.
    /// </summary>
    private static IEnumerator Mark(List<string> order, string label, float seconds)
    {
        yield return new WaitSeconds(seconds);
        order.Add(label);
    }

    [Fact]
    public void A_routine_cannot_start_on_an_inactive_object()
    {
        var h = MakeHost();
        h.SceneObject.SetActive(false);
        // A refused start still returns a routine object, one that is not running, and logs a
        // warning instead of throwing.
        var r = h.StartRoutine(h.After(null!, "x"));
        Assert.False(r.IsRunning);
        Assert.True(_t.Logs.Contains("inactive", LogLevel.Warning));
    }
}
