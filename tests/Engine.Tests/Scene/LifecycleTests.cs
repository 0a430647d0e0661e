/*
 * Tests the order in which a Behaviour's hooks run while objects are built, activated, stepped and
 * destroyed, and what happens when a hook throws. Recorder writes every hook call into one static
 * list, and the tests compare that list with the expected order. Hooks run either from a call such
 * as SetActive or the end of a build, or from the frames that Step runs.
 */
using PigGuard.Engine;

namespace PigGuard.Engine.Tests.Scene;

public sealed class LifecycleTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Static, so that several recorders write into one sequence. It outlives a test, which is
        /// why the constructor clears it.
        /// </summary>
        public static readonly List<string> Events = new();
        public string Label = "";

        protected override void Awake() => Events.Add($"{Label}.Awake");
        protected override void OnEnable() => Events.Add($"{Label}.OnEnable");
        protected override void Start() => Events.Add($"{Label}.Start");
        protected override void Update() => Events.Add($"{Label}.Update");
        protected override void OnDisable() => Events.Add($"{Label}.OnDisable");
        protected override void OnDestroy() => Events.Add($"{Label}.OnDestroy");
    }

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test starts with an empty
    /// list.
    /// </summary>
    public LifecycleTests() => Recorder.Events.Clear();

    [Fact]
    public void Start_runs_once_after_every_creation_step_of_a_build()
    {
        using (var build = _t.World.BeginBuild())
        {
            var a = _t.Create("a");
            build.Add(a);
            // The label can be set after adding the component because the open build holds Awake
            // back. The child b waits too, though only a was given to the build.
            a.AddComponent<Recorder>().Label = "a";
            var b = _t.Create("b", a);
            b.AddComponent<Recorder>().Label = "b";
            Assert.Empty(Recorder.Events);
        }
        // Closing the build releases the hooks object by object, parent first: a gets both Awake
        // and OnEnable before b gets its Awake.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable" }, Recorder.Events);
        _t.Step();
        _t.Step();
        // Both starts come before the first update, and the second frame adds updates only.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable", "a.Start", "b.Start", "a.Update", "b.Update", "a.Update", "b.Update" }, Recorder.Events);
    }

    [Fact]
    public void Inactive_object_runs_its_creation_step_on_first_activation()
    {
        var o = _t.Create("o");
        o.SetActive(false);
        var r = o.AddComponent<Recorder>();
        r.Label = "o";
        _t.Step();
        Assert.Empty(Recorder.Events);
        o.SetActive(true);
        Assert.Equal(new[] { "o.Awake", "o.OnEnable" }, Recorder.Events);
        // Switched off before any frame ran: Start must stay pending, and Awake must not run again
        // on the next activation.
        o.SetActive(false);
        o.SetActive(true);
        _t.Step();
        Assert.Equal(new[] { "o.Awake", "o.OnEnable", "o.OnDisable", "o.OnEnable", "o.Start", "o.Update" }, Recorder.Events);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_and_the_object_then_tests_empty()
    {
        var o = _t.Create("o");
        var r = o.AddComponent<Recorder>();
        r.Label = "o";
        var child = _t.Create("child", o);
        _t.Step();
        EngineObject.Destroy(o);
        // Destroy only marks the object; it and its component stay usable until the frame ends.
        Assert.True(o.IsAlive());
        Assert.True(r.IsAlive());
        _t.Step();
        Assert.False(o.IsAlive());
        Assert.False(r.IsAlive());
        Assert.False(child.IsAlive());
        // The variable still refers to the dead component; OrNull turns that into a real null.
        Assert.Null(r.OrNull());
        Assert.DoesNotContain(o, _t.World.Roots);
        Assert.Equal("o.OnDisable", Recorder.Events[^2]);
        Assert.Equal("o.OnDestroy", Recorder.Events[^1]);
    }

    [Fact]
    public void An_exception_in_a_hook_is_logged_and_the_frame_goes_on()
    {
        // Created before the good one, so the throw comes while the good one's update is still due
        // in that frame.
        var bad = _t.Create("bad").AddComponent<Throwing>();
        var good = _t.Create("good").AddComponent<Recorder>();
        good.Label = "good";
        _t.Steps(2);
        Assert.True(_t.Logs.Contains("Throwing.Update on 'bad'", LogLevel.Error));
        Assert.Equal(2, Recorder.Events.Count(e => e == "good.Update"));
        // Counted before the throw, so 2 means that a failing behaviour is still called in the
        // next frame.
        Assert.Equal(2, bad.Calls);
    }

    private sealed class Throwing : Behaviour
    {
        public int Calls;

        protected override void Update()
        {
            Calls++;
            throw new NullReferenceException("boom");
        }
    }
}
