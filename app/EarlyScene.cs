using PigGuard.Engine;

namespace PigGuard.App;

/// <summary>
/// The world of a window run, built on a worker while the main thread opens the window: the sound device is
/// opened, the scene file parsed (templates, texture headers) and its objects built and awoken (their sounds
/// decoded), into a world whose input and render systems are already in place (in the order the frame needs them)
/// and get the window's device and backend once it is open. Until <see cref="Wait"/> returns, the main thread
/// touches nothing of the world, the content cache or the sound backend; after it, the worker touches nothing.
/// Built-in fixtures are not built this way: they may ask the window for textures while they are built.
/// </summary>
public sealed class EarlyScene
{
    private readonly Task<bool> _build;
    private readonly RenderSystem _render;
    private readonly PendingWindowBackend _pending;

    private EarlyScene(World world, RenderSystem render, PendingWindowBackend pending, Task<bool> build)
    {
        World = world;
        _render = render;
        _pending = pending;
        _build = build;
    }

    public World World { get; }

    /// <summary>What the scene's creation steps asked of the window before it was open (nothing, for the game's scenes).</summary>
    public IReadOnlyList<string> AskedOfWindowWhileBuilding => _pending.Asked;

    /// <summary>Whether the run's scene can be built before its window exists: a scene file, no fixture.</summary>
    public static bool CanBuildAhead(AppOptions options) => options.Fixture is null;

    /// <summary>
    /// Makes the world on the calling thread (so that it is the current world from here on) and starts building its
    /// scene on a worker, which then opens the first frame (<see cref="World.OpenFrame(float)"/>) with
    /// <paramref name="frameSeconds"/>, the run's fixed frame, or with the real time passed. For a window run
    /// (<paramref name="forWindow"/>) the worker opens the sound device first, since the scene's sounds are decoded
    /// for the device that plays them, and decodes the pictures last.
    /// </summary>
    public static EarlyScene Begin(AppOptions options, string contentRoot, bool forWindow, float? frameSeconds = null)
    {
        var world = new World();
        world.AddSystem(new InputSystem());
        // sized as the window will be when the size is given; the window's real size replaces it before the first frame
        int width = options.Width ?? Screen.ReferenceWidth, height = options.Height ?? Screen.ReferenceHeight;
        var pending = new PendingWindowBackend(width, height);
        var render = world.AddSystem(new RenderSystem(pending));
        Screen.SetSize(width, height);
        var build = Task.Run(() =>
        {
            if (forWindow)
                Audio.OpenDevice();
            if (!SceneSetup.Populate(world, options, contentRoot))
                return false;
            // the first frame's starts (the home screen, the first level) run here too; its input, physics,
            // updates and drawing run in the window
            if (frameSeconds is float fixedFrame)
                world.OpenFrame(fixedFrame);
            else
                world.OpenFrame();
            // the pictures of the scene and the first level, decoded here so that the first frame only uploads them
            if (forWindow)
                RaylibGraphicsBackend.DecodeAhead(Resources.Loaded<Texture>(), options.LogLevel == "debug");
            return true;
        });
        return new EarlyScene(world, render, pending, build);
    }

    /// <summary>The worker has finished (or failed).</summary>
    public bool IsDone => _build.IsCompleted;

    /// <summary>Waits for the build: from here on the world belongs to the calling thread. False when the scene could not be set up.</summary>
    public bool Wait() => _build.GetAwaiter().GetResult();

    /// <summary>After <see cref="Wait"/>: <paramref name="backend"/> draws and <paramref name="device"/> reads input from the first frame on.</summary>
    public void Attach(IGraphicsBackend backend, IInputDevice device)
    {
        // drawn or measured without the window, it may not look as it would have
        if (_pending.Asked is { Count: > 0 } asked)
            Log.Warning($"start-up: the scene asked the window for {string.Join(", ", asked.Distinct())} before it was open");
        _render.UseBackend(backend);
        Input.Device = device;
        Screen.SetSize(backend.ScreenWidth, backend.ScreenHeight);
    }
}
