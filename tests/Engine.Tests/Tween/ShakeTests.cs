/*
 * Tests position shakes, both on a plain transform and on an object carrying a CameraShakeOffset.
 * A shake is started, the test world is stepped frame by frame, and the result is read either from
 * the transform or from the offset component. Shakes are random-looking in between, so the tests
 * assert bounds, fading and exact end states instead of particular positions.
 */
using System.Numerics;
using PigGuard.Engine;

namespace PigGuard.Engine.Tests;

public class ShakeTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so a test has a world of its own,
    /// which Dispose tears down afterwards.
    /// </summary>
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    // steps through the shake and returns the largest distance from the start in each half of it
    private (float firstHalf, float secondHalf) Play(Func<Vector3> read, Vector3 start, float duration)
    {
        float first = 0f, second = 0f;
        // Rounded rather than cut off, because a float quotient just under a whole number would
        // otherwise lose the last frame, and with it the shake's completion.
        int frames = (int)MathF.Round(duration / TestWorld.Frame);
        for (int i = 0; i < frames; i++)
        {
            _t.Step();
            float d = Vector3.Distance(read(), start);
            // With an odd frame count the integer division gives the extra frame to the second
            // half: 25 frames split into 12 and 13.
            if (i < frames / 2)
                first = MathF.Max(first, d);
            else
                second = MathF.Max(second, d);
        }
        return (first, second);
    }

    [Fact]
    public void a_shake_moves_within_its_strength_fades_and_ends_exactly_at_its_start()
    {
        var cam = _t.Create("cam");
        var start = new Vector3(3, 4, -10);
        cam.Transform.LocalPosition = start;
        bool done = false;
        cam.Transform.ShakePosition(0.5f, 1f, 10, 90f, fadeOut: true).OnComplete(() => done = true);

        var (first, second) = Play(() => cam.Transform.LocalPosition, start, 0.5f);

        Assert.True(done);
        Assert.Equal(start, cam.Transform.LocalPosition);
        Assert.True(first > 0.3f, $"barely moved: {first}");
        // Strength 1 limits each axis separately, so the farthest point is a corner of the cube,
        // at a distance of √3, about 1.73.
        Assert.True(first <= MathF.Sqrt(3f) + 1e-4f);
        Assert.True(second < first, $"no fade: {first} then {second}");
    }

    [Fact]
    public void a_zero_strength_axis_stays_still()
    {
        var obj = _t.Create("obj");
        obj.Transform.ShakePosition(1f, new Vector3(2f, 0f, 0f), 20, 180f, fadeOut: false);
        float maxX = 0f;
        for (int i = 0; i < 50; i++)
        {
            _t.Step();
            // Compared exactly, so even a tiny leak of the x strength into another axis fails.
            Assert.Equal(0f, obj.Transform.LocalPosition.Y);
            Assert.Equal(0f, obj.Transform.LocalPosition.Z);
            maxX = MathF.Max(maxX, MathF.Abs(obj.Transform.LocalPosition.X));
        }
        Assert.True(maxX > 1f, $"without fade-out the moves keep their size, got {maxX}");
    }

    [Fact]
    public void on_an_object_with_a_shake_offset_the_offset_shakes_and_the_transform_does_not()
    {
        var cam = _t.Create("cam");
        var sink = cam.AddComponent<CameraShakeOffset>();
        cam.Transform.Position = new Vector3(0, 5, -10);
        var a = cam.Transform.ShakePosition(0.5f);
        cam.Transform.ShakePosition(0.3f); // two at once add up
        _t.Advance(0.1f);
        Assert.Equal(2, sink.ActiveShakes);
        Assert.NotEqual(Vector3.Zero, sink.Offset);
        Assert.Equal(new Vector3(0, 5, -10), cam.Transform.Position);

        // By now 0.5 s have passed and both shakes are over. The offset must be exactly zero,
        // without a rounding remainder from adding and removing two shares.
        _t.Advance(0.4f);
        Assert.True(a.IsComplete);
        Assert.Equal((0, Vector3.Zero), (sink.ActiveShakes, sink.Offset));
    }

    [Fact]
    public void killing_a_shake_on_an_offset_takes_its_share_back()
    {
        var cam = _t.Create("cam");
        var sink = cam.AddComponent<CameraShakeOffset>();
        var shake = cam.Transform.ShakePosition(2f, 3f, 10, 90f, fadeOut: false);
        _t.Advance(0.13f);
        Assert.NotEqual(Vector3.Zero, sink.Offset);
        // No step follows the kill, so the share has to be removed inside Kill itself, not in the
        // next frame.
        shake.Kill();
        Assert.Equal(Vector3.Zero, sink.Offset);
    }
}
