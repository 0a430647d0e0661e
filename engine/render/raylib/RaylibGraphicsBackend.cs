/*
 * Draws the engine's frames through raylib and its rlgl layer, from opening the window to freeing
 * the GPU copies. A frame runs BeginFrame, then Begin3D, the 3D draws and End3D, then 2D drawing,
 * then EndFrame. Begin3D keeps the camera and light in fields that the mesh, ribbon and billboard
 * draws read. Ribbons and billboards queue in rlgl's batch while meshes are drawn at once, so the
 * batch is flushed before any matrix or culling change that would alter what is queued.
 */
using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace PigGuard.Engine;

/// <summary>
/// Draws into a raylib window. The game's left-handed world is handed to OpenGL as it is: the camera's own
/// view and projection matrices (built for the left-handed world) are loaded into rlgl, transposed because
/// raylib stores them the other way round. Meshes are wound so that cross(b - a, c - a) points outwards,
/// which in a left-handed world is clockwise on screen: the 3D pass therefore culls front faces. Create one
/// with <see cref="Open"/> after checking <see cref="HasDisplay"/> (without a display raylib crashes).
/// </summary>
public sealed unsafe partial class RaylibGraphicsBackend : IGraphicsBackend
{
    private const int CullFront = 0;
    private const int CullBack = 1;

    /// <summary>
    /// Holds the GPU copies DrawMesh makes, so that SweepMeshes and Dispose can free them.
    /// </summary>
    private readonly List<GpuMesh> _meshes = new();
    private Shader _shader;
    private Raylib_cs.Material _material;
    private int _locLightDir, _locLightColor, _locAmbient, _locEmission, _locUvOffset, _locUvScale;
    private CameraView _view;
    private LightSettings _light;
    private bool _in3D;
    /// <summary>
    /// Mirrors rlgl's culling switch during a 3D pass, so that SetBatchCulling flushes only on a
    /// real change.
    /// </summary>
    private bool _batchCulled = true;
    private long _frames;
    private bool _disposed;

    private RaylibGraphicsBackend()
    {
    }

    /// <summary>True when an X11 or Wayland display is named in the environment.</summary>
    public static bool HasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public bool IsHeadless => false;

    /// <summary>
    /// Counts drawable pixels, which can outnumber window units on a high-DPI screen.
    /// </summary>
    public int ScreenWidth => Raylib.GetRenderWidth();

    public int ScreenHeight => Raylib.GetRenderHeight();

    /// <summary>The user asked to close the window (close button or Escape is not used: only the button).</summary>
    public bool CloseRequested => Raylib.WindowShouldClose();

    public bool IsFocused => Raylib.IsWindowFocused();

    public bool IsMinimized => Raylib.IsWindowMinimized();

    /// <summary>Opens the window and prepares the shader. Throws when there is no display (checked first).</summary>
    public static RaylibGraphicsBackend Open(WindowOptions options)
    {
        if (!HasDisplay)
            throw new InvalidOperationException("no display: neither DISPLAY nor WAYLAND_DISPLAY is set");
        // Set before InitWindow so that the level also governs raylib's start-up lines.
        Raylib.SetTraceLogLevel(options.Verbose ? TraceLogLevel.Info : TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.Msaa4xHint;
        if (options.VSync)
            flags |= ConfigFlags.VSyncHint;
        if (options.Hidden)
            flags |= ConfigFlags.HiddenWindow;
        // raylib reads these flags while creating the window, so they must be set before
        // InitWindow.
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width ?? 624, options.Height ?? 1344, options.Title);
        // Without this Escape would make CloseRequested true.
        Raylib.SetExitKey(KeyboardKey.Null);
        var backend = new RaylibGraphicsBackend();
        // One missing dimension is enough to refit both: width 800 with no height opens at 800 x
        // 1344 and is then resized, unless the monitor's size is unknown.
        if (options.Width is null || options.Height is null)
            backend.FitToMonitor(options.ReferenceWidth, options.ReferenceHeight);
        int refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        // With VSync the cap is the monitor's rate, or 60 when that is reported as 0; without
        // VSync, 0 removes the cap.
        Raylib.SetTargetFPS(options.VSync ? (refresh > 0 ? refresh : 60) : 0);
        backend.LoadShader();
        return backend;
    }

    /// <summary>Sizes the window to 90 % of the monitor height (or width) at the given aspect, centred.</summary>
    private void FitToMonitor(int refWidth, int refHeight)
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        if (mw <= 0 || mh <= 0)
            return;
        float aspect = (float)refWidth / refHeight;
        // Height leads: on a 1600 x 1000 monitor at aspect 0.5 this gives 450 x 900. If the width
        // then passes 90 % of the monitor, width leads instead: 1000 x 2000 at aspect 1 first
        // gives 1800 x 1800, then 900 x 900.
        int h = (int)(mh * 0.9f);
        int w = (int)(h * aspect);
        if (w > mw * 0.9f)
        {
            w = (int)(mw * 0.9f);
            h = (int)(w / aspect);
        }
        Raylib.SetWindowSize(w, h);
        var origin = Raylib.GetMonitorPosition(monitor);
        // Window positions are desktop coordinates, so the monitor's origin is added to keep the
        // window on that monitor.
        Raylib.SetWindowPosition((int)origin.X + (mw - w) / 2, (int)origin.Y + (mh - h) / 2);
    }

    /// <summary>
    /// Needs the OpenGL context, so it runs after InitWindow. The uniform locations are looked up
    /// once here and reused by each draw.
    /// </summary>
    private void LoadShader()
    {
        _shader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        _locLightDir = Raylib.GetShaderLocation(_shader, "lightDir");
        _locLightColor = Raylib.GetShaderLocation(_shader, "lightColor");
        _locAmbient = Raylib.GetShaderLocation(_shader, "ambient");
        _locEmission = Raylib.GetShaderLocation(_shader, "emission");
        _locUvOffset = Raylib.GetShaderLocation(_shader, "uvOffset");
        _locUvScale = Raylib.GetShaderLocation(_shader, "uvScale");
        // The default material supplies the map array that DrawMesh overwrites on each call; only
        // its shader is replaced.
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
    }

    public void BeginFrame(Color clear)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(ToRl(clear));
    }

    public void EndFrame()
    {
        // Closes a pass the caller left open, so its matrices and depth test do not leak into the
        // next frame.
        if (_in3D)
            End3D();
        Raylib.EndDrawing();
        // At 60 frames a second this sweeps about every ten seconds.
        if (++_frames % 600 == 0)
            SweepMeshes();
    }

    public void Begin3D(in CameraView view, in LightSettings light)
    {
        // Queued 2D shapes are drawn with the matrices current at the flush, so they must go out
        // before the camera's are loaded.
        Rlgl.DrawRenderBatchActive();
        _view = view;
        _light = light;
        Rlgl.MatrixMode(MatrixMode.Projection);
        // End3D pops exactly one projection matrix, so each Begin3D needs its own End3D.
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(view.Projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(view.View));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        _batchCulled = true;
        _in3D = true;

        // A zero direction cannot be normalized without giving NaN, so the light then points
        // straight down.
        var dir = light.Direction.LengthSquared() > 0 ? Vector3.Normalize(light.Direction) : -Vector3.UnitY;
        Raylib.SetShaderValue(_shader, _locLightDir, dir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locLightColor, new Vector3(light.Color.R, light.Color.G, light.Color.B), ShaderUniformDataType.Vec3);
    }

    public void End3D()
    {
        if (!_in3D)
            return;
        // Flushes queued ribbons and billboards while the camera matrices and depth test still
        // apply.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullBack);
        // The last ribbon may have left culling off; Begin3D brings the flag back in step.
        Rlgl.EnableBackfaceCulling();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        _in3D = false;
    }

    public void DrawMesh(Mesh mesh, Material material, in Matrix4x4 localToWorld)
    {
        var gpu = mesh.GpuHandle as GpuMesh;
        // The first draw of a mesh creates its GPU copy; later draws find it through the mesh's
        // handle.
        if (gpu is null)
        {
            gpu = new GpuMesh(mesh);
            mesh.GpuHandle = gpu;
            _meshes.Add(gpu);
        }
        if (!gpu.Sync(mesh))
            return;
        // Flushes ribbons queued with culling off, so they reach the screen before this mesh.
        SetBatchCulling(true);
        var emission = material.EffectiveEmission;
        // An unlit material sends full ambient in place of the pass's level.
        float ambient = material.Lit ? _light.Ambient : 1f;
        Raylib.SetShaderValue(_shader, _locAmbient, ambient, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _locEmission, new Vector3(emission.R, emission.G, emission.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locUvOffset, material.MainTextureOffset, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_shader, _locUvScale, material.MainTextureScale, ShaderUniformDataType.Vec2);
        _material.Maps[0].Color = ToRl(material.Color);
        // Without a picture, or when its upload yields none, rlgl's white default texture leaves
        // the material colour unchanged.
        _material.Maps[0].Texture = material.MainTexture is { } texture && Upload(texture) is Texture2D t ? t : DefaultTexture;
        Raylib.DrawMesh(gpu.Native, _material, Matrix4x4.Transpose(localToWorld));
    }

    /// <summary>
    /// Builds one quad per pair of neighbouring points, turned toward the eye kept by Begin3D. From
    /// (0,0,0) to (1,0,0) with width 0.2 and the eye at (0.5,0,-10), side is (0,0.1,0) and ext
    /// (0.1,0,0), so the quad spans x -0.1 to 1.1 and y -0.1 to 0.1.
    /// </summary>
    public void DrawPolyline3D(ReadOnlySpan<Vector3> points, float width, Color color)
    {
        if (points.Length < 2)
            return;
        SetBatchCulling(false);
        var c = ToRl(color);
        float half = width * 0.5f;
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (int i = 0; i + 1 < points.Length; i++)
        {
            var a = points[i];
            var b = points[i + 1];
            var along = b - a;
            var toEye = _view.Position - (a + b) * 0.5f;
            var side = Vector3.Cross(along, toEye);
            // The cross product vanishes when the piece has no length or points at the eye; the
            // camera's right then stands in, which avoids normalizing zero.
            if (side.LengthSquared() < 1e-12f)
                side = _view.Right;
            side = Vector3.Normalize(side) * half;
            // extend each piece by half a width so that bends do not show gaps
            var ext = along.LengthSquared() > 0 ? Vector3.Normalize(along) * half : Vector3.Zero;
            Vertex(a - side - ext);
            Vertex(b - side + ext);
            Vertex(b + side + ext);
            Vertex(a + side - ext);
        }
        Rlgl.End();
    }

    public void DrawBillboard(Vector3 center, float size, Color color)
    {
        SetBatchCulling(false);
        var c = ToRl(color);
        // The corners use the camera's own axes, so the square lies parallel to the view plane:
        // size 2 reaches 1 unit each way from the centre.
        var r = _view.Right * (size * 0.5f);
        var u = _view.Up * (size * 0.5f);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Vertex(center - r - u);
        Vertex(center + r - u);
        Vertex(center + r + u);
        Vertex(center - r + u);
        Rlgl.End();
    }

    public bool SaveScreenshot(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            // A bare root path has no directory name; the resulting ArgumentNullException is
            // caught below and gives false.
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            // Shapes still queued would be missing from the pixels read back.
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warning($"screenshot {path}: {e.Message}");
            return false;
        }
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        // GPU objects are freed while the context exists; CloseWindow destroys it and so comes
        // last.
        foreach (var m in _meshes)
            m.Unload();
        _meshes.Clear();
        Raylib.UnloadShader(_shader);
        Raylib.CloseWindow();
    }

    private static Texture2D DefaultTexture => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    private static void Vertex(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, p.Z);

    private static RlColor ToRl(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>
    /// Values outside 0 to 1 are clamped: 0.5 gives 128, 1.2 gives 255 and -0.1 gives 0.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>Ribbons and billboards must show from both sides; the state takes effect when the batch is flushed.</summary>
    private void SetBatchCulling(bool culled)
    {
        if (_batchCulled == culled)
            return;
        Rlgl.DrawRenderBatchActive();
        if (culled)
            Rlgl.EnableBackfaceCulling();
        else
            Rlgl.DisableBackfaceCulling();
        _batchCulled = culled;
    }

    private void SweepMeshes()
    {
        // Owners are held weakly, so this list does not keep a mesh alive. Walking backwards lets
        // RemoveAt shift only entries already visited.
        for (int i = _meshes.Count - 1; i >= 0; i--)
        {
            if (!_meshes[i].Owner.TryGetTarget(out _))
            {
                _meshes[i].Unload();
                _meshes.RemoveAt(i);
            }
        }
    }
}
