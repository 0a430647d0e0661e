/*
 * Checks how a line renderer stores its points and what reaches the graphics backend. The storage
 * test resizes the point list and probes both ends of its index range. The drawing test puts a
 * Recorder behind a RenderSystem, steps one frame and compares the recorded polylines with the
 * points expected in world space.
 */
using System.Numerics;
using PigGuard.Engine;

namespace PigGuard.Engine.Tests.Render;

public sealed class LineRendererTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void Positions_grow_shrink_and_keep_what_was_set()
    {
        var line = _t.Create("Line").AddComponent<LineRenderer>();
        line.PositionCount = 16;
        for (int i = 0; i < 16; i++)
            line.SetPosition(i, new Vector3(i, 0, 0));
        Assert.Equal(new Vector3(15, 0, 0), line.GetPosition(15));

        // Shrinking to 3 must really drop the later points. Index 3 held (3, 0, 0) before, and
        // after growing to 40 it has to read zero instead of showing the old value again.
        line.PositionCount = 3;
        line.PositionCount = 40;
        Assert.Equal(new Vector3(2, 0, 0), line.GetPosition(2));
        Assert.Equal(Vector3.Zero, line.GetPosition(3));
        Assert.Equal(Vector3.Zero, line.GetPosition(39));

        // Valid indices run from 0 to PositionCount - 1, so 40 is the first one past the end. A
        // negative count is refused in the same way as a negative index.
        Assert.Throws<ArgumentOutOfRangeException>(() => line.GetPosition(40));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(-1, Vector3.One));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.PositionCount = -1);
    }

    /// <summary>
    /// Keeps the polylines it is given and ignores the other draw calls. It reports itself as
    /// headless, loads nothing, and leaves text measuring to a NullGraphicsBackend, so layout code
    /// would still get sizes.
    /// </summary>
    private sealed class Recorder : IGraphicsBackend
    {
        private readonly NullGraphicsBackend _inner = new();
        public List<Vector3[]> Lines { get; } = new();
        public bool IsHeadless => true;
        public int ScreenWidth => 100;
        public int ScreenHeight => 200;
        public void BeginFrame(Color clear) { }
        public void EndFrame() { }
        public void Begin3D(in CameraView view, in LightSettings light) { }
        public void DrawMesh(Mesh mesh, Material material, in Matrix4x4 localToWorld) { }
        /// <summary>
        /// The points arrive as a span, which can't be stored in a list and may refer to a buffer
        /// that is used again, so they are copied out here.
        /// </summary>
        public void DrawPolyline3D(ReadOnlySpan<Vector3> points, float width, Color color) => Lines.Add(points.ToArray());
        public void DrawBillboard(Vector3 center, float size, Color color) { }
        public void End3D() { }
        public void DrawRectangle(Rect rect, Color color, Vector2 pivot = default, float rotationDegrees = 0) { }
        public void DrawTexture(Texture texture, Rect? source, Rect dest, Color tint, Vector2 pivot = default, float rotationDegrees = 0) { }
        public void DrawLine2D(Vector2 from, Vector2 to, float thickness, Color color) { }
        public void DrawText(Font? font, string text, Vector2 topLeft, float size, float spacing, Color color) { }
        public Vector2 MeasureText(Font? font, string text, float size, float spacing) => _inner.MeasureText(font, text, size, spacing);
        public Texture? LoadTexture(string path) => null;
        public Texture CreateTexture(int width, int height, ReadOnlySpan<Color> pixels) => new(width, height, "t");
        public Font? LoadFont(string path, int baseSize, string? extraCharacters = null) => null;
        public void Unload(Texture texture) { }
        public void Unload(Font font) { }
        public bool SaveScreenshot(string path) => false;
        public void Dispose() { }
    }

    [Fact]
    public void Local_points_are_drawn_through_the_transform_and_short_lines_not_at_all()
    {
        var backend = new Recorder();
        _t.World.AddSystem(new RenderSystem(backend));
        // The 3D part of a frame needs a camera to draw through. Without one the recorder would
        // have no line to show.
        _t.Create("Cam").AddComponent<Camera>();
        var obj = _t.Create("Line");
        obj.Transform.Position = new Vector3(10, 0, 0);
        obj.Transform.LocalScale = new Vector3(2, 2, 2);
        var local = obj.AddComponent<LineRenderer>();
        // With world space off, each point passes through the object's transform: (0, 1, 0) is
        // scaled by 2 and moved by 10 along x, which gives (10, 2, 0).
        local.UseWorldSpace = false;
        local.SetPositions([Vector3.Zero, Vector3.UnitY]);
        var single = _t.Create("Dot").AddComponent<LineRenderer>();
        // One point makes no segment. Assert.Single below therefore fails if this renderer is
        // drawn at all, and also if the two-point line is drawn more than once.
        single.PositionCount = 1;

        _t.Step();
        var drawn = Assert.Single(backend.Lines);
        Assert.Equal([new Vector3(10, 0, 0), new Vector3(10, 2, 0)], drawn);
    }
}
