/*
 * Checks the geometry, rounding, comparison, random and interpolation helpers with inputs whose
 * results can be worked out by hand. Tests of random helpers seed the shared generator first, so
 * each run draws the same sequence. Results that carry rounding error are compared with a
 * tolerance, the others exactly.
 */
using System.Numerics;
using PigGuard.Engine;

namespace GameTests.Util;

public class VectorMathTests
{
    /// <summary>
    /// Stands for an intersection that does not exist; AssertClose treats it as a demand for NaN in
    /// both components.
    /// </summary>
    private static readonly Vector2 NaN2 = new(float.NaN, float.NaN);

    /// <summary>
    /// Each row gives centre, radius, the two line points, the expected count and the two expected
    /// intersections. In the last row the vertical line x = 3 crosses a circle of radius 2 around
    /// (3, 4) at y = 4 + 2 and 4 - 2, far below both given points.
    /// </summary>
    public static TheoryData<Vector2, float, Vector2, Vector2, int, Vector2, Vector2> LineCircleCases => new()
    {
        // through the centre: the first result lies toward point2
        { Vector2.Zero, 1f, new(-2, 0), new(2, 0), 2, new(1, 0), new(-1, 0) },
        { Vector2.Zero, 1f, new(2, 0), new(-2, 0), 2, new(-1, 0), new(1, 0) },
        // tangent
        { Vector2.Zero, 1f, new(0, 1), new(1, 1), 1, new(0, 1), NaN2 },
        // misses
        { Vector2.Zero, 1f, new(0, 2), new(1, 2), 0, NaN2, NaN2 },
        // no line: both points equal
        { Vector2.Zero, 1f, new(0.5f, 0.5f), new(0.5f, 0.5f), 0, NaN2, NaN2 },
        // off-centre circle, vertical line, points outside the segment still count (infinite line)
        { new(3, 4), 2f, new(3, 100), new(3, 101), 2, new(3, 6), new(3, 2) },
    };

    [Theory]
    [MemberData(nameof(LineCircleCases))]
    public void Line_circle_intersections(Vector2 c, float r, Vector2 p1, Vector2 p2, int count, Vector2 i1, Vector2 i2)
    {
        int n = StaticImport.FindLineCircleIntersections(c, r, p1, p2, out var a, out var b);
        Assert.Equal(count, n);
        AssertClose(i1, a);
        AssertClose(i2, b);
    }

    private static void AssertClose(Vector2 expected, Vector2 actual)
    {
        // NaN needs its own branch: a distance to NaN is NaN, and NaN < 1e-4 is false, so the
        // check below would fail even for a match.
        if (float.IsNaN(expected.X))
        {
            Assert.True(float.IsNaN(actual.X) && float.IsNaN(actual.Y), $"expected NaN, got {actual}");
            return;
        }
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Despite the name, the result is true for the smaller distance: 0.4 against 0.5 passes. Equal
    /// distances give false.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 0.5f, true)]
    [InlineData(0.5f, 0.5f, false)]
    [InlineData(0.6f, 0.5f, false)]
    public void IsDistanceGreater_is_true_when_the_points_are_closer_than_the_comparison(float x, float comparison, bool expected) =>
        Assert.Equal(expected, Vector3.Zero.IsDistanceGreater(new Vector3(x, 0, 0), comparison));

    /// <summary>
    /// Every axis must pass: (2, 1) fails on x alone, because 2 equals the upper bound.
    /// </summary>
    [Theory]
    [InlineData(1, 1, true)]
    [InlineData(2, 1, false)] // upper bound excluded
    [InlineData(0.99f, 1, false)]
    [InlineData(1.5f, 1.99f, true)]
    public void IsWithin_includes_lower_and_excludes_upper(float x, float y, bool expected) =>
        Assert.Equal(expected, new Vector2(x, y).IsWithin(new Vector2(1, 1), new Vector2(2, 2)));

    [Fact]
    public void IsWithin_checks_every_axis_of_integer_vectors()
    {
        Assert.True(new Vector3Int(1, 2, 3).IsWithin(new Vector3Int(1, 2, 3), new Vector3Int(2, 3, 4)));
        // Only z fails here: 4 equals its excluded upper bound, while x and y sit on their
        // included lower bounds.
        Assert.False(new Vector3Int(1, 2, 4).IsWithin(new Vector3Int(1, 2, 3), new Vector3Int(2, 3, 4)));
    }

    [Fact]
    public void GetClosest_goes_by_direction_not_distance()
    {
        // Seen from (1, 0), the candidates lie at about 90, 3 and 0 degrees, so (5, 0) wins
        // although it is farther away than the others.
        Vector2[] candidates = [new(0, 1), new(2, 0.1f), new(5, 0)];
        Assert.Equal(new Vector2(5, 0), new Vector2(1, 0).GetClosest(candidates));
        // Without candidates the result is the zero vector, which a caller cannot tell from a
        // zero-length candidate.
        Assert.Equal(Vector2.Zero, new Vector2(1, 0).GetClosest([]));
        // equal angles keep the earlier one; integer vectors alike
        Assert.Equal(new Vector3Int(1, 0, 0), new Vector3Int(3, 0, 0).GetClosest([new(1, 0, 0), new(7, 0, 0), new(0, 1, 0)]));
        // a zero-length candidate has angle 0 and wins
        Assert.Equal(Vector3.Zero, new Vector3(1, 0, 0).GetClosest([new(1, 0.1f, 0), Vector3.Zero]));
    }

    /// <summary>
    /// The value is divided by the factor, rounded and multiplied back: 7 / 5 = 1.4 rounds to 1 and
    /// gives 5. Halves go to the even neighbour, so 2.5 becomes 2 but 3.5 becomes 4.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 1f, 2f)]
    [InlineData(3.5f, 1f, 4f)]
    [InlineData(7f, 5f, 5f)]
    [InlineData(-2.5f, 1f, -2f)]
    [InlineData(0.26f, 0.25f, 0.25f)]
    public void Snap_rounds_halves_to_even(float value, float factor, float expected) =>
        Assert.Equal(expected, value.Snap(factor), 5);

    /// <summary>
    /// The two inputs, 1 and 2, fill the remaining axes in order. A name other than exactly X or Y,
    /// null included, blanks z.
    /// </summary>
    [Theory]
    [InlineData("X", 0, 1, 2)]
    [InlineData("Y", 1, 0, 2)]
    [InlineData("Z", 1, 2, 0)]
    [InlineData("x", 1, 2, 0)] // compared exactly
    [InlineData(null, 1, 2, 0)]
    public void ToVector3_blanks_the_named_axis(string? axis, float x, float y, float z) =>
        Assert.Equal(new Vector3(x, y, z), new Vector2(1, 2).ToVector3(axis));

    [Fact]
    public void Setters_replace_only_the_named_components()
    {
        // The vector is a value and the setters return changed copies, so each check starts again
        // from (1, 2, 3).
        var v = new Vector3(1, 2, 3);
        Assert.Equal(new Vector3(1, 2, 9), v.SetZ(9));
        // The second component of the pair goes to z, not to y.
        Assert.Equal(new Vector3(7, 2, 8), v.SetXZ(new Vector2(7, 8)));
        Assert.Equal(new Vector3(1, 7, 8), v.SetYZ(7, 8));
        Assert.Equal(new Vector3Int(1, 5, 6), new Vector3Int(1, 2, 3).SetYZ(new Vector2Int(5, 6)));
        Assert.Equal(new Vector2(4, 2), new Vector2(1, 2).SetX(4));
        Assert.Equal(new Vector3(1.5f, 2, 3.5f), new Vector3(1, 2, 3).Midpoint(new Vector3(2, 2, 4)));
    }

    /// <summary>
    /// The lowest bit also works for negative numbers in two's complement: -3 ends in 1 and -2 in
    /// 0. The smallest int has only its top bit set, so it is even.
    /// </summary>
    [Theory]
    [InlineData(-3, false)]
    [InlineData(-2, true)]
    [InlineData(0, true)]
    [InlineData(7, false)]
    [InlineData(int.MinValue, true)]
    public void IsEven_reads_the_lowest_bit(int i, bool expected) => Assert.Equal(expected, i.IsEven());

    [Fact]
    public void Chance_at_the_bounds_is_certain()
    {
        EngineRandom.Seed(7);
        for (int i = 0; i < 2000; i++)
        {
            Assert.True(RandomExtension.Chance(100f));
            Assert.False(RandomExtension.Chance(-1f));
        }
    }

    [Fact]
    public void Random_vector_stays_within_both_bounds()
    {
        EngineRandom.Seed(3);
        for (int i = 0; i < 500; i++)
        {
            var v = Vector3.One.Random(-2f, 2f);
            Assert.InRange(v.X, -2f, 2f);
            Assert.InRange(v.Y, -2f, 2f);
            Assert.InRange(v.Z, -2f, 2f);
        }
    }

    [Fact]
    public void Weighted_choice_follows_the_weights_and_skips_zero_weights()
    {
        EngineRandom.Seed(11);
        var counts = new Dictionary<string, int> { ["a"] = 0, ["b"] = 0, ["never"] = 0 };
        // The weights 1 and 3 make about 1000 picks of a and 3000 of b in 4000 draws, a ratio near
        // 3; the range below allows for random spread.
        for (int i = 0; i < 4000; i++)
        {
            var pick = StaticImport.GetRandomElement(("a", 1f), ("never", 0f), ("b", 3f));
            counts[pick!]++;
        }
        Assert.Equal(0, counts["never"]);
        Assert.InRange(counts["b"] / (double)counts["a"], 2.5, 3.6);
        // When the weights add up to zero there is nothing to choose, and the result is null.
        Assert.Null(StaticImport.GetRandomElement(("x", 0f), ("y", 0f)));
    }

    /// <summary>
    /// The position is (v - from) / (to - from): for 6 in the range 2 to 4 that is 4 / 2 = 2. An
    /// empty range gives 0 where the division would be 0 / 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 5f, 0.5f)]
    [InlineData(2f, 4f, 3f, 0.5f)]
    [InlineData(2f, 4f, 6f, 2f)] // beyond the range, not clamped
    [InlineData(3f, 3f, 3f, 0f)] // empty range
    public void GetLinearValueAt_inverts_LinearAt(float from, float to, float v, float t)
    {
        Assert.Equal(t, StaticImport.GetLinearValueAt(from, to, v), 5);
        // The way back is checked only for a real range; there, position 2 between 2 and 4 leads
        // to 6 again.
        if (from != to)
            Assert.Equal(v, StaticImport.LinearAt(from, to, t), 5);
    }

    [Fact]
    public void IsBetween_orders_NaN_below_every_number()
    {
        // The lower bound is included and the upper one excluded.
        Assert.True(5.IsBetween(5, 6));
        Assert.False(6.IsBetween(5, 6));
        // With the < and >= operators any comparison with NaN is false. This result needs an
        // ordering such as CompareTo, where NaN equals itself and lies below 0.
        Assert.True(float.NaN.IsBetween(float.NaN, 0f));
        Assert.False(0f.IsBetween(float.NaN, float.NaN));
        Assert.True("b".IsAnyEqual("a", "b"));
        // With no candidates to compare, the answer is false.
        Assert.False(3.IsAnyEquals());
    }

    [Fact]
    public void Rainbow_keys_are_taken_on_the_colour_scale_as_given()
    {
        var start = Rainbow.Evaluate(0f);
        var middle = Rainbow.Evaluate(0.5f);
        // The components stay on the 0 to 255 scale and are not divided down to 0 to 1.
        Assert.Equal(new PigGuard.Engine.Color(148f, 0f, 211f, 1f), start);
        // Halfway, red is (148 + 255) / 2 = 201.5 and blue is 211 / 2 = 105.5, the means of the
        // two end colours.
        Assert.Equal(201.5f, middle.R, 3);
        Assert.Equal(105.5f, middle.B, 3);
        // A position beyond 1 gives the end colour and does not extrapolate.
        Assert.Equal(new PigGuard.Engine.Color(255f, 0f, 0f, 1f), Rainbow.Evaluate(2f));
    }

    [Fact]
    public void ForTime_runs_the_callbacks_in_order_that_many_times()
    {
        var calls = new List<string>();
        // Each round runs the whole list of callbacks before the next begins, giving a, b, a, b
        // and not a, a, b, b. A negative count runs nothing.
        StaticImport.ForTime(2, () => calls.Add("a"), () => calls.Add("b"));
        StaticImport.ForTime(-1, () => calls.Add("never"));
        Assert.Equal(["a", "b", "a", "b"], calls);
    }
}
