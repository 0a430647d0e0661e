/*
 * Follows finger strokes through the gesture hub to their two consumers: MeshDrawer, which samples
 * the moves and builds a wall of DrawBox segments at release, and DrawUi, which paints marks on
 * physics steps while the finger is down. The fixture's pointer supplies the gestures, and f.Play
 * must come first because the hub forwards them only during play. Submitting the construction
 * stops sampling and painting until play begins again.
 */
using System.Numerics;
using PigGuard.Engine;

namespace PigGuard.Game.Tests.Gameplay;

public sealed class DrawingTests
{
    /// <summary>
    /// By default each movement report becomes a sample. A higher sampleRate keeps only every so
    /// many reports.
    /// </summary>
    private static MeshDrawer AddDrawer(PlayFixture f, float sampleRate = 1f, float threshold = 0f)
    {
        var box = SceneObject.CreateAsset("Segment").AddComponent<DrawBox>();
        var parent = SceneObject.CreateAsset("Wall");
        // Walls finds built walls by this tag. The template carries it too but is not a root of
        // the world, so it is not counted.
        parent.Tag = "Drawing";
        return f.Add<MeshDrawer>("MeshDrawer", d =>
        {
            d.BoxPrefab = box;
            d.BoxParentPrefab = parent;
            d.MeshWidth = 0.5f;
            d.SampleRate = sampleRate;
            d.ZPos = 0f;
            d.Threshold = threshold;
        });
    }

    /// <summary>
    /// The points lie on a parabola, from (-2, 0, 0) to (3, 7.5, 0) for n = 6, so neighbouring
    /// segments differ in length and direction.
    /// </summary>
    private static Vector3[] Stroke(int n) => Enumerable.Range(0, n).Select(k => new Vector3(k - 2f, 0.3f * k * k, 0f)).ToArray();

    private static int Walls(PlayFixture f) => f.W.World.Roots.Count(r => r.CompareTag("Drawing"));

    [Fact]
    public void a_stroke_of_n_samples_builds_one_wall_of_n_minus_2_segments_on_the_drawing_plane()
    {
        using var f = new PlayFixture();
        var drawer = AddDrawer(f);
        f.Play();
        var stroke = Stroke(6);

        // the touch-down is a begin, not a movement report: the five moves give five samples
        f.DragWorld(stroke);

        Assert.Equal(5, drawer.SamplePoints.Count);
        for (int k = 0; k < 5; k++)
            Assert.True(Vector3.Distance(stroke[k + 1], drawer.SamplePoints[k]) < 1e-3f, $"sample {k}: {drawer.SamplePoints[k]}");
        var wall = drawer.LastWall!;
        Assert.Equal(1, Walls(f));
        Assert.Equal(3, wall.Transform.ChildCount);
        // Segment i joins samples i and i + 1. Five samples give three segments, so the last pair,
        // samples 3 and 4, gets none.
        for (int i = 0; i < 3; i++)
        {
            var seg = wall.Transform.GetChild(i);
            var mid = (drawer.SamplePoints[i] + drawer.SamplePoints[i + 1]) * 0.5f;
            Assert.True(Vector3.Distance(mid, seg.Position) < 1e-3f);
            Assert.NotNull(seg.SceneObject.GetComponent<DrawBox>());
        }
        Assert.Equal(4, drawer.SampleVertexPositions.Count);
    }

    [Fact]
    public void a_tap_or_a_stroke_of_two_samples_still_builds_an_empty_wall_parent()
    {
        using var f = new PlayFixture();
        var drawer = AddDrawer(f);
        f.Play();

        f.Drag(new Vector2(400, 1000));
        Assert.Empty(drawer.SamplePoints);
        Assert.Equal(0, drawer.LastWall!.Transform.ChildCount);

        // Three points give two movement reports, and two samples minus two leaves no segments.
        f.DragWorld(Stroke(3));
        Assert.Equal(2, drawer.SamplePoints.Count);
        Assert.Equal(0, drawer.LastWall!.Transform.ChildCount);
        Assert.Equal(2, Walls(f));
    }

    [Fact]
    public void sampling_follows_the_cadence_and_carries_it_from_one_stroke_to_the_next()
    {
        using var f = new PlayFixture();
        var drawer = AddDrawer(f, sampleRate: 3f);
        f.Play();

        f.DragWorld(Stroke(5)); // 4 reports: the 3rd is sampled, one is left over
        Assert.Single(drawer.SamplePoints);
        f.DragWorld(Stroke(3)); // 2 reports: the count goes on, so the 2nd (the 6th overall) is sampled
        Assert.Single(drawer.SamplePoints);
        // The first stroke used reports 1 to 4, so this one brings 5 and 6. Had the count
        // restarted at touch-down, two reports would never reach the third and the list would be
        // empty.
        Assert.True(Vector3.Distance(Stroke(3)[2], drawer.SamplePoints[0]) < 1e-3f);
    }

    [Fact]
    public void after_submit_a_drag_samples_nothing_but_still_leaves_an_empty_wall_until_play_begins_again()
    {
        using var f = new PlayFixture();
        var drawer = AddDrawer(f);
        f.Play();
        f.DragWorld(Stroke(6));

        f.Construction.SubmitConstruction();
        f.DragWorld(Stroke(6));

        Assert.False(drawer.DrawMode);
        // The begin of the new stroke still clears the old samples, and its end still builds a
        // wall, now without segments.
        Assert.Empty(drawer.SamplePoints);
        Assert.Equal(0, drawer.LastWall!.Transform.ChildCount);

        // The round has to leave the playing state before Play can begin a new one, which turns
        // drawing back on.
        f.Game.state = global::Game.States.Lose;
        f.Play();
        f.DragWorld(Stroke(6));
        Assert.Equal(3, drawer.LastWall!.Transform.ChildCount);
    }

    [Fact]
    public void reports_arriving_without_a_begin_extend_the_last_stroke()
    {
        using var f = new PlayFixture();
        var drawer = AddDrawer(f);
        f.Play();
        f.DragWorld(Stroke(4)); // three samples, kept after the wall is built
        f.Game.state = global::Game.States.Lose;

        // a pan that began outside play: its begin is not forwarded, its moves are
        var more = Stroke(7).Skip(4).ToArray();
        // The press falls outside play, so the drawer gets no begin and does not clear its three
        // samples.
        f.Pointer.Press(f.ToScreen(new Vector3(5, 5, 0)));
        f.Step();
        f.Play();
        foreach (var p in more)
        {
            f.Pointer.MoveTo(f.ToScreen(p));
            f.Step();
        }
        f.Pointer.Release();
        f.Step();

        // Three kept samples and three new ones make six, which gives 6 - 2 = 4 segments.
        Assert.Equal(6, drawer.SamplePoints.Count);
        Assert.Equal(4, drawer.LastWall!.Transform.ChildCount);
    }

    [Fact]
    public void a_wall_builder_gone_with_its_level_no_longer_builds_walls()
    {
        using var f = new PlayFixture();
        var drawer = AddDrawer(f);
        f.Play();
        EngineObject.Destroy(drawer.SceneObject);
        // The step lets the destruction take effect before the finger moves again.
        f.Step();

        f.DragWorld(Stroke(6));

        Assert.Equal(0, Walls(f));
    }
}

public sealed class BrushPainterTests
{
    private static DrawUi AddPainter(PlayFixture f)
    {
        var layer = f.W.Create("Brushes");
        var brush = SceneObject.CreateAsset("Brush");
        return f.Add<DrawUi>("DrawUi", d =>
        {
            d.Parent = layer.Transform;
            d.BrushPrefab = brush;
        });
    }

    // wiped marks stay below the layer, hidden, for the next stroke
    private static List<Transform> Shown(Transform layer) =>
        Enumerable.Range(0, layer.ChildCount).Select(layer.GetChild).Where(t => t.SceneObject.ActiveSelf).ToList();

    [Fact]
    public void one_mark_per_physics_step_under_the_finger_all_wiped_when_it_lifts()
    {
        using var f = new PlayFixture();
        var painter = AddPainter(f);
        f.Play();
        var layer = painter.Parent!;

        f.Pointer.Press(new Vector2(100, 200));
        f.Step();
        f.Pointer.MoveTo(new Vector2(150, 260));
        f.Step(); // the first report comes in before this frame's physics step, which paints
        Assert.Equal(1, painter.MarkCount);
        // The finger rests here, yet each frame's physics step adds a mark, so the count follows
        // time and not movement.
        f.Steps(9);
        Assert.Equal(10, painter.MarkCount);
        var shown = Shown(layer);
        Assert.Equal(10, shown.Count);
        Assert.All(shown, t => Assert.Equal(new Vector3(150, 260, 0), t.Position));
        // The number of children is kept to show that the next stroke reuses hidden marks and
        // creates none.
        int made = layer.ChildCount;

        f.Pointer.Release();
        f.Step();
        Assert.Equal(0, painter.MarkCount);
        // The extra frames would reveal painting that went on after the finger had lifted.
        f.Steps(3);
        Assert.Empty(Shown(layer));

        // the next stroke paints with the kept marks, in stroke order, at the new place
        f.Pointer.Press(new Vector2(300, 400));
        f.Step();
        f.Pointer.MoveTo(new Vector2(320, 420));
        // Three marks fall at the first place and two at the second, so the shown list changes
        // position between index 2 and index 3.
        f.Steps(3);
        f.Pointer.MoveTo(new Vector2(340, 440));
        f.Steps(2);
        Assert.Equal(5, painter.MarkCount);
        Assert.Equal(made, layer.ChildCount);
        shown = Shown(layer);
        Assert.Equal(5, shown.Count);
        Assert.Equal(new Vector3(320, 420, 0), shown[0].Position);
        Assert.Equal(new Vector3(340, 440, 0), shown[4].Position);
        // Only five of the kept marks are in use, so a reused mark must be moved to the end of the
        // layer for the newest one to be its last child.
        Assert.Same(layer.GetChild(layer.ChildCount - 1), shown[4]);
    }

    [Fact]
    public void a_stroke_that_ends_before_any_physics_step_leaves_no_mark()
    {
        using var f = new PlayFixture();
        var painter = AddPainter(f);
        f.Play();

        f.Pointer.Press(new Vector2(100, 200));
        f.Step();
        f.Pointer.MoveTo(new Vector2(150, 260));
        // The move and the release are both handled before the physics step, so painting is
        // already off when that step comes.
        f.Pointer.Release(); // moved and lifted within one frame
        f.Steps(3);

        Assert.Empty(Shown(painter.Parent!));
    }

    [Fact]
    public void after_submit_nothing_is_painted_until_play_begins_again()
    {
        using var f = new PlayFixture();
        var painter = AddPainter(f);
        f.Play();
        f.Construction.SubmitConstruction();

        f.Drag(new(100, 200), new(150, 250), new(200, 300), new(250, 350));
        Assert.Empty(Shown(painter.Parent!));

        f.Game.state = global::Game.States.Win;
        f.Play();
        f.Drag(new(100, 200), new(150, 250), new(200, 300), new(250, 350));
        f.Steps(2);
        Assert.Equal(0, painter.MarkCount);
        Assert.Empty(Shown(painter.Parent!));
    }
}
