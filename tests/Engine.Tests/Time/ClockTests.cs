/*
 * Checks how the clock turns frame times into physics steps, scaled time and real time. TestWorld
 * feeds chosen frame lengths, so the expected figures can be worked out by hand.
 */
using PigGuard.Engine;

namespace PigGuard.Engine.Tests.Time;

public sealed class ClockTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    private sealed class FixedCounter : Behaviour
    {
        public int Fixed;
        public float SeenDelta;

        protected override void FixedUpdate()
        {
            Fixed++;
            // Inside a physics step DeltaTime must read as the fixed step, not as the frame's
            // length.
            SeenDelta = World!.Clock.DeltaTime;
        }
    }

    /// <summary>
    /// Steps are the scaled time divided by the fixed 0.02 s: ten frames of 0.05 s make 0.5 s, so
    /// 25. The 5 s frame counts as 0.333 s, which holds 16 whole steps.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 1f, 10, 10)]
    [InlineData(0.05f, 1f, 10, 25)]
    [InlineData(0.01f, 1f, 10, 5)]
    [InlineData(0.02f, 0.5f, 10, 5)]
    [InlineData(0.02f, 0f, 10, 0)]
    [InlineData(5f, 1f, 1, 16)] // a stalled frame counts as a third of a second
    public void Physics_steps_follow_scaled_time_in_whole_fixed_steps(float frame, float scale, int frames, int expectedSteps)
    {
        var c = _t.Create("c").AddComponent<FixedCounter>();
        _t.Clock.TimeScale = scale;
        _t.Steps(frames, frame);
        Assert.Equal(expectedSteps, c.Fixed);
        if (expectedSteps > 0)
            Assert.Equal(Clock.DefaultFixedDeltaTime, c.SeenDelta);
    }

    [Fact]
    public void Scaled_and_real_times_part_when_the_time_scale_changes()
    {
        _t.Steps(10);
        _t.Clock.TimeScale = 0;
        _t.Steps(10);
        _t.Clock.TimeScale = 2;
        _t.Steps(10);
        _t.Step(2f); // stalled: clamped in both frame times, counted in full as real time since start
        Assert.Equal(31, _t.Clock.FrameCount);
        // Ten frames are 0.2 s: at scale 1 they add 0.2, at 0 nothing, at 2 they add 0.4. The
        // stalled frame is cut to 1/3 s first and then doubled.
        Assert.Equal(0.2 + 0 + 0.4 + 2 / 3.0, _t.Clock.Time, 5);
        Assert.Equal(0.6 + 1 / 3.0, _t.Clock.UnscaledTime, 5);
        Assert.Equal(2.6, _t.Clock.RealTimeSinceStartup, 5);
        Assert.Equal(2 / 3f, _t.Clock.DeltaTime, 5);
        Assert.Throws<ArgumentOutOfRangeException>(() => _t.Clock.TimeScale = -1);
    }
}
