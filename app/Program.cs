using PigGuard.Engine;

namespace PigGuard.App;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = AppOptions.Parse(args, Console.Error);
        if (options is null)
            return AppRunner.ExitUsage;
        if (options.Help)
        {
            Console.WriteLine(AppOptions.Usage);
            return AppRunner.ExitOk;
        }
        Log.MinimumLevel = options.LogLevel switch
        {
            "debug" => LogLevel.Debug,
            "warning" => LogLevel.Warning,
            "error" => LogLevel.Error,
            _ => LogLevel.Info,
        };
        // LAUNCH SETTINGS: --level, --data-dir and --config are handed to the storage and game layers once they
        // are merged into this branch; until then they are only reported.
        if (options.Level is not null || options.DataDir is not null || options.ConfigPath is not null)
            Log.Info($"level {options.Level?.ToString() ?? "-"}, data dir {options.DataDir ?? "-"}, config {options.ConfigPath ?? "-"}");

        string contentRoot = Path.Combine(AppContext.BaseDirectory, "content");
        try
        {
            if (options.Headless)
                return AppRunner.RunHeadless(options, contentRoot);
            if (!RaylibGraphicsBackend.HasDisplay)
            {
                Console.Error.WriteLine("no display found (DISPLAY and WAYLAND_DISPLAY are unset): the game needs a window. Use --headless --frames N to run without one.");
                return AppRunner.ExitError;
            }
            return AppRunner.RunWindow(options, contentRoot);
        }
        catch (Exception e)
        {
            Log.Exception(e, "the game stopped");
            return AppRunner.ExitError;
        }
    }
}
