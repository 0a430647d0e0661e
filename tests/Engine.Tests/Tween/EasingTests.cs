/*
 * Checks the easing curves against a table of expected values. One theory runs once per table row:
 * it samples a curve at both ends and at three inner points through Easing.Evaluate. A second test
 * compares the table with the Ease enum, so an ease added without a row makes the suite fail.
 */
using PigGuard.Engine;

namespace PigGuard.Engine.Tests;

public class EasingTests
{
    // expected values at t = 0.25, 0.5 and 0.75, worked out separately from the textbook formulas in double precision
    public static TheoryData<Ease, double, double, double> Curves => new()
    {
        { Ease.Linear, 0.250000, 0.500000, 0.750000 },
        { Ease.InSine, 0.076120, 0.292893, 0.617317 },
        { Ease.OutSine, 0.382683, 0.707107, 0.923880 },
        { Ease.InOutSine, 0.146447, 0.500000, 0.853553 },
        { Ease.InQuad, 0.062500, 0.250000, 0.562500 },
        { Ease.OutQuad, 0.437500, 0.750000, 0.937500 },
        { Ease.InOutQuad, 0.125000, 0.500000, 0.875000 },
        { Ease.InCubic, 0.015625, 0.125000, 0.421875 },
        { Ease.OutCubic, 0.578125, 0.875000, 0.984375 },
        { Ease.InOutCubic, 0.062500, 0.500000, 0.937500 },
        { Ease.InQuart, 0.003906, 0.062500, 0.316406 },
        { Ease.OutQuart, 0.683594, 0.937500, 0.996094 },
        { Ease.InOutQuart, 0.031250, 0.500000, 0.968750 },
        { Ease.InBack, -0.064137, -0.087698, 0.182590 },
        { Ease.OutBack, 0.817410, 1.087698, 1.064137 },
        { Ease.InOutBack, -0.099682, 0.500000, 1.099682 },
        { Ease.InElastic, -0.005524, -0.015625, 0.088388 },
        { Ease.OutElastic, 0.911612, 1.015625, 1.005524 },
        { Ease.InOutElastic, 0.011969, 0.500000, 0.988031 },
    };

    [Theory]
    [MemberData(nameof(Curves))]
    public void curve_matches_the_standard_formula_at_five_points(Ease ease, double quarter, double half, double threeQuarters)
    {
        // The ends are compared without tolerance, so a curve must return exactly 0 and 1 here;
        // the back and elastic curves, which leave the 0 to 1 range on the way, get no exception.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(quarter, Easing.Evaluate(ease, 0.25f), 5);
        Assert.Equal(half, Easing.Evaluate(ease, 0.5f), 5);
        Assert.Equal(threeQuarters, Easing.Evaluate(ease, 0.75f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
    }

    [Fact]
    public void every_curve_is_covered_by_the_table()
    {
        // The first cell of a row is the ease. Sets compare without regard to order, so rows may
        // be sorted freely, but a missing enum member fails.
        var covered = Curves.Select(row => (Ease)row[0]).ToHashSet();
        Assert.Equal(Enum.GetValues<Ease>().ToHashSet(), covered);
    }
}
