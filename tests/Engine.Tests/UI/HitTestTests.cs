/*
 * Tests which element lies under a screen point. Images are placed in canvas units on a 624 x 1344
 * window, where the scale is 0.5, while points are probed in pixels, so a 200 unit square covers
 * 100 pixels. HitName lays the UI out and returns the name of the element hit; the tests change
 * order, visibility, scale or rotation between probes.
 */
using System.Numerics;
using PigGuard.Engine;

namespace PigGuard.Engine.Tests;

public sealed class HitTestTests : IDisposable
{
    private readonly UiFixture _ui = new(624, 1344);

    public void Dispose() => _ui.Dispose();

    private string? HitName(float x, float y)
    {
        // Layout is run before each probe because the tests change elements without stepping the
        // world. A miss gives null.
        _ui.Ui.Layout();
        return _ui.Ui.HitTest(new Vector2(x, y))?.Name;
    }

    [Fact]
    public void The_top_most_element_wins_later_siblings_over_earlier_and_children_over_parents()
    {
        var back = _ui.ImageAt("Back", 0, 0, 600, 600);
        _ui.ImageAt("Child", 100, 100, 100, 100, back.SceneObject);
        _ui.ImageAt("Front", 400, 400, 400, 400);

        Assert.Equal("Back", HitName(20, 20));
        Assert.Equal("Child", HitName(75, 75));       // canvas units 150, 150 at scale 0.5
        Assert.Equal("Front", HitName(250, 250));     // inside Back and Front: Front is the later sibling
        Assert.Null(HitName(500, 1000));

        // Only the sibling order changes; the same point, covered by both squares, now gives the
        // other one.
        back.Transform.SetAsLastSibling();
        Assert.Equal("Back", HitName(250, 250));
    }

    [Fact]
    public void Hidden_shrunk_disabled_and_see_through_elements_are_passed_over()
    {
        _ui.ImageAt("Floor", 0, 0, 1000, 1000);
        var inactive = _ui.ImageAt("Inactive", 0, 0, 200, 200);
        var shrunk = _ui.ImageAt("Shrunk", 200, 0, 200, 200);
        var disabled = _ui.ImageAt("Disabled", 400, 0, 200, 200);
        var glass = _ui.ImageAt("Glass", 600, 0, 200, 200);
        inactive.SceneObject.SetActive(false);
        shrunk.Transform.LocalScale = Vector3.Zero;
        disabled.Enabled = false;
        glass.RaycastTarget = false;

        // These are the centres of the four squares in pixels, so each unhittable element is
        // probed once and must let the floor behind it answer.
        foreach (var x in new[] { 50f, 150f, 250f, 350f })
            Assert.Equal("Floor", HitName(x, 50));

        shrunk.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        Assert.Equal("Shrunk", HitName(120, 20));     // the shrunk square covers 100..150 around its bottom-left pivot
        // Inside the square at full size but outside the shrunk one, so the hit area has to follow
        // the scale.
        Assert.Equal("Floor", HitName(180, 80));
    }

    [Fact]
    public void A_canvas_with_a_higher_sort_order_is_on_top_and_turned_elements_are_hit_where_drawn()
    {
        var overlayObj = _ui.Test.Create("Overlay");
        var overlay = overlayObj.AddComponent<Canvas>();
        overlay.SortOrder = 5;
        _ui.ImageAt("Over", 0, 0, 400, 400, overlayObj);
        _ui.ImageAt("Under", 0, 0, 400, 400);
        Assert.Equal("Over", HitName(100, 100));

        overlay.SortOrder = -1;
        Assert.Equal("Under", HitName(100, 100));

        var bar = _ui.ImageAt("Bar", 600, 1000, 400, 40);
        bar.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        // Set after the pivot, so it is the bar's centre that lands on (400, 700) in pixels.
        // Turned by 90 degrees, the bar covers x from 390 to 410 and y from 600 to 800.
        bar.RectTransform.AnchoredPosition = new Vector2(800, 1400);
        bar.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        Assert.Equal("Bar", HitName(400, 790));       // 90 px above the centre (400, 700): inside the upright bar
        Assert.Null(HitName(490, 700));               // 90 px to the right: outside once turned
    }
}
