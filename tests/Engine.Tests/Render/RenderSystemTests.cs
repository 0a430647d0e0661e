/*
 * Checks which objects a render system draws in a frame, in what order, and how it copes with
 * changes to its lists. Each test arranges renderers or screen drawers, steps the world and reads
 * the counters of the null backend, which cover just the latest frame for meshes and polylines.
 * The constructor adds the system and a camera named "Cam", which one test destroys to see a frame
 * without a view. RenderList, the structure for ordered draw lists, is also tested directly.
 */
using System.Numerics;
using PigGuard.Engine;

namespace PigGuard.Engine.Tests.Render;

public sealed class RenderSystemTests : IDisposable
{
    private readonly TestWorld _t = new();
    private readonly NullGraphicsBackend _backend = new(400, 860);
    private readonly RenderSystem _render;

    public RenderSystemTests()
    {
        _render = _t.World.AddSystem(new RenderSystem(_backend));
        _t.Create("Cam").AddComponent<Camera>();
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Writes its name to a shared log when drawn, so the log shows the order in which the drawers
    /// ran.
    /// </summary>
    private sealed class Overlay(List<string> log, string name, int order) : IScreenDrawer
    {
        public int DrawOrder => order;

        public void DrawScreen(IGraphicsBackend backend) => log.Add(name);
    }

    [Fact]
    public void Only_enabled_renderers_of_active_objects_are_drawn()
    {
        var box = Primitives.CreateObject(PrimitiveType.Box, "Box", _t.World);
        var hidden = Primitives.CreateObject(PrimitiveType.Sphere, "Hidden", _t.World);
        var inactive = Primitives.CreateObject(PrimitiveType.Quad, "Inactive", _t.World);
        var line = _t.Create("Line").AddComponent<LineRenderer>();
        line.SetPositions([Vector3.Zero, Vector3.One]);
        hidden.GetComponent<MeshRenderer>()!.Enabled = false;
        inactive.SetActive(false);

        _t.Step();
        // Only the box counts: the sphere's renderer is disabled and the quad's object is
        // inactive. The screen width of 400 comes from the backend, as the test never sets it.
        Assert.Equal(1, _backend.MeshDraws);
        Assert.Equal(1, _backend.PolylineDraws);
        Assert.Equal(400, Screen.Width);

        line.Enabled = false;
        hidden.GetComponent<MeshRenderer>()!.Enabled = true;
        _t.Step();
        // The box and the sphere are drawn now, and the disabled line brings the polyline count
        // back to 0, so the numbers don't add up over frames.
        Assert.Equal(2, _backend.MeshDraws);
        Assert.Equal(0, _backend.PolylineDraws);
    }

    [Fact]
    public void Renderers_toggled_and_destroyed_are_drawn_once_each_while_listed()
    {
        var boxes = Enumerable.Range(0, 4).Select(i => Primitives.CreateObject(PrimitiveType.Box, $"Box{i}", _t.World)).ToArray();
        var flicker = boxes[1].GetComponent<MeshRenderer>()!;
        // off and on again within a frame, twice: listed once, drawn once
        for (int i = 0; i < 2; i++)
        {
            flicker.Enabled = false;
            flicker.Enabled = true;
        }
        boxes[2].SetActive(false);
        boxes[2].SetActive(true);
        _t.Step();
        // Each toggle takes a renderer off the list and puts it back. An entry left behind by one
        // of them would raise the count above 4.
        Assert.Equal(4, _backend.MeshDraws);

        EngineObject.DestroyImmediate(boxes[3]);
        EngineObject.DestroyImmediate(boxes[0]);
        _t.Step();
        Assert.Equal(2, _backend.MeshDraws);
    }

    [Fact]
    public void The_draw_list_keeps_its_order_through_removals_in_any_order_and_re_listing()
    {
        var list = new RenderList<MeshRenderer>();
        var r = Enumerable.Range(0, 40).Select(i => Primitives.CreateObject(PrimitiveType.Box, $"Box{i}", _t.World).GetComponent<MeshRenderer>()!).ToArray();
        foreach (var m in r)
        {
            // out of the world's own list, so that this list alone keeps their slots
            m.SceneObject.SetActive(false);
            list.Add(m);
        }
        List<MeshRenderer> Listed()
        {
            // Removal can leave empty slots behind, so the list is compacted before it is read by
            // index. Later removals then have to work with the moved positions.
            list.Compact();
            return Enumerable.Range(0, list.Count).Select(i => list[i]!).ToList();
        }

        // first to last as a wall is torn down, with the last one and a run in the middle as well
        for (int i = 0; i < 10; i++)
            list.Remove(r[i]);
        list.Remove(r[39]);
        list.Remove(r[20]);
        list.Remove(r[20]); // twice: no effect
        // C# ranges exclude their end, so this expects 10 to 19 and 21 to 38. The survivors keep
        // their original order, which rules out filling a gap with the last entry.
        Assert.Equal(r[10..20].Concat(r[21..39]), Listed());

        // listed again: at the end; removals after a compaction still find their slots
        list.Add(r[3]);
        list.Remove(r[25]);
        list.Remove(r[10]);
        list.Add(r[39]);
        // Expected are 11 to 19, 21 to 24 and 26 to 38, followed by 3 and 39 in the order they
        // were added again. A returning renderer doesn't get its old place back.
        Assert.Equal(r[11..20].Concat(r[21..25]).Concat(r[26..39]).Append(r[3]).Append(r[39]), Listed());
        // Listed returns a separate list, so removing from the draw list doesn't disturb this
        // loop.
        foreach (var m in Listed())
            list.Remove(m);
        Assert.Empty(Listed());
    }

    [Fact]
    public void A_screen_drawer_removing_another_during_the_frame_leaves_that_frame_unchanged()
    {
        var log = new List<string>();
        var second = new Overlay(log, "second", 2);
        _render.AddScreenDrawer(new Remover(_render, second, log));
        _render.AddScreenDrawer(second);
        _t.Step();
        _t.Step();
        // The first frame still draws "second" although it was removed just before its turn. The
        // second frame no longer has it, so the change takes effect from the next frame on.
        Assert.Equal(new[] { "remover", "second", "remover" }, log);
    }

    /// <summary>
    /// Has draw order 1 and so runs ahead of the drawer with order 2, which it removes while the
    /// frame is still going through the drawers. The second frame removes it again, which must do
    /// no harm.
    /// </summary>
    private sealed class Remover(RenderSystem render, IScreenDrawer other, List<string> log) : IScreenDrawer
    {
        public int DrawOrder => 1;

        public void DrawScreen(IGraphicsBackend backend)
        {
            log.Add("remover");
            render.RemoveScreenDrawer(other);
        }
    }

    [Fact]
    public void Each_material_slot_draws_the_mesh_once_and_an_empty_filter_draws_nothing()
    {
        var obj = Primitives.CreateObject(PrimitiveType.Box, "Box", _t.World);
        // The null slot is skipped without ending the loop, so three slots give two draws. The
        // other object has a material but no mesh and adds none.
        obj.GetComponent<MeshRenderer>()!.SharedMaterials = [new Material(), null, new Material()];
        _t.Create("NoMesh").AddComponent<MeshRenderer>().SharedMaterial = new Material();
        _t.Step();
        Assert.Equal(2, _backend.MeshDraws);
    }

    [Fact]
    public void Nothing_3D_is_drawn_without_a_camera_but_screen_drawers_still_run_in_order()
    {
        // The constructor's camera has to go first. The frame itself still begins and ends, so
        // FramesDrawn reaches 1 and the drawers run from the lowest order to the highest, whatever
        // order they were added in.
        EngineObject.DestroyImmediate(_t.World.Find("Cam")!);
        Primitives.CreateObject(PrimitiveType.Box, "Box", _t.World);
        var log = new List<string>();
        _render.AddScreenDrawer(new Overlay(log, "top", 10));
        _render.AddScreenDrawer(new Overlay(log, "bottom", -5));
        _render.AddScreenDrawer(new Overlay(log, "middle", 0));

        _t.Step();
        Assert.Equal(0, _backend.MeshDraws);
        Assert.Null(_backend.LastView);
        Assert.Equal(["bottom", "middle", "top"], log);
        Assert.Equal(1, _backend.FramesDrawn);
    }

    [Fact]
    public void A_renderer_in_a_world_without_a_render_system_gets_one_with_the_null_backend()
    {
        // A second world is needed because the constructor has already given the first one a
        // render system. Here the renderer's arrival alone must create it.
        using var other = new TestWorld();
        Primitives.CreateObject(PrimitiveType.Box, "Box", other.World);
        var system = other.World.GetSystem<RenderSystem>();
        Assert.NotNull(system);
        Assert.True(system!.Backend.IsHeadless);
    }

    [Fact]
    public void Screenshot_requests_report_failure_on_the_null_backend()
    {
        // Starts as null so that a callback that never ran fails the test: Assert.False doesn't
        // accept null.
        bool? result = null;
        _render.RequestScreenshot("/tmp/never.png", ok => result = ok);
        // The request is only queued. The frame carries it out, passes the backend's false to the
        // callback and logs the warning.
        _t.Step();
        Assert.False(result);
        Assert.True(_t.Logs.Contains("could not be written", LogLevel.Warning));
    }
}
