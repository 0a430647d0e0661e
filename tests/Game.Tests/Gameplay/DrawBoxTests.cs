/*
 * Checks how DrawBox stretches a box between two points and moves its mesh corners onto given
 * targets, and how TestBox keeps a box spanned between two marker transforms. DrawBox is driven by
 * direct calls, so its tests never tick the world, while TestBox does its work inside World.Tick.
 * Both classes rest on static engine state: xUnit makes a new instance for each test, so the
 * constructor resets that state and builds a fresh world, and Dispose tears both down again.
 */
using System.Numerics;
using PigGuard.Engine;

namespace PigGuard.Game.Tests.Gameplay;

public sealed class DrawBoxTests : IDisposable
{
    private readonly World _world;

    public DrawBoxTests()
    {
        EngineStatics.ResetAll();
        _world = new World(new ManualTimeSource());
    }

    public void Dispose()
    {
        // The world goes before the reset, so that anything its teardown leaves in the statics is
        // cleared as well.
        _world.Dispose();
        EngineStatics.ResetAll();
    }

    /// <summary>
    /// The rows can be checked by hand. In the second, the template's width 2 and height 3 are
    /// halved to 1 and 1.5, but its depth 7 is dropped for the segment length 4. In the third, the
    /// length is 5, so forward is (start - end) / 5 = (0.6, 0.8, 0).
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, float, Vector3, Vector3, Vector3> Placements => new()
    {
        // start, end, template scale, factor -> position, local scale, forward
        { new(0, 0, 5), new(2, 0, 5), Vector3.One, 0.5f, new(1, 0, 5), new(0.5f, 0.5f, 2), -Vector3.UnitX },
        { new(0, 0, 0), new(0, 4, 0), new(2, 3, 7), 0.5f, new(0, 2, 0), new(1, 1.5f, 4), -Vector3.UnitY },
        { new(3, 4, 1), new(0, 0, 1), Vector3.One, 1f, new(1.5f, 2, 1), new(1, 1, 5), new(0.6f, 0.8f, 0) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void place_box_centres_the_box_on_the_segment_and_points_its_forward_axis_back_to_the_start(
        Vector3 start, Vector3 end, Vector3 templateScale, float factor, Vector3 position, Vector3 scale, Vector3 forward)
    {
        var box = NewBox();
        box.Transform.LocalScale = templateScale;

        box.PlaceBox(start, end, factor);

        AssertClose(position, box.Transform.Position);
        AssertClose(scale, box.Transform.LocalScale);
        AssertClose(forward, box.Transform.Forward);
        // a unit-deep box centred on its origin spans the segment exactly
        AssertClose(start, box.Transform.TransformPoint(new Vector3(0, 0, 0.5f)));
        AssertClose(end, box.Transform.TransformPoint(new Vector3(0, 0, -0.5f)));
    }

    [Fact]
    public void place_box_scale_is_relative_to_the_wall_parent_and_a_second_call_multiplies_again()
    {
        var parent = new SceneObject("wall", _world);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var box = NewBox();
        // The box keeps its local scale of one under the doubled parent. PlaceBox writes local
        // scale without dividing the parent's factor out, so the expected depth is the plain
        // segment length.
        box.Transform.SetParent(parent.Transform, false);

        box.PlaceBox(new Vector3(0, 0, 0), new Vector3(2, 0, 0), 0.5f);
        Assert.Equal(new Vector3(0.5f, 0.5f, 2), box.Transform.LocalScale);
        // Width and height build on the current local scale, 0.5 * 0.5 = 0.25, while depth is
        // overwritten with the new length 3. Placing the same box repeatedly therefore makes it
        // thinner each time.
        box.PlaceBox(new Vector3(0, 0, 0), new Vector3(3, 0, 0), 0.5f);
        Assert.Equal(new Vector3(0.25f, 0.25f, 3), box.Transform.LocalScale);
    }

    // the three vertices of the 24-vertex box that share each corner
    private static readonly int[][] _corners =
    {
        new[] { 0, 13, 23 }, new[] { 1, 14, 16 }, new[] { 2, 8, 22 }, new[] { 3, 9, 17 },
        new[] { 4, 10, 21 }, new[] { 5, 11, 18 }, new[] { 6, 12, 20 }, new[] { 7, 15, 19 },
    };

    [Fact]
    public void attach_faces_moves_each_corner_in_all_three_of_its_vertices_into_the_box_local_space()
    {
        var box = NewMeshBox();
        box.Transform.Position = new Vector3(10, 0, 0);
        box.Transform.LocalScale = new Vector3(2, 2, 2);
        var first = Targets(new Vector3(10, 0, 0));
        // Target 0 is (14, 2, 0). With the box at x = 10 and scaled by two, it becomes ((14 - 10)
        // / 2, 2 / 2, 0) = (2, 1, 0) in local space.
        var second = Targets(new Vector3(14, 2, 0));

        box.AttachFaces(first);
        // The vertices are compared with the second set alone, so a repeated call has to replace
        // the earlier corners and not add to them.
        box.AttachFaces(second);

        var vertices = box.Mesh!.Mesh!.Vertices;
        for (int k = 0; k < 8; k++)
        {
            foreach (int v in _corners[k])
                AssertClose(box.Transform.InverseTransformPoint(second[k]), vertices[v]);
        }
        Assert.Equal(second, box.TargetPositions);
        Assert.Equal(Primitives.CreateBox().Triangles, box.Mesh.Mesh.Triangles);
    }

    [Fact]
    public void attach_faces_with_a_ninth_position_warns_and_ignores_it()
    {
        var box = NewMeshBox();
        var before = box.Mesh!.Mesh!.Vertices;
        var targets = Targets(Vector3.Zero).Append(new Vector3(99, 99, 99)).ToArray();
        using var logs = Log.Capture();

        box.AttachFaces(targets);

        Assert.True(logs.Contains("Wrong number of vertices", LogLevel.Warning));
        var after = box.Mesh.Mesh.Vertices;
        // The box still has its default placement, so local and world coordinates agree and the
        // stray point can be searched for as it stands.
        Assert.DoesNotContain(new Vector3(99, 99, 99), after);
        Assert.Equal(24, after.Length);
        // Arrays are compared by content here, so a difference shows that the first eight targets
        // were still applied despite the warning.
        Assert.NotEqual(before, after);
    }

    [Fact]
    public void attach_faces_on_a_mesh_without_vertices_changes_nothing()
    {
        var box = NewBox();
        box.Mesh = box.SceneObject.AddComponent<MeshFilter>();
        box.Mesh.Mesh = new Mesh();
        using var logs = Log.Capture();

        box.AttachFaces(Targets(Vector3.One));

        Assert.True(logs.Contains("podpsdpqq", LogLevel.Info));
        // The targets stay null because the empty mesh is turned away before they are stored.
        Assert.Null(box.TargetPositions);
        Assert.Equal(0, box.Mesh.Mesh.VertexCount);
    }

    /// <summary>
    /// Each corner gets its own point, for example origin + (3, 0.9, -3) for k = 3, so a mix-up
    /// between corners cannot pass unnoticed.
    /// </summary>
    private static Vector3[] Targets(Vector3 origin) =>
        Enumerable.Range(0, 8).Select(k => origin + new Vector3(k, k * k * 0.1f, -k)).ToArray();

    private DrawBox NewMeshBox()
    {
        var box = NewBox();
        box.Mesh = box.SceneObject.AddComponent<MeshFilter>();
        box.Mesh.SharedMesh = Primitives.CreateBox();
        return box;
    }

    private DrawBox NewBox() => new SceneObject("box", _world).AddComponent<DrawBox>();

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");
}

public sealed class TestBoxTests : IDisposable
{
    private readonly World _world;

    public TestBoxTests()
    {
        EngineStatics.ResetAll();
        _world = new World(new ManualTimeSource());
    }

    public void Dispose()
    {
        _world.Dispose();
        EngineStatics.ResetAll();
    }

    [Fact]
    public void the_trial_box_spans_its_markers_each_frame_with_its_first_corner_on_the_world_origin()
    {
        var a = new SceneObject("A", _world).Transform;
        var b = new SceneObject("B", _world).Transform;
        var obj = new SceneObject("Box", _world);
        var filter = obj.AddComponent<MeshFilter>();
        filter.SharedMesh = Primitives.CreateBox();
        var box = obj.AddComponent<TestBox>();
        box.Transform1 = a;
        box.Transform2 = b;
        box.M = filter;
        obj.Transform.LocalScale = new Vector3(2, 3, 1);

        // The second pair moves, turns and resizes the box, so the corner pinned to the origin in
        // the first pass has to be worked out again from the new transform.
        foreach (var (pa, pb) in new[] { (new Vector3(4, 2, 1), new Vector3(4, 2, 7)), (new Vector3(-1, 0, 0), new Vector3(3, 3, 0)) })
        {
            a.Position = pa;
            b.Position = pb;
            _world.Tick(0.02f);

            Assert.True(Vector3.Distance((pa + pb) / 2, obj.Transform.Position) < 1e-4f);
            Assert.True(Vector3.Distance(Vector3.Normalize(pa - pb), obj.Transform.Forward) < 1e-4f);
            // Width and height stay at 2 and 3 in both passes, unlike the repeated scaling in
            // PlaceBox. Only depth follows the markers, first 6 and then 5.
            Assert.Equal(new Vector3(2, 3, Vector3.Distance(pa, pb)), obj.Transform.LocalScale);
            var v = filter.Mesh!.Vertices;
            // These three vertices share one corner of the box, so all must land on the origin or
            // the faces would come apart there.
            foreach (int k in new[] { 0, 13, 23 })
                Assert.True(obj.Transform.TransformPoint(v[k]).Length() < 1e-4f);
            Assert.Equal(Primitives.CreateBox().Vertices[1], v[1]);
        }
    }
}
