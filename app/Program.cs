using PigGuard.Engine;

namespace PigGuard.App;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = AppOptions.Parse(args, Console.Out, Console.Error, out int stopCode);
        if (options is null)
            return stopCode;
        Log.MinimumLevel = options.LogLevel switch
        {
            "debug" => LogLevel.Debug,
            "warning" => LogLevel.Warning,
            "error" => LogLevel.Error,
            _ => LogLevel.Info,
        };
        ReplayMode.UseScratchDataUnlessGiven(options);
        ApplyLaunchSettings(options);
        // a run too short to reach a shot (a screenshot, a test) has no use for the warm-ups; a window run starts
        // them once its first frame is out, so that they take no core from the window and the scene before it
        bool warmUp = options.Frames is not (int frames and < PhysicsWarmUpFrames);
        if (warmUp && (options.Headless || options.VerifyLevels))
            StartWarmUps();
        // the home screen's first connectivity check then finds its answer ready instead of reading the interfaces
        Network.CheckSoon();

        string contentRoot = Path.Combine(AppContext.BaseDirectory, "content");
        try
        {
            if (options.VerifyLevels)
                return ReplayMode.VerifyLevels(contentRoot);
            var replay = ReplayMode.LoadReplay(options);
            if (options.ReplayPath is not null && replay is null)
                return AppRunner.ExitError;
            if (replay is not null && options.Headless)
                return ReplayMode.RunHeadless(options, contentRoot, replay);
            if (replay is not null)
                Prefs.SetInt(DataManager.LEVEL + "1", ReplayMode.LevelOf(options, replay));
            if (options.Headless)
                return AppRunner.RunHeadless(options, contentRoot);
            if (!RaylibGraphicsBackend.HasDisplay)
            {
                Console.Error.WriteLine("no display found (DISPLAY and WAYLAND_DISPLAY are unset): the game needs a window. Use --headless --frames N to run without one.");
                return AppRunner.ExitError;
            }
            if (DisplayProbe.WhyNot() is { } noDisplay)
            {
                Log.Error($"{noDisplay}: the game needs a window. Check DISPLAY, or use --headless --frames N to run without one.");
                return AppRunner.ExitError;
            }
            return AppRunner.RunWindow(options, contentRoot, replay, warmUp ? StartWarmUps : null);
        }
        catch (Exception e)
        {
            Log.Exception(e, "the game stopped");
            return AppRunner.ExitError;
        }
        finally
        {
            Log.CloseFile();
        }
    }

    // the introduction of a level alone lasts longer than this at 60 frames a second
    private const int PhysicsWarmUpFrames = 300;

    /// <summary>
    /// Compiles the contact code on another core while the first level plays its introduction, so that the first
    /// impact of the process does not hitch; the same for the records the first level's outcome writes (analytics,
    /// attribution journal), and for the framework's generic code the game uses with its own value types, which the
    /// precompiled images cannot hold (the first level's first frames compiled a few hundred such methods).
    /// </summary>
    private static void StartWarmUps() => LaunchWarmUp.Start(typeof(Program).Assembly);

    /// <summary>Data folder, log file, configuration and a chosen level, before any scene exists.</summary>
    private static void ApplyLaunchSettings(AppOptions options)
    {
        if (options.DataDir is not null)
            DataFolder.Configure(options.DataDir);
        try
        {
            DataFolder.Ensure();
            Log.OpenFile(DataFolder.LogFilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"no log file in {DataFolder.Path}: {e.Message}");
        }
        if (options.ConfigPath is not null)
            Mervane.Toolwright.MVConfig.OverridePath = Path.GetFullPath(options.ConfigPath);
        if (options.Level is int level)
        {
            // the saved level of the player data store: its logical key and version 1
            string key = DataManager.LEVEL + "1";
            string before = Prefs.HasKey(key) ? Prefs.GetInt(key).ToString(System.Globalization.CultureInfo.InvariantCulture) : "none";
            Prefs.SetInt(key, level);
            Log.Info($"starting at level {level} (--level: the saved level was {before}, it is now {level})");
        }
    }
}
