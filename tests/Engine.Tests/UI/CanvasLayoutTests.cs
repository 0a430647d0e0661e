/*
 * Tests how canvases scale to the window and how RectTransforms are placed from anchors, pivot,
 * offset and size. A UiFixture supplies a window and a canvas; a test sets up elements, steps the
 * fixture so that layout runs, and compares the results. Two units are in play: anchored positions
 * and sizes are in canvas units, while ScreenRect and world positions are in pixels, and the
 * canvas scale factor converts between them. Several tests use a 624 x 1344 window because its
 * scale is exactly 0.5.
 */
using System.Numerics;
using PigGuard.Engine;

namespace PigGuard.Engine.Tests;

public sealed class CanvasLayoutTests
{
    /// <summary>
    /// The third window has another aspect ratio, so its scale is the geometric mean of both
    /// ratios: √(0.577 * 0.476), about 0.524.
    /// </summary>
    public static TheoryData<int, int, float> Windows => new()
    {
        { 1248, 2688, 1f },
        { 624, 1344, 0.5f },
        // wider than the reference aspect: between the width ratio 0.577 and the height ratio 0.476
        { 720, 1280, MathF.Sqrt(720f / 1248f * (1280f / 2688f)) },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void Scales_to_the_window_and_keeps_anchored_elements_on_their_edges(int width, int height, float scale)
    {
        using var ui = new UiFixture(width, height);
        var topRight = ui.Element("TopRight", 0, 0, 200, 100);
        // Anchor and pivot share the corner, so the anchored position is the gap between the
        // element's corner and the canvas corner, and scales with the canvas.
        topRight.AnchorMin = topRight.AnchorMax = topRight.Pivot = Vector2.One;
        topRight.AnchoredPosition = new Vector2(-20, -30);
        var centre = ui.Element("Centre", 0, 0, 400, 400);
        centre.AnchorMin = centre.AnchorMax = centre.Pivot = new Vector2(0.5f, 0.5f);
        centre.AnchoredPosition = Vector2.Zero;
        ui.Step();

        Assert.Equal(scale, ui.Canvas.ScaleFactor, 4);
        // The canvas size is the window in canvas units: 720 pixels at a scale of about 0.524 are
        // some 1374 units, wider than the reference 1248.
        Assert.Equal(width / scale, ui.Canvas.Size.X, 2);
        var r = topRight.ScreenRect;
        Assert.Equal(width - 20 * scale, r.X + r.Width, 2);
        Assert.Equal(height - 30 * scale, r.Y + r.Height, 2);
        Assert.Equal(200 * scale, r.Width, 2);
        Assert.Equal(100 * scale, r.Height, 2);
        // world position is the screen position in pixels
        Assert.Equal(new Vector3(width / 2f, height / 2f, 0), centre.Transform.Position, new Vector3Comparer(0.01f));
    }

    [Fact]
    public void Match_zero_follows_the_width_and_one_the_height()
    {
        Assert.Equal(720f / 1248f, Canvas.ComputeScale(new Vector2(720, 1280), Canvas.DefaultReferenceResolution, 0f), 5);
        Assert.Equal(1280f / 2688f, Canvas.ComputeScale(new Vector2(720, 1280), Canvas.DefaultReferenceResolution, 1f), 5);
        // An empty window yields 1 and not 0, so dividing by the scale stays possible.
        Assert.Equal(1f, Canvas.ComputeScale(Vector2.Zero, Canvas.DefaultReferenceResolution, 0.5f));
    }

    [Fact]
    public void A_window_resize_lays_everything_out_again()
    {
        using var ui = new UiFixture(624, 1344);
        var bar = ui.Element("Bar", 0, 0, 0, 100);
        // Anchored to both top corners with a width delta of 0, the bar is as wide as the canvas.
        // At scale 0.5 its 100 units are 50 pixels, so it starts at 1344 - 50 = 1294.
        bar.AnchorMin = new Vector2(0, 1);
        bar.AnchorMax = new Vector2(1, 1);
        bar.Pivot = new Vector2(0.5f, 1);
        bar.AnchoredPosition = Vector2.Zero;
        ui.Step();
        Assert.Equal(new Rect(0, 1294, 624, 50), bar.ScreenRect);

        // Nothing on the bar is touched; the next step has to notice the new window size by
        // itself.
        Screen.SetSize(1248, 2688);
        ui.Step();
        Assert.Equal(new Rect(0, 2588, 1248, 100), bar.ScreenRect);
    }

    /// <summary>
    /// Size is the anchor span plus sizeDelta: for the stretched row 1000 - 40 = 960. The local
    /// rect is measured from the pivot, so it starts at -0.5 * 960 = -480. In the top strip the
    /// pivot sits on the upper edge, hence y from -200 to 0 and a position of 2000 - 10 = 1990.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, Rect, Vector2> Layouts => new()
    {
        // name, anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta, local rect, local position in a 1000x2000 parent with its pivot at the bottom-left
        { "centred", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(10, 20), new(100, 50), new(-50, -25, 100, 50), new(510, 1020) },
        { "bottom-left pivot", new(0, 0), new(0, 0), new(0, 0), new(10, 20), new(100, 50), new(0, 0, 100, 50), new(10, 20) },
        { "stretched with margins", new(0, 0), new(1, 1), new(0.5f, 0.5f), new(0, 0), new(-40, -60), new(-480, -970, 960, 1940), new(500, 1000) },
        { "top strip", new(0, 1), new(1, 1), new(0.5f, 1), new(0, -10), new(0, 200), new(-500, -200, 1000, 200), new(500, 1990) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Anchors_pivot_and_size_place_the_element(string name, Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size, Rect rect, Vector2 local)
    {
        using var ui = new UiFixture();
        var parent = ui.Element("Parent", 0, 0, 1000, 2000);
        var rt = ui.Test.Create(name, parent.SceneObject).AddComponent<RectTransform>();
        rt.AnchorMin = aMin;
        rt.AnchorMax = aMax;
        rt.Pivot = pivot;
        rt.AnchoredPosition = pos;
        rt.SizeDelta = size;
        ui.Step();

        Assert.Equal(rect, rt.Rect);
        Assert.Equal(local, new Vector2(rt.Transform.LocalPosition.X, rt.Transform.LocalPosition.Y));
    }

    [Fact]
    public void Offsets_move_the_corners_and_leave_the_other_corner_in_place()
    {
        using var ui = new UiFixture();
        var rt = ui.Element("E", 100, 100, 200, 100);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        // With a centred pivot and a size of 200 x 100, the corners lie 100 and 50 units either
        // side of (200, 150).
        rt.AnchoredPosition = new Vector2(200, 150);
        ui.Step();
        Assert.Equal(new Vector2(100, 100), rt.OffsetMin);
        Assert.Equal(new Vector2(300, 200), rt.OffsetMax);

        // Moving one corner must change both size and anchored position to hold the other: 300 -
        // 50 = 250 wide and 200 - 80 = 120 high. The values are read back without a step, so the
        // setters take effect at once.
        rt.OffsetMin = new Vector2(50, 80);
        Assert.Equal(new Vector2(300, 200), rt.OffsetMax);
        Assert.Equal(new Vector2(250, 120), rt.SizeDelta);
        rt.OffsetMax = new Vector2(400, 200);
        Assert.Equal(new Vector2(50, 80), rt.OffsetMin);
        Assert.Equal(new Rect(50, 80, 350, 120), rt.ScreenRect);
    }

    [Fact]
    public void Setting_the_world_position_puts_an_element_under_the_pointer_and_it_stays_there()
    {
        using var ui = new UiFixture(624, 1344);
        var layer = ui.Element("Layer", 0, 0, 0, 0);
        layer.Stretch();
        ui.Step();
        var mark = ui.Element("Mark", 0, 0, 40, 40, layer.SceneObject);
        mark.Pivot = new Vector2(0.5f, 0.5f);
        mark.Transform.Position = new Vector3(300, 700, 0);
        // Several layouts run, because one that recomputed the position from an outdated anchored
        // position would move the mark away.
        ui.Steps(3);

        Assert.Equal(new Vector3(300, 700, 0), mark.Transform.Position, new Vector3Comparer(0.01f));
        Assert.Equal(new Rect(290, 690, 20, 20), mark.ScreenRect);
        // Writing the world position also updates the anchored position: 300 and 700 pixels at
        // scale 0.5 are 600 and 1400 units.
        Assert.Equal(new Vector2(600, 1400), mark.AnchoredPosition);

        // the later of the two writes wins
        mark.AnchoredPosition = new Vector2(100, 100);
        ui.Step();
        Assert.Equal(new Vector3(50, 50, 0), mark.Transform.Position, new Vector3Comparer(0.01f));
    }

    [Fact]
    public void A_template_placed_before_its_first_layout_keeps_the_position_it_was_given()
    {
        using var ui = new UiFixture(624, 1344);
        var obj = ui.Test.Create("Brush", ui.CanvasObject);
        var rt = obj.AddComponent<RectTransform>();
        obj.AddComponent<Image>();
        // Written before any layout has run for this element, so the first one must take this
        // position over and not replace it with the default.
        obj.Transform.Position = new Vector3(100, 200, 0);
        ui.Step();
        Assert.Equal(new Vector3(100, 200, 0), obj.Transform.Position, new Vector3Comparer(0.01f));
        // New elements are anchored to the canvas centre, (624, 1344) in units. The position is
        // 200, 400 units from the corner, so the centre is subtracted.
        Assert.Equal(new Vector2(200 - 624, 400 - 1344), rt.AnchoredPosition);
    }
}

internal sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

    /// <summary>
    /// Vectors within the tolerance count as equal and must share a hash code; a constant is a
    /// simple way to guarantee that.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
