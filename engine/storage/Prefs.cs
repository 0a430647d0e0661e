using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace PigGuard.Engine;

/// <summary>
/// Interim preference store for the game side until the storage work lands: typed values under string keys in
/// one JSON file (<see cref="FilePath"/>), written with a temporary file and a rename on every change.
/// </summary>
public static class Prefs
{
    private static readonly Dictionary<string, JsonNode?> _values = new(StringComparer.Ordinal);
    private static string? _folder;
    private static bool _loaded;

    static Prefs() => EngineStatics.RegisterReset(() =>
    {
        _values.Clear();
        _folder = null;
        _loaded = false;
    });

    public const string FileName = "prefs.json";

    /// <summary>The data folder; setting it reloads from the file there.</summary>
    public static string Folder
    {
        get => _folder ?? Environment.GetEnvironmentVariable("PIGGUARD_DATA_DIR") ?? Path.Combine(
            Environment.GetEnvironmentVariable("XDG_DATA_HOME") is { Length: > 0 } xdg ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share"), "PigGuard");
        set
        {
            _folder = value;
            _values.Clear();
            _loaded = false;
        }
    }

    public static string FilePath => Path.Combine(Folder, FileName);

    public static bool HasKey(string key) => Values.ContainsKey(key);

    public static void DeleteKey(string key)
    {
        if (Values.Remove(key))
            Save();
    }

    public static void DeleteAll()
    {
        Values.Clear();
        Save();
    }

    public static int GetInt(string key, int defaultValue = 0) =>
        Values.TryGetValue(key, out var v) && v is JsonValue j && j.TryGetValue(out int i) ? i : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) =>
        Values.TryGetValue(key, out var v) && v is JsonValue j && j.TryGetValue(out float f) ? f : defaultValue;

    public static string GetString(string key, string defaultValue = "") =>
        Values.TryGetValue(key, out var v) && v is JsonValue j && j.TryGetValue(out string? s) ? s : defaultValue;

    public static void SetInt(string key, int value) => Set(key, JsonValue.Create(value));

    public static void SetFloat(string key, float value) => Set(key, JsonValue.Create(value));

    public static void SetString(string key, string value) => Set(key, JsonValue.Create(value));

    public static void Save()
    {
        var obj = new JsonObject();
        foreach (var (k, v) in Values)
            obj[k] = v?.DeepClone();
        Directory.CreateDirectory(Folder);
        string temp = FilePath + ".tmp";
        File.WriteAllText(temp, obj.ToJsonString());
        File.Move(temp, FilePath, true);
    }

    private static void Set(string key, JsonNode value)
    {
        Values[key] = value;
        Save();
    }

    private static Dictionary<string, JsonNode?> Values
    {
        get
        {
            if (!_loaded)
            {
                _loaded = true;
                Load();
            }
            return _values;
        }
    }

    private static void Load()
    {
        if (!File.Exists(FilePath))
            return;
        try
        {
            if (JsonNode.Parse(File.ReadAllText(FilePath)) is JsonObject obj)
            {
                foreach (var (k, v) in obj)
                    _values[k] = v?.DeepClone();
            }
        }
        catch (JsonException e)
        {
            Log.Warning(string.Create(CultureInfo.InvariantCulture, $"Prefs: '{FilePath}' unreadable ({e.Message}); starting empty"));
        }
    }
}
