/*
 * Checks the points that TrajectoryPredictor samples along a shot from a start position to a
 * target. The expected numbers follow from a fixed flight time of 1 / 0.45 s, about 2.222 s,
 * divided evenly between the points. Each test creates its predictor in a bare world, calls
 * RenderTowards and reads Points.
 */
using System.Numerics;
using PigGuard.Engine;

namespace PigGuard.Game.Tests.Gameplay;

public sealed class ArcPredictorTests : IDisposable
{
    private readonly World _world;

    public ArcPredictorTests()
    {
        // Engine state is static, so it is reset before the world is made and again after it is
        // disposed, to keep tests apart.
        EngineStatics.ResetAll();
        _world = new World(new ManualTimeSource());
    }

    public void Dispose()
    {
        _world.Dispose();
        EngineStatics.ResetAll();
    }

    [Fact]
    public void arc_towards_a_target_ignores_the_launch_x_and_z_and_ends_below_the_target_after_a_fixed_flight()
    {
        var tp = NewPredictor();

        // Of the launch vector only Y = 10 counts. Horizontal speed is 10 * 0.45 = 4.5, so each of
        // the 15 intervals of 0.148 s adds 0.667 to X. The last height is 10 * 2.222 - 0.5 * 9.81
        // * 2.222² = -2.
        tp.RenderTowards(Vector3.Zero, new Vector3(5, 10, 7), new Vector3(10, 0, 0), 16);

        Assert.Equal(-9.81f, tp.GravityAcceleration, 4);
        Assert.Equal(16, tp.ValidPointCount);
        AssertClose(Vector3.Zero, tp.Points[0]);
        AssertClose(new Vector3(0.667f, 1.374f, 0), tp.Points[1]);
        AssertClose(new Vector3(6.667f, 4.049f, 0), tp.Points[10]);
        AssertClose(new Vector3(10f, -2.000f, 0), tp.Points[15]);
        // the release velocity before the speed factor: the segment from point 11 to point 12
        AssertClose(new Vector3(0.667f, -0.995f, 0), tp.Points[12] - tp.Points[11]);
    }

    [Fact]
    public void arc_with_the_balancing_vertical_speed_ends_on_the_target()
    {
        var tp = NewPredictor();
        // This speed, 10.9, makes the rise over the whole flight equal the fall through gravity,
        // so only the offset to the target remains.
        float vy = -0.5f * tp.GravityAcceleration / 0.45f;

        tp.RenderTowards(new Vector3(-4, 1.5f, 0), new Vector3(0, vy, 0), new Vector3(3, 1.6f, 0), 16);

        AssertClose(new Vector3(3, 1.6f, 0), tp.Points[15]);
    }

    [Fact]
    public void resampling_reuses_the_point_array_and_grows_it_only_for_more_points()
    {
        var tp = NewPredictor();
        tp.RenderTowards(Vector3.Zero, Vector3.Zero, new Vector3(10, 0, 0), 16);
        var first = tp.Points;

        tp.RenderTowards(Vector3.Zero, Vector3.One, new Vector3(4, 3, 2), 16);
        // Points is overwritten in place, so a caller that keeps it sees the next arc's values.
        Assert.Same(first, tp.Points);

        tp.RenderTowards(Vector3.Zero, Vector3.One, new Vector3(4, 3, 2), 20);
        Assert.NotSame(first, tp.Points);
        Assert.Equal(20, tp.Points.Count);
    }

    [Fact]
    public void a_target_straight_above_the_launch_point_gives_a_finite_vertical_arc_of_the_usual_flight_time()
    {
        var tp = NewPredictor();

        // The horizontal distance is zero here, so any division by it would show up as a value
        // that is not finite.
        tp.RenderTowards(new Vector3(1, 0, 2), new Vector3(0, 10, 0), new Vector3(1, 5, 2), 16);

        Assert.All(tp.Points, p => Assert.True(float.IsFinite(p.Y)));
        Assert.All(tp.Points, p => AssertClose(new Vector3(1, p.Y, 2), p));
        // the same flight as any other shot: 1 / 0.45 s
        float t = 1f / 0.45f;
        // Comes to 12.25 * 2.222 - 24.222 = 3, two units below the target.
        Assert.Equal(0 + (10 + 0.45f * 5) * t - 0.5f * 9.81f * t * t, tp.Points[15].Y, 3);
    }

    private TrajectoryPredictor NewPredictor() => new SceneObject("cannon", _world).AddComponent<TrajectoryPredictor>();

    /// <summary>
    /// The tolerance leaves room for expected values that are rounded to three decimals.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 2e-3f, $"expected {expected}, got {actual}");
}
