namespace PigGuard.Engine;

/// <summary>
/// Draws a world: every visible <see cref="MeshRenderer"/>, then every <see cref="LineRenderer"/>, then every
/// <see cref="ParticleSystem"/>, seen through the world's main camera and lit by its first
/// <see cref="DirectionalLight"/> (or <see cref="DefaultLight"/>); then the screen drawers (UI) on top.
/// It also advances particle systems in scaled time after <c>Update</c>. One frame of drawing is one
/// <see cref="IGraphicsBackend.BeginFrame"/> ... <see cref="IGraphicsBackend.EndFrame"/>.
/// </summary>
public sealed class RenderSystem : EngineSystem
{
    private readonly RenderList<MeshRenderer> _meshes = new();
    private readonly RenderList<LineRenderer> _lines = new();
    private readonly RenderList<ParticleSystem> _particles = new();
    private readonly List<DirectionalLight> _lights = new();
    private readonly List<IScreenDrawer> _screenDrawers = new();
    private readonly List<(string Path, Action<bool>? Done)> _screenshots = new();
    private bool _screenDrawersSorted = true;

    public RenderSystem(IGraphicsBackend backend) => Backend = backend ?? throw new ArgumentNullException(nameof(backend));

    public IGraphicsBackend Backend { get; private set; }

    /// <summary>
    /// Draws through <paramref name="backend"/> from now on: for a world built while its window was still opening.
    /// Nothing the old backend made (textures, fonts) moves over; content textures upload on their first draw anyway.
    /// Call it before the first frame is drawn, from the thread that draws.
    /// </summary>
    public void UseBackend(IGraphicsBackend backend) => Backend = backend ?? throw new ArgumentNullException(nameof(backend));

    /// <summary>Light used when the scene has no enabled <see cref="DirectionalLight"/>.</summary>
    public LightSettings DefaultLight { get; set; } = LightSettings.Default;

    /// <summary>Colour the frame is cleared to when no camera is enabled.</summary>
    public Color FallbackBackground { get; set; } = new(0.1f, 0.1f, 0.12f);

    /// <summary>Renderers drawn in the last frame.</summary>
    public int LastDrawCount { get; private set; }

    /// <summary>The world's render system, added with a <see cref="NullGraphicsBackend"/> when it has none.</summary>
    public static RenderSystem? For(World? world) =>
        world is null || world.IsDisposed ? null : world.GetOrAddSystem(static () => new RenderSystem(new NullGraphicsBackend()));

    /// <summary>The camera this system draws through: the main camera if it belongs to this world, else its first enabled one.</summary>
    public Camera? FindCamera()
    {
        var main = Camera.Main;
        if (main is not null && main.SceneObject.World == World)
            return main;
        return World.FindFirst<Camera>() is { IsActiveAndEnabled: true } c ? c : null;
    }

    public void AddScreenDrawer(IScreenDrawer drawer)
    {
        if (!_screenDrawers.Contains(drawer))
        {
            _screenDrawers.Add(drawer);
            _screenDrawersSorted = false;
        }
    }

    public void RemoveScreenDrawer(IScreenDrawer drawer) => _screenDrawers.Remove(drawer);

    /// <summary>Writes a PNG of this frame (3D and screen drawers) to <paramref name="path"/> at the end of the next draw.</summary>
    public void RequestScreenshot(string path, Action<bool>? done = null) => _screenshots.Add((path, done));

    internal void Add(Renderer r)
    {
        // a flag rather than a search of the list: a wall adds hundreds of segments at once
        if (r.Listed)
            return;
        switch (r)
        {
            case MeshRenderer m: _meshes.Add(m); break;
            case LineRenderer l: _lines.Add(l); break;
            case ParticleSystem p: _particles.Add(p); break;
            default: return;
        }
        r.Listed = true;
    }

    internal void Remove(Renderer r)
    {
        if (!r.Listed)
            return;
        r.Listed = false;
        switch (r)
        {
            case MeshRenderer m: _meshes.Remove(m); break;
            case LineRenderer l: _lines.Remove(l); break;
            case ParticleSystem p: _particles.Remove(p); break;
        }
    }

    internal void AddLight(DirectionalLight light)
    {
        if (!_lights.Contains(light))
            _lights.Add(light);
    }

    internal void RemoveLight(DirectionalLight light) => _lights.Remove(light);

    public override void AfterUpdate(float dt, float unscaledDt)
    {
        _particles.Compact();
        for (int i = 0; i < _particles.Count; i++)
        {
            var p = _particles[i];
            if (p is not null && p.IsActiveAndEnabled)
                p.Simulate(dt);
        }
    }

    public override void Draw()
    {
        var backend = Backend;
        Screen.SetSize(backend.ScreenWidth, backend.ScreenHeight);
        var camera = FindCamera();
        backend.BeginFrame(camera?.BackgroundColor ?? FallbackBackground);
        int drawn = 0;
        if (camera is not null)
        {
            var view = camera.View;
            var light = DefaultLight;
            foreach (var l in _lights)
            {
                if (l.IsActiveAndEnabled)
                {
                    light = l.Settings;
                    break;
                }
            }
            backend.Begin3D(view, light);
            drawn += DrawAll(_meshes, backend, view);
            drawn += DrawAll(_lines, backend, view);
            drawn += DrawAll(_particles, backend, view);
            backend.End3D();
        }
        LastDrawCount = drawn;
        DrawScreen(backend);
        TakeScreenshots(backend);
        backend.EndFrame();
    }

    private static int DrawAll<T>(RenderList<T> renderers, IGraphicsBackend backend, in CameraView view) where T : Renderer
    {
        // a renderer may be removed while the list is drawn: its slot is then empty
        renderers.Compact();
        int n = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r is null || !r.IsVisible)
                continue;
            try
            {
                r.Draw(backend, view);
                n++;
            }
            catch (Exception e)
            {
                Log.Exception(e, $"drawing {r.SceneObject.Name}");
            }
        }
        return n;
    }

    private void DrawScreen(IGraphicsBackend backend)
    {
        if (!_screenDrawersSorted)
        {
            // stable: equal orders keep the order they were added in
            var sorted = _screenDrawers.OrderBy(d => d.DrawOrder).ToList();
            _screenDrawers.Clear();
            _screenDrawers.AddRange(sorted);
            _screenDrawersSorted = true;
        }
        // a snapshot (a drawer may add or remove drawers), in a pooled array so that a frame allocates nothing
        int count = _screenDrawers.Count;
        var drawers = System.Buffers.ArrayPool<IScreenDrawer>.Shared.Rent(count);
        _screenDrawers.CopyTo(drawers);
        try
        {
            for (int i = 0; i < count; i++)
            {
                var d = drawers[i];
                try
                {
                    d.DrawScreen(backend);
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"screen drawer {d.GetType().Name}");
                }
            }
        }
        finally
        {
            Array.Clear(drawers, 0, count);
            System.Buffers.ArrayPool<IScreenDrawer>.Shared.Return(drawers);
        }
    }

    private void TakeScreenshots(IGraphicsBackend backend)
    {
        if (_screenshots.Count == 0)
            return;
        var pending = _screenshots.ToArray();
        _screenshots.Clear();
        foreach (var (path, done) in pending)
        {
            bool ok = backend.SaveScreenshot(path);
            if (ok)
                Log.Info($"screenshot written to {path}");
            else
                Log.Warning($"screenshot {path} could not be written");
            done?.Invoke(ok);
        }
    }
}
