/*
 * Tests how a world ends and how objects leave it: quitting, destruction started from a hook,
 * systems added in mid-frame, and pause messages. Watcher records its hooks in the event list of
 * the running test, so the order across objects can be compared as one sequence. Quitting from
 * outside a frame takes effect within the call, while Quit called from a hook is carried out once
 * the frame has finished. Destroyed objects go at the end of a frame, so those tests step the
 * world before looking.
 */
using PigGuard.Engine;

namespace PigGuard.Engine.Tests.Scene;

public sealed class QuitAndDestroyTests : IDisposable
{
    private readonly TestWorld _t = new();
    private readonly List<string> _events = new();

    public void Dispose() => _t.Dispose();

    private sealed class Watcher : Behaviour
    {
        public List<string> Events = null!;
        public bool QuitInUpdate;
        public SceneObject? DestroyOnDestroy;

        protected override void Update()
        {
            if (QuitInUpdate)
            {
                Events.Add($"{Name}.Update");
                World!.Quit();
                // Written after Quit returns, which proves that the world was not torn down
                // underneath the running hook.
                Events.Add($"{Name}.Update returned");
            }
        }

        /// <summary>
        /// Puts into the event itself whether any watcher was already destroyed, so a wrong order
        /// shows in the text as True.
        /// </summary>
        protected override void OnApplicationQuit() => Events.Add($"{Name}.Quit(destroyed others: {Events.Exists(e => e.EndsWith(".OnDestroy", StringComparison.Ordinal))})");

        protected override void OnDestroy()
        {
            Events.Add($"{Name}.OnDestroy");
            // Runs while destruction is already under way, so the object named here joins the work
            // in the middle of it.
            EngineObject.Destroy(DestroyOnDestroy);
        }
    }

    /// <summary>
    /// Events is set only after the component was added, so the hooks that write to it must not run
    /// before this method returns.
    /// </summary>
    private Watcher Make(string name, SceneObject? parent = null)
    {
        var w = _t.Create(name, parent).AddComponent<Watcher>();
        w.Events = _events;
        return w;
    }

    [Fact]
    public void Quit_notifies_every_awoken_behaviour_before_anything_is_destroyed()
    {
        var a = Make("a");
        Make("a1", a.SceneObject);
        var b = Make("b");
        b.SceneObject.SetActive(false); // awoken, then deactivated: still hears the quit
        var never = _t.Create("never");
        never.SetActive(false);
        never.AddComponent<Watcher>().Events = _events; // never awoken: hears nothing
        _t.Step();

        _t.World.Quit();

        // All quit messages come before the first destruction, and both passes go parent, child,
        // next root.
        Assert.Equal(new[]
        {
            "a.Quit(destroyed others: False)", "a1.Quit(destroyed others: False)", "b.Quit(destroyed others: False)",
            "a.OnDestroy", "a1.OnDestroy", "b.OnDestroy",
        }, _events);
        Assert.True(_t.World.IsDisposed);
        Assert.False(a.IsAlive());
    }

    [Fact]
    public void Quit_asked_from_a_hook_waits_for_the_frame_to_finish()
    {
        var a = Make("a");
        a.QuitInUpdate = true;
        int framesEnded = 0;
        void OnEnded() => framesEnded++;
        // The event is static and outlives this world, so the handler has to be taken off even
        // when the step throws.
        World.AnyFrameEnded += OnEnded;
        try
        {
            _t.Step();
        }
        finally
        {
            World.AnyFrameEnded -= OnEnded;
        }
        Assert.Equal(new[] { "a.Update", "a.Update returned", "a.Quit(destroyed others: False)", "a.OnDestroy" }, _events);
        Assert.True(_t.World.IsDisposed);
        // The frame in which Quit was asked still ends normally, and exactly once.
        Assert.Equal(1, framesEnded);
    }

    [Fact]
    public void Objects_destroyed_by_a_destroy_hook_go_in_the_same_frame()
    {
        var a = Make("a");
        var b = Make("b");
        a.DestroyOnDestroy = b.SceneObject;
        _t.Step();
        EngineObject.Destroy(a.SceneObject);
        EngineObject.Destroy(a.SceneObject); // twice is harmless
        _t.Step();
        // One entry for a despite two Destroy calls, and b follows within the same step.
        Assert.Equal(new[] { "a.OnDestroy", "b.OnDestroy" }, _events);
        Assert.False(b.IsAlive());
        Assert.Empty(_t.World.Roots);
    }

    [Fact]
    public void Destroying_a_component_leaves_its_object_and_destroying_a_transform_is_refused()
    {
        var a = Make("a");
        var obj = a.SceneObject;
        EngineObject.Destroy(a);
        // The component is still found until the frame ends; the step below removes it and leaves
        // the object alive.
        Assert.Same(a, obj.GetComponent<Watcher>());
        _t.Step();
        Assert.Null(obj.GetComponent<Watcher>());
        Assert.True(obj.IsAlive());
        Assert.Throws<ArgumentException>(() => EngineObject.Destroy(obj.Transform));
    }

    private sealed class AddsSystem : EngineSystem
    {
        public bool AddOne;
        public int Calls;

        public override void AfterUpdate(float dt, float unscaledDt)
        {
            Calls++;
            if (AddOne)
            {
                // Cleared before adding, so this system adds just one other. Left set, it would
                // add another every frame and the count of 2 below would fail.
                AddOne = false;
                World.AddSystem(new AddsSystem());
            }
        }
    }

    [Fact]
    public void A_system_added_during_a_stage_joins_without_breaking_the_frame()
    {
        _t.World.AddSystem(new AddsSystem { AddOne = true });
        _t.Steps(2);
        Assert.Equal(2, _t.World.Systems.Count);
        // The added system also reaches 2 calls in 2 frames, so it already ran in the stage in
        // which it was added.
        Assert.Equal(new[] { 2, 2 }, _t.World.Systems.Cast<AddsSystem>().Select(s => s.Calls));
        // An exception caught inside the stage would show as a log line and not fail the step, so
        // the log is checked as well.
        Assert.False(_t.Logs.Contains("AfterUpdate", LogLevel.Error));
    }

    [Fact]
    public void Pause_reaches_every_awoken_behaviour()
    {
        var seen = new List<bool>();
        var p = _t.Create("p").AddComponent<PauseListener>();
        p.Seen = seen;
        // No frame has run yet, and none runs between the calls: pause messages are delivered
        // straight away.
        _t.World.Pause(true);
        _t.World.Pause(false);
        Assert.Equal(new[] { true, false }, seen);
    }

    private sealed class PauseListener : Behaviour
    {
        public List<bool> Seen = null!;

        protected override void OnApplicationPause(bool paused) => Seen.Add(paused);
    }
}
