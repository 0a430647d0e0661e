using PigGuard.Engine;

namespace Mervane.Toolwright;

/// <summary>
/// The folder for the game's own files (the attribution journal): PIGGUARD_DATA_DIR, else
/// $XDG_DATA_HOME/PigGuard, else ~/.local/share/PigGuard. Tests point it at a temporary folder.
/// </summary>
public static class GameDataFolder
{
    private static string? _path;

    static GameDataFolder() => EngineStatics.RegisterReset(() => _path = null);

    public static string Path
    {
        get => _path ??= Default();
        set => _path = value;
    }

    private static string Default()
    {
        string? overridden = Environment.GetEnvironmentVariable("PIGGUARD_DATA_DIR");
        if (!string.IsNullOrEmpty(overridden))
            return overridden;
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string baseFolder = !string.IsNullOrEmpty(xdg)
            ? xdg
            : System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return System.IO.Path.Combine(baseFolder, "PigGuard");
    }
}
