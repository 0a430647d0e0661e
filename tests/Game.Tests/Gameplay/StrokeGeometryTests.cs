using System.Numerics;
using PigGuard.Engine;

namespace PigGuard.Game.Tests.Gameplay;

public sealed class StrokeGeometryTests
{
    [Theory]
    [InlineData(1f, new[] { 1, 2, 3, 4, 5 })]
    [InlineData(3f, new[] { 3, 6, 9, 12 })]
    [InlineData(11f, new[] { 11, 22 })]
    [InlineData(12f, new[] { 13, 26 })] // the float sum of twelve 1/12 stays just below 1
    [InlineData(0.5f, new[] { 1, 2, 3, 4 })]
    public void cadence_takes_a_sample_at_the_reports_where_the_float_sum_reaches_one(float sampleRate, int[] expected)
    {
        float timer = 0f;
        var taken = new List<int>();
        for (int report = 1; taken.Count < expected.Length && report < 100; report++)
        {
            if (StrokeGeometry.CountReport(ref timer, sampleRate))
            {
                taken.Add(report);
                timer = 0f;
            }
        }
        Assert.Equal(expected, taken);
    }

    public static TheoryData<float[], float, float[]> ThinningCases => new()
    {
        // close samples after the first are dropped until one is far enough
        { new[] { 0f, 0.2f, 0.4f, 0.6f, 2.0f }, 0.5f, new[] { 0f, 0.6f, 2.0f } },
        // the last sample is never compared, so it stays even when close
        { new[] { 0f, 1.0f, 1.1f }, 0.5f, new[] { 0f, 1.0f, 1.1f } },
        // exactly the threshold away is not "closer"
        { new[] { 0f, 0.5f, 3.0f }, 0.5f, new[] { 0f, 0.5f, 3.0f } },
        // every middle sample close: only the ends are left
        { new[] { 0f, 0.1f, 0.2f, 0.3f }, 1f, new[] { 0f, 0.3f } },
        { new[] { 0f, 0.1f }, 1f, new[] { 0f, 0.1f } },
        { new[] { 5f }, 1f, new[] { 5f } },
        { System.Array.Empty<float>(), 1f, System.Array.Empty<float>() },
    };

    [Theory]
    [MemberData(nameof(ThinningCases))]
    public void thinning_keeps_both_ends_and_drops_samples_closer_than_the_threshold(float[] xs, float threshold, float[] expected)
    {
        var samples = xs.Select((x, k) => new Vector3(x, 1f, 7f + k)).ToList();

        StrokeGeometry.Clean(samples, 4f, threshold);

        Assert.Equal(expected, samples.Select(s => s.X));
        Assert.All(samples, s => Assert.Equal(4f, s.Z));
        Assert.All(samples, s => Assert.Equal(1f, s.Y));
    }

    [Theory]
    [InlineData(1, 0.3f)]
    [InlineData(2, 0.05f)]
    [InlineData(3, 1.5f)]
    public void thinning_in_one_pass_keeps_the_same_samples_as_removing_them_one_by_one(int seed, float threshold)
    {
        // a wandering stroke with clusters and jumps, so every branch of the pass is met many times
        var random = new Random(seed);
        var stroke = new List<Vector3>();
        var p = Vector3.Zero;
        for (int k = 0; k < 2000; k++)
        {
            p += new Vector3((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f, (float)random.NextDouble()) *
                (k % 50 < 25 ? 0.1f : 1f);
            stroke.Add(p);
        }
        var expected = stroke.Select(s => s with { Z = 2f }).ToList();
        int i = 0;
        while (i < expected.Count - 2)
        {
            if (threshold * threshold > Vector3.DistanceSquared(expected[i], expected[i + 1]))
                expected.RemoveAt(i + 1);
            else
                i++;
        }

        StrokeGeometry.Clean(stroke, 2f, threshold);

        Assert.InRange(expected.Count, 3, 1999);
        Assert.Equal(expected, stroke);
    }

    [Fact]
    public void thinning_measures_the_distance_on_the_drawing_plane_not_at_the_sampled_depth()
    {
        // 0.3 apart in x but 10 apart in depth before flattening: close once on the plane
        var samples = new List<Vector3> { new(0f, 0f, 0f), new(0.3f, 0f, 10f), new(3f, 0f, 0f) };

        StrokeGeometry.Clean(samples, 0f, 0.5f);

        Assert.Equal(new[] { 0f, 3f }, samples.Select(s => s.X));
    }

    [Fact]
    public void vertex_quad_puts_the_side_points_across_the_stroke_at_two_depths_alternating_sides()
    {
        // a rising diagonal stroke; across it runs the direction (1, -1)/sqrt 2
        var samples = new List<Vector3> { new(1f, 1f, 5f), new(2f, 2f, 5f), new(3f, 3f, 5f) };
        float w = 0.5f;
        float d = w / MathF.Sqrt(2f);

        var even = StrokeGeometry.VertexQuad(samples, 1, true, w);
        var odd = StrokeGeometry.VertexQuad(samples, 1, false, w);

        // the perpendicular through (2, 2) meets x = 0 at (0, 4): P1 lies toward it (up-left), P2 opposite
        var p1 = new Vector2(2f - d, 2f + d);
        var p2 = new Vector2(2f + d, 2f - d);
        AssertPoint(new Vector3(p2, 4.75f), even[0]);
        AssertPoint(new Vector3(p2, 5.25f), even[1]);
        AssertPoint(new Vector3(p1, 4.75f), even[2]);
        AssertPoint(new Vector3(p1, 5.25f), even[3]);
        AssertPoint(new Vector3(p1, 4.75f), odd[0]);
        AssertPoint(new Vector3(p2, 5.25f), odd[3]);
    }

    public static TheoryData<Vector3, Vector3, Vector3, bool> DegenerateQuads => new()
    {
        // horizontal direction: the perpendicular is vertical and cannot be written as y = m x + b; nothing is logged
        { new Vector3(0f, 2f, 0f), new Vector3(1f, 2f, 0f), new Vector3(2f, 2f, 0f), false },
        // a sample at x = 0 makes both line points the same point: no intersection, the error is logged
        { new Vector3(-1f, -1f, 0f), new Vector3(0f, 0f, 0f), new Vector3(1f, 1f, 0f), true },
    };

    [Theory]
    [MemberData(nameof(DegenerateQuads))]
    public void a_degenerate_direction_gives_nan_side_points(Vector3 a, Vector3 b, Vector3 c, bool logged)
    {
        using var logs = Log.Capture();
        var quad = StrokeGeometry.VertexQuad(new List<Vector3> { a, b, c }, 1, true, 0.5f);

        Assert.All(quad, v => Assert.True(float.IsNaN(v.X) && float.IsNaN(v.Y)));
        Assert.Equal(logged, logs.Contains("Math error, the reality will start to collapse soon", LogLevel.Error));
    }

    private static void AssertPoint(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");
    }
}
