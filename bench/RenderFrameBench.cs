/*
 * Compares the processor time per frame of the engine's rendering with that of plain raylib calls
 * drawing a matching picture, and prints both with their ratio. Run opens the window through the
 * engine's backend, builds the engine scene, then creates BareScene, which loads its resources
 * into the same graphics context. Measure is then called for each in turn. Box positions come from
 * one shared helper, while lines, quads, camera and colours are written out on both sides and must
 * be changed in both.
 */
using System.Diagnostics;
using System.Numerics;
using PigGuard.Engine;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace PigGuard.Bench;

/// <summary>
/// CPU time per frame of the engine's render path (200 lit boxes, 50 lines, 30 UI-sized quads) against a bare
/// raylib loop drawing the same in the same window, alternating rounds. Needs a display (Xvfb is fine); run
/// with <c>dotnet run --project bench -c Release -- render</c>.
/// </summary>
public static unsafe class RenderFrameBench
{
    private const int Boxes = 200, Lines = 50, Quads = 30, Frames = 400, Rounds = 3;

    public static void Run()
    {
        Log.MinimumLevel = LogLevel.Warning;
        // Has to come before BareScene, whose mesh, shader and texture need an open window.
        // Without vertical sync the display does not pace the loop. The height 1344 is repeated in
        // BareScene.Frame.
        var backend = RaylibGraphicsBackend.Open(new WindowOptions { Width = 624, Height = 1344, VSync = false, Title = "render bench" });
        var world = new World();
        var render = world.AddSystem(new RenderSystem(backend));
        BuildScene(world, render, backend);
        var bare = new BareScene();
        var engine = new List<double>();
        var raw = new List<double>();
        for (int r = 0; r < Rounds; r++)
        {
            engine.Add(Measure(() => world.Tick(1f / 60f)));
            raw.Add(Measure(bare.Frame));
        }
        // Disturbance from outside mostly adds time, so the lowest round is the closest to the
        // real cost.
        double e = engine.Min(), b = raw.Min();
        Console.WriteLine($"engine path: {e:F3} ms CPU/frame (rounds: {string.Join(", ", engine.Select(x => x.ToString("F3")))})");
        Console.WriteLine($"bare raylib: {b:F3} ms CPU/frame (rounds: {string.Join(", ", raw.Select(x => x.ToString("F3")))})");
        Console.WriteLine($"ratio: {e / b:F2}x");
        // The world ends while the window its render system draws to is still open.
        world.Quit();
        backend.Dispose();
    }

    /// <summary>
    /// Runs 30 frames uncounted, then averages over 400. Processor time covers all threads of the
    /// process and leaves out waiting. The clock may advance in coarse steps, and the long run
    /// thins that out: a 10 ms step becomes 0.025 ms per frame.
    /// </summary>
    private static double Measure(Action frame)
    {
        for (int i = 0; i < 30; i++)
            frame();
        var p = Process.GetCurrentProcess();
        // Refresh drops what the Process object has cached, so that each reading is current.
        p.Refresh();
        var before = p.TotalProcessorTime;
        for (int i = 0; i < Frames; i++)
            frame();
        p.Refresh();
        return (p.TotalProcessorTime - before).TotalMilliseconds / Frames;
    }

    /// <summary>
    /// Ten columns by twenty rows, centred on the axis, at three depths: box 57 is at x (7 - 4.5) *
    /// 1.2 = 3, y (5 - 9.5) * 1.2 = -5.4, z 4. Beyond 200 boxes the rows wrap round to places
    /// already taken.
    /// </summary>
    private static Vector3 BoxPosition(int i) => new((i % 10 - 4.5f) * 1.2f, (i / 10 % 20 - 9.5f) * 1.2f, 4f + i % 3);

    private static void BuildScene(World world, RenderSystem render, IGraphicsBackend backend)
    {
        var cam = new SceneObject("Cam", world);
        cam.Transform.Position = new Vector3(0, 0, -22);
        cam.AddComponent<Camera>();
        // One mesh and one material serve all boxes, as in BareScene.
        var mesh = Primitives.CreateBox();
        var material = new PigGuard.Engine.Material { Color = new PigGuard.Engine.Color(0.8f, 0.5f, 0.3f) };
        for (int i = 0; i < Boxes; i++)
        {
            var o = new SceneObject($"Box{i}", world);
            o.Transform.Position = BoxPosition(i);
            o.Transform.Rotation = Rotations.Euler(i * 7f, i * 13f, 0f);
            o.AddComponent<MeshFilter>().SharedMesh = mesh;
            o.AddComponent<MeshRenderer>().SharedMaterial = material;
        }
        for (int i = 0; i < Lines; i++)
        {
            var l = new SceneObject($"Line{i}", world).AddComponent<LineRenderer>();
            l.Width = 0.05f;
            l.SetPositions([new Vector3(-6, i * 0.4f - 10, 0), new Vector3(6, i * 0.4f - 9.5f, 0)]);
        }
        render.AddScreenDrawer(new QuadDrawer(backend.CreateTexture(2, 2, [PigGuard.Engine.Color.White, PigGuard.Engine.Color.Gray, PigGuard.Engine.Color.Gray, PigGuard.Engine.Color.White])));
        world.Tick(1f / 60f);
    }

    private sealed class QuadDrawer(Texture texture) : IScreenDrawer
    {
        public int DrawOrder => 0;

        public void DrawScreen(IGraphicsBackend backend)
        {
            // Five columns and six rows: quad 7 is at x 20 + 2 * 110 = 240 and y 40 + 200 = 240.
            for (int i = 0; i < Quads; i++)
                backend.DrawTexture(texture, null, new Rect(20 + i % 5 * 110, 40 + i / 5 * 200, 100, 60), PigGuard.Engine.Color.White);
        }
    }

    /// <summary>The same picture with raylib calls only: one uploaded cube, the same lit shader, batched quads.</summary>
    private sealed class BareScene
    {
        private readonly Raylib_cs.Mesh _mesh = Raylib.GenMeshCube(1, 1, 1);
        private readonly Raylib_cs.Material _material;
        private readonly Matrix4x4[] _transforms = new Matrix4x4[Boxes];
        private readonly Texture2D _texture;
        private readonly Camera3D _camera = new(new Vector3(0, 0, -22), Vector3.Zero, Vector3.UnitY, 60f, CameraProjection.Perspective);

        public BareScene()
        {
            _material = Raylib.LoadMaterialDefault();
            _material.Shader = Raylib.LoadShaderFromMemory(BareShader.Vertex, BareShader.Fragment);
            // Rotation is applied first, then translation. System.Numerics keeps the translation
            // in the last row and raylib expects it in the last column, hence the transpose.
            for (int i = 0; i < Boxes; i++)
                _transforms[i] = Matrix4x4.Transpose(Matrix4x4.CreateFromQuaternion(Rotations.Euler(i * 7f, i * 13f, 0f)) * Matrix4x4.CreateTranslation(BoxPosition(i)));
            var image = Raylib.GenImageColor(2, 2, RlColor.White);
            _texture = Raylib.LoadTextureFromImage(image);
            // The texture has its own copy on the graphics card by now, so the image in main
            // memory can go.
            Raylib.UnloadImage(image);
        }

        public void Frame()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(RlColor.SkyBlue);
            Raylib.BeginMode3D(_camera);
            // The engine material's 0.8, 0.5 and 0.3 times 255, rounded: 204, 128, 77. It reaches
            // the shader as colDiffuse.
            _material.Maps[0].Color = new RlColor(204, 128, 77, 255);
            for (int i = 0; i < Boxes; i++)
                Raylib.DrawMesh(_mesh, _material, _transforms[i]);
            // The lines go out as flat quads in one batch, inside 3D mode so that the camera
            // applies. Each is 0.05 wide, 0.025 to either side, and rises by 0.5 from left to
            // right, hence 0.475 and 0.525.
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(255, 255, 255, 255);
            for (int i = 0; i < Lines; i++)
            {
                float y = i * 0.4f - 10;
                Rlgl.Vertex3f(-6, y - 0.025f, 0);
                Rlgl.Vertex3f(6, y + 0.475f, 0);
                Rlgl.Vertex3f(6, y + 0.525f, 0);
                Rlgl.Vertex3f(-6, y + 0.025f, 0);
            }
            Rlgl.End();
            Raylib.EndMode3D();
            // raylib counts y downwards from the top, QuadDrawer's rectangles upwards from the
            // bottom: y 40 plus height 60 puts the first row's top edge at 1344 - 100 = 1244.
            for (int i = 0; i < Quads; i++)
                Raylib.DrawTexturePro(_texture, new Rectangle(0, 0, 2, 2), new Rectangle(20 + i % 5 * 110, 1344 - 100 - i / 5 * 200, 100, 60), Vector2.Zero, 0f, RlColor.White);
            Raylib.EndDrawing();
        }
    }

    private static class BareShader
    {
        /// <summary>
        /// The attribute and uniform names are those raylib looks up by itself when loading a
        /// shader; a renamed one would no longer be filled in.
        /// </summary>
        public const string Vertex = """
            #version 330
            in vec3 vertexPosition; in vec2 vertexTexCoord; in vec3 vertexNormal;
            uniform mat4 mvp; uniform mat4 matNormal;
            out vec3 n; out vec2 uv;
            void main() { n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz); uv = vertexTexCoord; gl_Position = mvp * vec4(vertexPosition, 1.0); }
            """;

        /// <summary>
        /// Brightness runs from 0.35 for faces turned away from the light to 0.35 + 0.65 = 1 for
        /// those facing it.
        /// </summary>
        public const string Fragment = """
            #version 330
            in vec3 n; in vec2 uv; uniform sampler2D texture0; uniform vec4 colDiffuse; out vec4 o;
            void main() { vec4 b = texture(texture0, uv) * colDiffuse; float d = max(dot(normalize(n), normalize(vec3(0.35, 1.0, -0.6))), 0.0); o = vec4(b.rgb * (0.35 + 0.65 * d), b.a); }
            """;
    }
}
