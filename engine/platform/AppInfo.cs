using System.Reflection;

namespace PigGuard.Engine;

/// <summary>What the game knows about itself and the device it runs on.</summary>
public static class AppInfo
{
    private const string DeviceIdFile = "device-id";

    private static string? _version;
    private static string? _deviceId;
    private static string? _deviceIdFolder;

    static AppInfo() => EngineStatics.RegisterReset(() =>
    {
        _version = null;
        _deviceId = null;
        _deviceIdFolder = null;
    });

    /// <summary>
    /// The application's version text, from the entry assembly's informational version without the build
    /// metadata after '+' ("1.2.0+abc123" reads "1.2.0"). Tests may set it; the static reset clears that.
    /// </summary>
    public static string Version
    {
        get => _version ??= ReadVersion(Assembly.GetEntryAssembly());
        set => _version = value;
    }

    /// <summary>The advertising identifier: there is none on the desktop.</summary>
    public static string AdvertisingIdentifier => "";

    /// <summary>
    /// Asks for the advertising identifier; the answer (identifier, tracking enabled, error text) arrives on the
    /// main thread in the next frame. On the desktop it is always ("", false, "not supported").
    /// </summary>
    public static void RequestAdvertisingIdentifier(Action<string, bool, string> answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        MainThread.Post(() => answer(AdvertisingIdentifier, false, "not supported"));
    }

    /// <summary>
    /// A random identifier of this device, made on first use and kept in the data folder, so that it stays the
    /// same across launches. If the folder cannot be written, the identifier lives for this run only (logged).
    /// </summary>
    public static string DeviceIdentifier
    {
        get
        {
            string folder = DataFolder.Path;
            if (_deviceId is null || _deviceIdFolder != folder)
            {
                _deviceId = LoadOrCreateDeviceId(folder);
                _deviceIdFolder = folder;
            }
            return _deviceId;
        }
    }

    internal static string ReadVersion(Assembly? assembly)
    {
        if (assembly is null)
            return "0.0.0";
        string? info = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrWhiteSpace(info))
        {
            int plus = info.IndexOf('+', StringComparison.Ordinal);
            return plus > 0 ? info[..plus] : info;
        }
        return assembly.GetName().Version?.ToString(3) ?? "0.0.0";
    }

    private static string LoadOrCreateDeviceId(string folder)
    {
        string path = Path.Combine(folder, DeviceIdFile);
        try
        {
            if (File.Exists(path))
            {
                string text = File.ReadAllText(path).Trim();
                if (IsValidId(text))
                    return text;
                Log.Warning($"device identifier file {path} is damaged; making a new identifier");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"device identifier file {path} cannot be read ({e.Message}); making a new identifier");
        }
        string id = Guid.NewGuid().ToString("N");
        try
        {
            AtomicFile.WriteAllText(path, id + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"device identifier cannot be kept in {path} ({e.Message}); it lasts for this run only");
        }
        return id;
    }

    private static bool IsValidId(string text) =>
        text.Length == 32 && text.All(char.IsAsciiHexDigitLower);
}
