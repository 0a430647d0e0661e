using PigGuard.Engine;

namespace PigGuard.Engine.Tests.Scene;

/// <summary>A frame opened ahead (its starts run early, on the thread that built the world) and finished by the next tick.</summary>
public sealed class OpenFrameTests
{
    /// <summary>Writes what it sees of the clock at each hook, and starts a routine and a scaled wait in <c>Start</c>.</summary>
    private sealed class Witness : Behaviour
    {
        public List<string> Seen = null!;

        private string Now(string hook) => $"{hook} frame {Clock.FrameCount} time {Clock.Time:R} dt {Clock.DeltaTime:R}";

        protected override void Start()
        {
            Seen.Add(Now("Start"));
            StartRoutine(Waits());
            MainThread.Post(() => Seen.Add(Now("posted")));
        }

        protected override void Update() => Seen.Add(Now("Update"));

        private System.Collections.IEnumerator Waits()
        {
            yield return null;
            Seen.Add(Now("after a frame"));
            yield return new WaitSeconds(0.05f);
            Seen.Add(Now("after 0.05 s"));
        }

        private Clock Clock => SceneObject.World!.Clock;
    }

    private static List<string> Run(bool openFirst)
    {
        using var t = new TestWorld();
        var seen = new List<string>();
        using (var build = t.World.BeginBuild())
        {
            var o = t.Create("o");
            build.Add(o);
            o.AddComponent<Witness>().Seen = seen;
        }
        if (openFirst)
        {
            t.World.OpenFrame(TestWorld.Frame);
            Assert.True(t.World.IsFrameOpen);
            // the start and the post ran, nothing of the frame after them
            Assert.Equal(2, seen.Count);
        }
        // the time of an opened frame was given when it was opened
        t.Step(openFirst ? 5f : TestWorld.Frame);
        Assert.False(t.World.IsFrameOpen);
        t.Steps(5);
        return seen;
    }

    [Fact]
    public void a_frame_opened_early_and_then_ticked_runs_every_hook_with_the_same_clock_as_one_tick()
    {
        var ticked = Run(openFirst: false);
        var opened = Run(openFirst: true);
        Assert.Equal(ticked, opened);
        Assert.Contains(ticked, s => s.StartsWith("after 0.05 s", StringComparison.Ordinal));
    }

    [Fact]
    public void a_frame_cannot_be_opened_twice()
    {
        using var t = new TestWorld();
        t.World.OpenFrame(TestWorld.Frame);
        Assert.Throws<InvalidOperationException>(() => t.World.OpenFrame(TestWorld.Frame));
        t.Step();
        t.World.OpenFrame(TestWorld.Frame);
        Assert.True(t.World.IsFrameOpen);
    }
}
