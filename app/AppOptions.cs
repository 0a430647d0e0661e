using System.Globalization;

namespace PigGuard.App;

/// <summary>The command line. <see cref="Parse"/> returns null and writes the reason when it is wrong.</summary>
public sealed class AppOptions
{
    public const string Usage = """
        usage: PigGuard [options]
          --level N            start at level N
          --data-dir PATH      folder of the preference file and other saved data
          --config PATH        configuration file
          --size WxH           window size in pixels (default: fit the screen, portrait 1248:2688)
          --fps-unlocked       no vsync, no frame cap
          --headless           no window (needs --frames N)
          --frames N           run N frames, then quit (with --screenshot: write it at frame N)
          --screenshot PATH    write a PNG of a frame (frame N, or when the scene says it is done)
          --scene PATH         load this scene file instead of the main scene
          --fixture NAME[:A]   build a built-in test scene (axis, roundtrip:X,Y, line, particles, input, lit, ui)
          --timeout SECONDS    give up (exit 3) after this much real time
          --log-level LEVEL    debug, info, warning or error (default info)
          --record FILE        write the pointer events of the run to FILE (fixed 1/60 s frames)
          --replay FILE        play the pointer events of FILE back (in the window, or --headless)
          --verify-levels      play every level's recorded solution and losing run headless, one line each
          --help               this text
        """;

    public int? Level { get; private set; }

    public string? DataDir { get; private set; }

    public string? ConfigPath { get; private set; }

    public int? Width { get; private set; }

    public int? Height { get; private set; }

    public bool FpsUnlocked { get; private set; }

    public bool Headless { get; private set; }

    public int? Frames { get; private set; }

    public string? ScreenshotPath { get; private set; }

    public string? ScenePath { get; private set; }

    public string? Fixture { get; private set; }

    public double? TimeoutSeconds { get; private set; }

    public string LogLevel { get; private set; } = "info";

    public bool Help { get; private set; }

    public string? RecordPath { get; private set; }

    public string? ReplayPath { get; private set; }

    public bool VerifyLevels { get; private set; }

    public static AppOptions? Parse(IReadOnlyList<string> args, TextWriter errors)
    {
        var o = new AppOptions();
        try
        {
            for (int i = 0; i < args.Count; i++)
            {
                string a = args[i];
                string Value() => i + 1 < args.Count ? args[++i] : throw new FormatException($"{a} needs a value");
                switch (a)
                {
                    case "--level": o.Level = PositiveInt(a, Value()); break;
                    case "--data-dir": o.DataDir = Value(); break;
                    case "--config": o.ConfigPath = Value(); break;
                    case "--size": (o.Width, o.Height) = Size(Value()); break;
                    case "--fps-unlocked": o.FpsUnlocked = true; break;
                    case "--headless": o.Headless = true; break;
                    case "--frames": o.Frames = PositiveInt(a, Value()); break;
                    case "--screenshot": o.ScreenshotPath = Value(); break;
                    case "--scene": o.ScenePath = Value(); break;
                    case "--fixture": o.Fixture = Value(); break;
                    case "--timeout": o.TimeoutSeconds = double.Parse(Value(), CultureInfo.InvariantCulture); break;
                    case "--log-level": o.LogLevel = LevelName(Value()); break;
                    case "--help" or "-h": o.Help = true; break;
                    case "--record": o.RecordPath = Value(); break;
                    case "--replay": o.ReplayPath = Value(); break;
                    case "--verify-levels": o.VerifyLevels = true; break;
                    default: throw new FormatException($"unknown option {a}");
                }
            }
            if (o.RecordPath is not null && (o.ReplayPath is not null || o.Headless))
                throw new FormatException("--record needs a window and a player (not --headless, not --replay)");
            if (o.Headless && o.Frames is null && o.ReplayPath is null)
                throw new FormatException("--headless needs --frames N");
            if (o.Headless && o.ScreenshotPath is not null)
                throw new FormatException("--screenshot needs a window (not --headless)");
        }
        catch (FormatException e)
        {
            errors.WriteLine(e.Message);
            errors.WriteLine(Usage);
            return null;
        }
        return o;
    }

    private static int PositiveInt(string option, string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int v) && v > 0
            ? v
            : throw new FormatException($"{option} needs a whole number above 0, got '{text}'");

    private static (int, int) Size(string text)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length == 2 && int.TryParse(parts[0], out int w) && int.TryParse(parts[1], out int h) && w >= 64 && h >= 64 && w <= 16384 && h <= 16384)
            return (w, h);
        throw new FormatException($"--size needs WxH between 64 and 16384, got '{text}'");
    }

    private static string LevelName(string text) => text.ToLowerInvariant() switch
    {
        "debug" or "info" or "warning" or "error" => text.ToLowerInvariant(),
        _ => throw new FormatException($"--log-level needs debug, info, warning or error, got '{text}'"),
    };
}
