using System.Text.Json;
using PigGuard.Engine;

namespace Mervane;

/// <summary>
/// A typed facade over the preference store. Each logical key k is stored under prefix + k + version
/// (with prefix "" and version 1, LEVEL is stored as LEVEL1). Nothing is cached: every read goes to the store.
/// </summary>
public abstract class ADataManager : MVBehaviour
{
    private readonly int _version;
    private readonly string _prefix;

    protected ADataManager(string prefix = "", int version = 1)
    {
        _prefix = prefix;
        _version = version;
    }

    // logical key -> stored key, built once per key: settings are read during play (every sound effect asks)
    private readonly Dictionary<string, string> _storedKeys = new(StringComparer.Ordinal);

    public string GetKey(string key)
    {
        lock (_storedKeys)
        {
            if (!_storedKeys.TryGetValue(key, out var stored))
            {
                stored = _prefix + key + _version.ToString(System.Globalization.CultureInfo.InvariantCulture);
                _storedKeys[key] = stored;
            }
            return stored;
        }
    }

    public bool HasKey(string key) => Prefs.HasKey(GetKey(key));

    public void DeleteKey(string key) => Prefs.DeleteKey(GetKey(key));

    /// <summary>With <paramref name="forceDeletion"/>, empties the whole store (every prefix); otherwise does nothing.</summary>
    public void DeleteAll(bool forceDeletion = false)
    {
        if (forceDeletion)
            Prefs.DeleteAll();
    }

    public void ForceSave() => Prefs.Save();

    public int GetInt(string key, int defaultValue = 0) => Prefs.GetInt(GetKey(key), defaultValue);

    public void SetInt(string key, int value) => Prefs.SetInt(GetKey(key), value);

    /// <summary>Stored as 1 or 0; true only for exactly 1.</summary>
    public bool GetBool(string key, bool defaultValue = false) => GetInt(key, defaultValue ? 1 : 0) == 1;

    public void SetBool(string key, bool value) => SetInt(key, value ? 1 : 0);

    public float GetFloat(string key, float defaultValue = 0f) => Prefs.GetFloat(GetKey(key), defaultValue);

    public void SetFloat(string key, float value) => Prefs.SetFloat(GetKey(key), value);

    public string GetString(string key, string value = "") => Prefs.GetString(GetKey(key), value);

    public void SetString(string key, string value) => Prefs.SetString(GetKey(key), value);

    /// <summary>Parses the stored JSON text; a malformed text throws the reader's error.</summary>
    public T? GetObject<T>(string key, string value = "{}") =>
        JsonSerializer.Deserialize<T>(GetString(key, value), GameJson.Options);

    public void SetObject<T>(string key, T value) => SetString(key, JsonSerializer.Serialize(value, GameJson.Options));

    public T[]? GetArray<T>(string key, string value = "[]") => GetObject<T[]>(key, value);

    public void SetArray<T>(string key, T[] value) => SetObject(key, value);
}
