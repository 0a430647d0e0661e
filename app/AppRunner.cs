using System.Diagnostics;
using PigGuard.Engine;

namespace PigGuard.App;

/// <summary>The frame loops: the window (real time, vsync) and the headless one (fixed 1/60 s frames, as fast as possible).</summary>
public static class AppRunner
{
    public const int ExitOk = 0;
    public const int ExitError = 1;
    public const int ExitUsage = 2;
    public const int ExitTimeout = 3;

    public static int RunHeadless(AppOptions options, string contentRoot)
    {
        var world = new World();
        world.AddSystem(new InputSystem(new NullInputDevice()));
        world.AddSystem(new RenderSystem(new NullGraphicsBackend(options.Width ?? Screen.ReferenceWidth, options.Height ?? Screen.ReferenceHeight)));
        Screen.SetSize(options.Width ?? Screen.ReferenceWidth, options.Height ?? Screen.ReferenceHeight);
        if (!SceneSetup.Populate(world, options, contentRoot))
            return ExitError;
        int frames = options.Frames ?? 1;
        var timeout = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            world.Tick(1f / 60f);
            if (options.TimeoutSeconds is { } t && timeout.Elapsed.TotalSeconds > t)
            {
                Quit(world);
                return ExitTimeout;
            }
        }
        Log.Info($"headless: {frames} frames done");
        Quit(world);
        return ExitOk;
    }

    /// <summary>The window run; <paramref name="afterFirstFrame"/> runs once the first frame is on screen.</summary>
    public static int RunWindow(AppOptions options, string contentRoot, InputRecording? replay = null, Action? afterFirstFrame = null)
    {
        StartupMarks.Mark("before window");
        // the scene is built on a worker while the window and its GL context open here
        ReplayMode.SeedForRecording(options, replay);
        // a recorded or replayed run ticks fixed frames, its first one too
        float? fixedFrame = replay?.FrameSeconds ?? (options.RecordPath is not null ? InputRecording.DefaultFrameSeconds : null);
        var early = EarlyScene.CanBuildAhead(options) ? EarlyScene.Begin(options, contentRoot, forWindow: true, fixedFrame) : null;
        RaylibGraphicsBackend backend;
        try
        {
            backend = RaylibGraphicsBackend.Open(new WindowOptions
            {
                Width = options.Width,
                Height = options.Height,
                VSync = !options.FpsUnlocked,
                Verbose = options.LogLevel == "debug",
            });
        }
        catch when (early is not null)
        {
            // the worker still building the world ends before the run does; the window's failure is the one reported
            try
            {
                early.Wait();
            }
            catch (Exception e)
            {
                Log.Exception(e, "start-up: building the scene");
            }
            throw;
        }
        StartupMarks.Mark("window");
        if (early is null)
            Audio.OpenDevice();
        try
        {
            return Loop(backend, options, contentRoot, replay, early, afterFirstFrame);
        }
        finally
        {
            backend.Dispose();
        }
    }

    private static int Loop(RaylibGraphicsBackend backend, AppOptions options, string contentRoot, InputRecording? replay, EarlyScene? early, Action? afterFirstFrame)
    {
        // the main thread would only wait for the worker: the graphics driver prepares its shaders meanwhile
        if (early is { IsDone: false })
            backend.WarmUp();
        bool built = early?.Wait() ?? false;
        if (early is not null)
            StartupMarks.Mark("scene (built while the window opened)");
        var world = early?.World ?? new World();
        // PIGGUARD_NO_CLICK_LATCH=1 leaves the pointer to raylib's polling alone (to compare)
        bool latch = Environment.GetEnvironmentVariable("PIGGUARD_NO_CLICK_LATCH") != "1";
        var device = ReplayMode.WindowDevice(new RaylibInputDevice(latch), new System.Numerics.Vector2(backend.ScreenWidth, backend.ScreenHeight), options, replay, out var recorder);
        // a recorded or replayed run ticks fixed frames, so that both see the same physics steps
        float? fixedFrame = replay?.FrameSeconds ?? recorder?.Recording.FrameSeconds;
        RenderSystem render;
        if (early is not null)
        {
            early.Attach(backend, device);
            render = world.GetSystem<RenderSystem>()!;
            if (!built)
                return ExitError;
        }
        else
        {
            world.AddSystem(new InputSystem(device));
            render = world.AddSystem(new RenderSystem(backend));
            Screen.SetSize(backend.ScreenWidth, backend.ScreenHeight);
            if (!SceneSetup.Populate(world, options, contentRoot))
                return ExitError;
            StartupMarks.Mark("scene");
        }

        var timeout = Stopwatch.StartNew();
        bool paused = false;
        bool? screenshotOk = null;
        bool screenshotAsked = false;
        int shots = 0;
        for (long frame = 1; ; frame++)
        {
            if (backend.CloseRequested)
            {
                Log.Info("window closed");
                break;
            }
            bool nowPaused = !backend.IsFocused || backend.IsMinimized;
            if (nowPaused != paused)
            {
                paused = nowPaused;
                world.Pause(paused);
            }

            bool lastFrame = options.Frames is int n && frame >= n;
            if (options.ScreenshotPath is { } shot && !screenshotAsked && (lastFrame || (options.Frames is null && FixtureSignal.Finished)))
            {
                screenshotAsked = true;
                render.RequestScreenshot(shot, ok => screenshotOk = ok);
            }

            if (fixedFrame is float f)
                world.Tick(f);
            else
                world.Tick();
            if (ReplayMode.ReportProgress(device))
                ReplayMode.SaveRecording(recorder, options);
            if (Input.GetKeyDown(KeyNames.F1 + 11))
                SaveScreenshot(render, ++shots);
            if (frame == 1)
            {
                StartupMarks.Mark("first frame");
                Log.Info($"first frame shown {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:F0} ms after process start ({StartupMarks.Describe()})");
                afterFirstFrame?.Invoke();
            }

            if (screenshotOk is bool done)
            {
                ReplayMode.SaveRecording(recorder, options);
                Quit(world);
                return done ? ExitOk : ExitError;
            }
            if (lastFrame && options.ScreenshotPath is null)
                break;
            if (options.TimeoutSeconds is { } t && timeout.Elapsed.TotalSeconds > t)
            {
                Log.Error($"gave up after {t} s");
                ReplayMode.SaveRecording(recorder, options);
                Quit(world);
                return ExitTimeout;
            }
        }
        ReplayMode.SaveRecording(recorder, options);
        Quit(world);
        return ExitOk;
    }

    /// <summary>F12: the next frame as screenshot-N.png in the data folder.</summary>
    private static void SaveScreenshot(RenderSystem render, int n)
    {
        string path = DataFolder.PathOf($"screenshot-{n}.png");
        DataFolder.Ensure();
        render.RequestScreenshot(path);
    }

    /// <summary>Quit notification to every behaviour, then the saved preferences are flushed.</summary>
    private static void Quit(World world)
    {
        world.Quit();
        // the store writes at the end of every frame; this catches what the quit notifications changed
        Prefs.Save();
        Audio.Close();
    }
}
