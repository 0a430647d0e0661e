/*
 * Checks the extension methods that run callbacks later on behalf of a behaviour, in game time or
 * real time, once or repeatedly. Each test attaches an owner to a scene object, schedules
 * callbacks on it and moves the test clock with Advance(). The owner matters because destroying or
 * deactivating its object cancels what it has pending. The last test covers null-tolerant delegate
 * calls and small helpers for children and toggling.
 */
using GameTests.Support;
using Mervane;
using PigGuard.Engine;

namespace GameTests.Core;

public class DeferredInvocationTests : IDisposable
{
    private readonly GameTestWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Two owner types are used so the helpers are exercised on both MVBehaviour and plain
    /// Behaviour.
    /// </summary>
    private sealed class Owner : MVBehaviour
    {
    }

    private sealed class Counter : Behaviour
    {
    }

    /// <summary>
    /// In real time the call comes at 2.5 seconds, inside the first 3 second advance despite the
    /// frozen scale, and must not come again. In scaled time those 3 seconds count as nothing: 2.4
    /// more is still too early, and 2.6 is enough.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Delay_waits_scaled_or_real_time(bool realTime)
    {
        var owner = _w.Create("O").AddComponent<Owner>();
        int calls = 0;
        owner.Invoke(() => calls++, 2.5f, realTime);
        _w.Clock.TimeScale = 0f;
        _w.Advance(3f);
        Assert.Equal(realTime ? 1 : 0, calls);
        _w.Clock.TimeScale = 1f;
        _w.Advance(2.4f);
        Assert.Equal(realTime ? 1 : 0, calls);
        _w.Advance(0.2f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void InvokeCallback_runs_in_real_time_while_the_game_is_frozen()
    {
        var owner = _w.Create("O").AddComponent<Owner>();
        int real = 0, scaled = 0;
        owner.InvokeCallback(2f, () => real++, true);
        owner.InvokeCallback(2f, () => scaled++);
        _w.Clock.TimeScale = 0f;
        _w.Advance(2.1f);
        // Only the real-time callback has run. The scaled one has made no progress and needs its
        // full 2 seconds once the scale is back to 1.
        Assert.Equal((1, 0), (real, scaled));
        _w.Clock.TimeScale = 1f;
        _w.Advance(2.1f);
        Assert.Equal((1, 1), (real, scaled));
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    public void Owner_gone_mid_wait_means_no_call(string how)
    {
        var owner = _w.Create("O").AddComponent<Counter>();
        int calls = 0;
        owner.Invoke(() => calls++, 2.5f);
        // Single, list and repeating forms are all scheduled, one of them in real time, so a
        // single stray call from any of them breaks the final count of 0.
        owner.Invoke(2.5f, true, () => calls++);
        owner.InvokeRepeating(() => calls++, 2f, 0.5f);
        _w.Advance(1f);
        if (how == "destroy")
            EngineObject.Destroy(owner.SceneObject);
        else
            owner.SceneObject.SetActive(false);
        _w.Advance(5f);
        if (how == "deactivate")
        {
            // Reactivating must not revive the old callbacks: deactivation cancels them rather
            // than pausing them.
            owner.SceneObject.SetActive(true);
            _w.Advance(5f);
        }
        Assert.Equal(0, calls);
    }

    [Fact]
    public void Repeating_calls_at_delay_then_every_rate()
    {
        var owner = _w.Create("O").AddComponent<Counter>();
        var times = new List<double>();
        owner.InvokeRepeating(() => times.Add(_w.Clock.Time), 0.5f, 1.0f);
        _w.Advance(3.0f);
        Assert.Equal(3, times.Count);
        // A call lands on the first frame at or after its due time, so times are rounded to the
        // nearest 0.02 seconds before comparing. Within 3 seconds the calls fall at 0.5, 1.5 and
        // 2.5; the next would be due at 3.5.
        Assert.Equal([0.5, 1.5, 2.5], times.Select(t => Math.Round(t * 50) / 50));
    }

    [Fact]
    public void A_list_runs_in_order_in_one_frame_and_a_failing_callback_ends_the_pass()
    {
        var owner = _w.Create("O").AddComponent<Counter>();
        var calls = new List<(string, long)>();
        // The frame number is recorded with each call to show that the whole list ran in one
        // frame.
        owner.Invoke(0.1f, false, () => calls.Add(("a", _w.Clock.FrameCount)), () => calls.Add(("b", _w.Clock.FrameCount)),
            () => calls.Add(("c", _w.Clock.FrameCount)));
        owner.InvokeRepeating(0.1f, 0.1f, () => calls.Add(("r1", 0)), () => throw new InvalidOperationException("boom"),
            () => calls.Add(("never", 0)));
        _w.Advance(0.5f);
        Assert.Equal(["a", "b", "c"], calls.Where(c => c.Item1 is "a" or "b" or "c").Select(c => c.Item1));
        // The repeating callbacks record 0 instead of a frame number, so this filter leaves the
        // three list entries, which must share one frame.
        Assert.Single(calls.Select(c => c.Item2).Where(f => f != 0).Distinct());
        Assert.Single(calls, c => c.Item1 == "r1"); // the repeating routine ended at its failure
        Assert.DoesNotContain(calls, c => c.Item1 == "never");
        // The exception is logged by the engine and does not escape from Advance(), so other
        // routines go on.
        Assert.True(_w.Logs.Contains("boom", LogLevel.Error));
    }

    [Fact]
    public void InvokeNotNull_and_scene_conveniences()
    {
        Action? none = null;
        Action<int>? noneOne = null;
        Action<int, string>? noneTwo = null;
        // Called on null delegates: as an extension method it can take a null receiver, and it
        // then does nothing.
        none.InvokeNotNull();
        noneOne.InvokeNotNull(1);
        noneTwo.InvokeNotNull(1, "x");
        int got = 0;
        Action<int, int> add = (a, b) => got = a + b;
        add.InvokeNotNull(2, 3);
        Assert.Equal(5, got);

        var owner = _w.Create("O").AddComponent<Counter>();
        // The parent is moved off the origin so that a child keeping its world position can be
        // told apart from one placed at the parent.
        owner.Transform.Position = new System.Numerics.Vector3(5, 0, 0);
        var empty = owner.AddChild();
        Assert.Same(owner.Transform, empty.Transform.Parent);
        Assert.Single(empty.Components); // only its transform
        Assert.Equal(System.Numerics.Vector3.Zero, empty.Transform.Position); // world placement kept
        var withParts = owner.AddChild(typeof(Counter), typeof(Owner));
        Assert.NotNull(withParts.GetComponent<Counter>());
        Assert.NotNull(withParts.GetComponent<Owner>());
        var adopted = _w.Create("Loose");
        // Passing an existing object reparents that same object and returns it; no copy is made.
        Assert.Same(adopted, owner.AddChild(adopted));
        Assert.Same(owner.Transform, adopted.Transform.Parent);
        owner.Toggle();
        Assert.False(owner.Enabled);
    }
}
