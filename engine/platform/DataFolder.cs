namespace PigGuard.Engine;

/// <summary>
/// The folder where the game keeps what it writes: preferences, the log file, the device identifier.
/// In order: the folder given to <see cref="Configure"/> (the app's <c>--data-dir</c>, tests), the environment
/// variable <c>PIGGUARD_DATA_DIR</c>, <c>$XDG_DATA_HOME/PigGuard</c> (when that is an absolute path), else
/// <c>~/.local/share/PigGuard</c>.
/// </summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "PIGGUARD_DATA_DIR";
    public const string AppFolderName = "PigGuard";

    private static string? _configured;

    static DataFolder() => EngineStatics.RegisterReset(() => _configured = null);

    /// <summary>Raised after <see cref="Configure"/> moved the folder.</summary>
    public static event Action? Moved;

    /// <summary>The absolute path of the data folder (not created by reading it).</summary>
    public static string Path => _configured ?? Resolve(Environment.GetEnvironmentVariable);

    /// <summary>Moves the data folder to <paramref name="folder"/> (null: back to the environment's choice).</summary>
    public static void Configure(string? folder)
    {
        _configured = string.IsNullOrWhiteSpace(folder) ? null : System.IO.Path.GetFullPath(folder);
        Moved?.Invoke();
    }

    /// <summary>The path of <paramref name="fileName"/> inside the data folder.</summary>
    public static string PathOf(string fileName) => System.IO.Path.Combine(Path, fileName);

    /// <summary>Creates the folder if needed and returns its path.</summary>
    public static string Ensure()
    {
        string path = Path;
        Directory.CreateDirectory(path);
        return path;
    }

    /// <summary>The default log file of the game in the data folder.</summary>
    public static string LogFilePath => PathOf("PigGuard.log");

    /// <summary>Resolves the folder from environment variables read through <paramref name="env"/>.</summary>
    public static string Resolve(Func<string, string?> env)
    {
        string? explicitDir = env(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(explicitDir))
            return System.IO.Path.GetFullPath(explicitDir);
        string? xdg = env("XDG_DATA_HOME");
        // the base-directory rules say a relative value is to be ignored
        if (!string.IsNullOrWhiteSpace(xdg) && System.IO.Path.IsPathRooted(xdg))
            return System.IO.Path.Combine(xdg, AppFolderName);
        string? home = env("HOME");
        if (string.IsNullOrWhiteSpace(home))
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsWindows())
            return System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), AppFolderName);
        return System.IO.Path.Combine(home, ".local", "share", AppFolderName);
    }
}
