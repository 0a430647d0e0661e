/*
 * Tests tweens that drive a value through a getter and a setter instead of a transform. Tweens.To
 * gets both delegates, the end value, the duration and the world whose clock runs it; the tests
 * advance that world and inspect the captured local variables. Covered are float, vector and
 * colour values, relative ends, snapping, and binding a tween to an object's lifetime.
 */
using System.Numerics;
using PigGuard.Engine;

namespace PigGuard.Engine.Tests;

public class ValueTweenTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void float_vector_and_colour_tweens_read_at_start_and_write_every_frame()
    {
        float f = 2f;
        var v = new Vector3(1, 1, 1);
        var c = new Color(0, 0, 0, 1);
        var writes = 0;
        var tf = Tweens.To(() => f, x => { f = x; writes++; }, 4f, 1f, _t.World).SetEase(Ease.Linear);
        Tweens.To(() => v, x => v = x, new Vector3(3, 1, -1), 1f, _t.World).SetEase(Ease.Linear);
        Tweens.To(() => c, x => c = x, new Color(1, 0.5f, 0, 0), 1f, _t.World).SetEase(Ease.Linear);

        _t.Advance(0.5f);
        Assert.Equal(3f, f, 4);
        Assert.True(Vector3.Distance(new Vector3(2, 1, 0), v) < 1e-4f);
        // Green goes from 0 to 0.5 and alpha from 1 to 0, so halfway they are 0.25 and 0.5: alpha
        // is blended like the other channels.
        Assert.Equal(0.25f, c.G, 4);
        Assert.Equal(0.5f, c.A, 4);
        // Half a second at 0.02 s a frame is 25 writes, one per frame and none at creation.
        Assert.Equal(25, writes);
        _t.Advance(0.5f);
        Assert.Equal((4f, new Vector3(3, 1, -1), new Color(1, 0.5f, 0, 0)), (f, v, c));
        Assert.Equal(4f, ((FloatTween)tf).EndValue);
    }

    [Fact]
    public void relative_value_tween_adds_to_the_value_at_start_and_back_overshoots()
    {
        float f = 10f, lowest = 10f;
        // The end is 10 + 5 = 15. The lowest value is recorded in the setter, since the dip is
        // over by the time the test reads f.
        Tweens.To(() => f, x => { f = x; lowest = MathF.Min(lowest, x); }, 5f, 1f, _t.World).SetRelative().SetEase(Ease.InBack);
        _t.Advance(1f);
        Assert.Equal(15f, f);
        Assert.True(lowest < 10f, "in-back dips below the start before it rises");
    }

    [Fact]
    public void snapping_rounds_and_is_off_by_default()
    {
        float plain = 0f, snapped = 0f;
        Tweens.To(() => plain, x => plain = x, 10f, 1f, _t.World).SetEase(Ease.Linear);
        Tweens.To(() => snapped, x => snapped = x, 10f, 1f, _t.World).SetEase(Ease.Linear).SetSnapping(true);
        _t.Advance(0.34f);
        Assert.Equal(3.4f, plain, 4);
        // The linear value is 10 * 0.34 = 3.4, which snaps to 3.
        Assert.Equal(3f, snapped);
    }

    [Fact]
    public void a_value_tween_bound_to_an_object_ends_with_it()
    {
        var owner = _t.Create("owner");
        float f = 0f;
        bool done = false;
        Tweens.To(() => f, x => f = x, 1f, 1f, _t.World).SetTarget(owner).OnComplete(() => done = true);
        _t.Advance(0.5f);
        // Remembered so the test can show that no write, not even a final jump to the end, follows
        // the owner's destruction.
        float atDestroy = f;
        EngineObject.DestroyImmediate(owner);
        _t.Advance(1f);
        Assert.Equal(atDestroy, f);
        Assert.False(done);
    }
}
