using System.Text.Json;
using System.Text.Json.Nodes;
using PigGuard.Engine;

namespace Mervane.Toolwright;

/// <summary>
/// The publisher configuration. Its defaults are a JSON file in the content folder (config/MVConfig.json); a
/// file given with --config overrides the fields it names. The ad-unit keys and the device key are
/// configuration values and never appear in a log line.
/// </summary>
public sealed class MVConfig
{
    public const string VERSION = "1.30.0";
    public const string DEFAULTS_FILE = "MVConfig.json";

    public MVLogCategories activeLogs;
    public bool ABDebugLog;
    public string AndroidInterstitial = "";
    public string AndroidRewarded = "";
    public string AndroidBanner = "";
    public float InterstitialInterval = 30f;
    public bool BannerDisplayOnInit;
    public bool SoundEffect = true;
    public bool SoundMusic = true;
    public bool Vibration = true;
    public string gameMvId = "";
    public string deviceKey = "";

    // AdsManager, the house ad network, GdprManager and RateManager
    public string AdsSdkKey = "";
    public string DataPrivacyUrl = "https://example.com/pig-guard/privacy";
    public float AdLoadSeconds = 1f;
    public float AdLoadFailureRate = 0.1f;
    public float AdDisplayFailureRate;
    public float InterstitialCloseDelay = 3f;
    public float RewardedDuration = 6f;
    public float BannerRefreshSeconds = 30f;
    public int AdConsentDialogState = 1;
    public string AdCountryCode = "FR";
    public int RateFirstAfterLevels = 3;
    public int RateEveryLevels = 10;
    public string RateStoreUrl = "https://example.com/pig-guard/rate";
    public string AdsDebugShow = "";

    // games API (RequestManager): base addresses end in "/v", the API version follows; limits per request
    public string URL_PROD = "https://games-api.pigguard.example/v";
    public string URL_DEV = "http://127.0.0.1:5080/v";
    public bool DEV_MODE;
    public float RequestTimeoutSeconds = 10f;
    public long RequestMaxAnswerBytes = 1024 * 1024;

    private static MVConfig? _active;

    static MVConfig() => EngineStatics.RegisterReset(() =>
    {
        _active = null;
        DefaultsPath = null;
        OverridePath = null;
    });

    /// <summary>The defaults file; when unset, config/MVConfig.json in the content folder.</summary>
    public static string? DefaultsPath { get; set; }

    /// <summary>The --config file, or null.</summary>
    public static string? OverridePath { get; set; }

    /// <summary>The configuration of this run, read on first use from <see cref="DefaultsPath"/> and <see cref="OverridePath"/>.</summary>
    public static MVConfig Active
    {
        get => _active ??= Load(DefaultsPath ?? DefaultLocation(), OverridePath);
        set => _active = value;
    }

    public static void LogWarning(string message) => Log.Warning("[Toolwright][CONFIG]" + message);

    /// <summary>
    /// Reads the defaults, then lays the fields of the override file over them. A file that is missing or cannot
    /// be read is logged (by name and reason, never by content) and skipped. A field of the wrong type is named
    /// in the log and left out (an override's wrong field keeps the defaults' value); the other fields are kept.
    /// </summary>
    public static MVConfig Load(string? defaultsPath, string? overridePath = null)
    {
        var merged = GoodFields(ReadObject(defaultsPath, "defaults"), defaultsPath);
        if (overridePath is not null && GoodFields(ReadObject(overridePath, "override"), overridePath) is { } overrides)
        {
            foreach (var (name, value) in overrides.ToArray())
            {
                overrides.Remove(name);
                merged[name] = value;
            }
        }
        try
        {
            return merged.Deserialize<MVConfig>(Options) ?? new MVConfig();
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or NotSupportedException)
        {
            LogWarning($"configuration values of the wrong type ({e.Message.Split('.')[0]}); using the built-in defaults");
            return new MVConfig();
        }
    }

    /// <summary>The fields of <paramref name="file"/> that read as their field's type; each other one is logged by name.</summary>
    private static JsonObject GoodFields(JsonObject? file, string? path)
    {
        var good = new JsonObject();
        if (file is null)
            return good;
        foreach (var (name, value) in file.ToArray())
        {
            file.Remove(name);
            var alone = new JsonObject { [name] = value };
            try
            {
                _ = alone.Deserialize<MVConfig>(Options);
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or NotSupportedException)
            {
                // the value itself may be a key: name the field and its expected type only
                var field = typeof(MVConfig).GetField(name);
                LogWarning($"'{path}': field '{name}' is not {(field is null ? "readable" : "a " + TypeName(field.FieldType))} ({value?.GetValueKind().ToString().ToLowerInvariant() ?? "null"} given); it keeps its default");
                continue;
            }
            alone.Remove(name);
            good[name] = value;
        }
        return good;
    }

    private static string TypeName(Type t) =>
        t == typeof(string) ? "string" : t == typeof(bool) ? "bool" : t == typeof(float) ? "number" : t.IsEnum ? $"{t.Name} name" : t.Name;

    /// <summary>Everything but the keys, for diagnostics.</summary>
    public override string ToString() =>
        $"MVConfig {VERSION}: logs {activeLogs}, interstitial every {InterstitialInterval} s, game '{gameMvId}', " +
        $"interstitial key {Shown(AndroidInterstitial)}, rewarded key {Shown(AndroidRewarded)}, " +
        $"banner key {Shown(AndroidBanner)}, device key {Shown(deviceKey)}, ads SDK key {Shown(AdsSdkKey)}";

    private static string Shown(string secret) => secret.Length == 0 ? "unset" : "set";

    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        Converters = { new System.Text.Json.Serialization.JsonStringEnumConverter() },
    };

    private static JsonObject? ReadObject(string? path, string role)
    {
        if (string.IsNullOrEmpty(path))
            return null;
        if (!File.Exists(path))
        {
            LogWarning($"{role} file '{path}' not found");
            return null;
        }
        try
        {
            if (JsonNode.Parse(File.ReadAllText(path)) is JsonObject obj)
                return obj;
            LogWarning($"{role} file '{path}' does not hold a JSON object; ignored");
        }
        catch (JsonException e)
        {
            LogWarning($"{role} file '{path}' is not valid JSON (line {e.LineNumber + 1}); ignored");
        }
        catch (IOException e)
        {
            LogWarning($"{role} file '{path}' cannot be read ({e.GetType().Name}); ignored");
        }
        return null;
    }

    private static string DefaultLocation() => Path.Combine(Resources.ContentRoot, "config", DEFAULTS_FILE);
}
