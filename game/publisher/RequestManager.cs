using System.Text;
using PigGuard.Engine;

namespace Mervane.Toolwright;

/// <summary>
/// The one gateway to the games API: builds addresses (base, API version, path, then the identification query),
/// sends GET and JSON POST requests on the engine's HTTP client, and hands the body of one finished request per
/// frame to its caller's callback (null for a failure). Requests run off the main thread; no frame waits on one.
/// </summary>
public class RequestManager : BaseManager
{
    public const int PLATFORM_ANDROID = 2;

    public static string URL_PROD = "";
    public static string URL_DEV = "";
    public static int VERSION = 6;
    public static bool DEV_MODE;

    // in the order they were sent; a request stays here until its completion has been handed over
    private readonly List<KeyValuePair<WebRequest, Action<string?>>> _requests = new();

    static RequestManager() => EngineStatics.RegisterReset(() =>
    {
        URL_PROD = "";
        URL_DEV = "";
        VERSION = 6;
        DEV_MODE = false;
    });

    /// <summary>Requests sent with a callback whose completion has not been handed over yet.</summary>
    public int PendingCount => _requests.Count;

    /// <summary>Takes the base addresses and the development switch from the configuration.</summary>
    public static void Configure(MVConfig config)
    {
        URL_PROD = config.URL_PROD ?? "";
        URL_DEV = config.URL_DEV ?? "";
        DEV_MODE = config.DEV_MODE;
    }

    protected override void Awake()
    {
        base.Awake();
        Configure(Config);
    }

    protected override void Start()
    {
        AppInfo.RequestAdvertisingIdentifier((id, _, _) =>
        {
            // the desktop has none: nothing is stored
            if (!string.IsNullOrEmpty(id))
                mvManager?.dataManager?.SetAdvertisingId(id);
        });
    }

    public int GetPlatform() => PLATFORM_ANDROID;

    public int GetDevicePlatform() => PLATFORM_ANDROID;

    public string GetGameKey() => mvManager!.mvConfig!.gameMvId ?? "";

    public string GetGameVersion() => AppInfo.Version;

    public string GetGameAbTesting() => mvManager!.abTestingManager?.GetPlayerSample() ?? "";

    public string GetDeviceKey() => AppInfo.DeviceIdentifier;

    public string GetAdvertisingId() => mvManager!.dataManager?.GetAdvertisingId() ?? "";

    public string GetDeviceAdvertisingId() => GetAdvertisingId();

    public static string GetUrlEmptyStatic(string path, bool prod)
    {
        string address = URL_PROD + VERSION + "/" + path;
        if (DEV_MODE && !prod)
            address = URL_DEV + VERSION + "/" + path;
        return address;
    }

    public string GetUrlEmpty(string path) => GetUrlEmptyStatic(path, false);

    /// <summary>
    /// The address of <paramref name="path"/> with the identification query, then <paramref name="gets"/> as
    /// given (callers start it with "&amp;" and escape their own values). Every identification value is escaped.
    /// </summary>
    public string GetUrl(string path, string gets)
    {
        // a failed request asked again every few seconds asks for the same address: it is built again only when
        // something it is made of changed
        var made = new UrlParts(path, gets, URL_PROD, URL_DEV, DEV_MODE, VERSION, GetGameKey(), GetGameVersion(),
            GetGameAbTesting(), GetDeviceKey(), GetAdvertisingId());
        if (_lastUrl is null || made != _lastParts)
        {
            _lastUrl = BuildUrl(path, gets);
            _lastParts = made;
        }
        return _lastUrl;
    }

    // strings compare by value in a record's equality
    private readonly record struct UrlParts(string Path, string Gets, string Prod, string Dev, bool DevMode, int Version,
        string Key, string GameVersion, string AbTesting, string Device, string Advertising);

    private string? _lastUrl;
    private UrlParts _lastParts;

    private string BuildUrl(string path, string gets)
    {
        var url = new StringBuilder(GetUrlEmpty(path));
        url.Append('?');
        Param(url, "game_key", GetGameKey());
        Param(url, "game_version", GetGameVersion());
        Param(url, "game_ab_testing", GetGameAbTesting());
        Param(url, "device_platform", GetDevicePlatform().ToString(System.Globalization.CultureInfo.InvariantCulture));
        Param(url, "device_key", GetDeviceKey());
        Param(url, "device_advertising_id", GetAdvertisingId());
        url.Append(gets);
        return url.ToString();
    }

    /// <summary>"&amp;name=value" with the value escaped for a query.</summary>
    public static string QueryParam(string name, string? value) => "&" + name + "=" + Uri.EscapeDataString(value ?? "");

    public void SendGet(string uri, Action<string?>? callback = null)
    {
        var request = Limited(WebRequest.Get(uri));
        request.Send();
        if (callback is not null)
            _requests.Add(new(request, callback));
        if (LogsRequests)
            DebugLog("[GET] " + uri);
    }

    public void SendPost(string uri, string data, Action<string?>? callback = null)
    {
        var request = Limited(WebRequest.Post(uri, data));
        request.Send();
        if (callback is not null)
            _requests.Add(new(request, callback));
        if (LogsRequests)
            DebugLog("[POST] " + uri + " = " + data);
    }

    protected override void Update()
    {
        for (int i = 0; i < _requests.Count; i++)
        {
            var (request, callback) = _requests[i];
            if (!request.IsDone)
                continue;
            _requests.RemoveAt(i);
            if (request.Result != WebRequestResult.Success)
            {
                callback(null);
                if (LogsRequests)
                    DebugLog("[" + nameof(WebRequest) + "][ERROR] " + request.Url + " " + request.Error);
            }
            else
            {
                callback(request.Text);
            }
            return;
        }
    }

    public void DebugLog(object? message)
    {
        if (LogsRequests)
            Log.Info("[Toolwright - Request]" + message);
    }

    // the request lines are built only when they are written
    private static bool LogsRequests => mvManager?.mvConfig?.activeLogs == MVLogCategories.Requests && Log.MinimumLevel <= LogLevel.Info;

    private static void Param(StringBuilder url, string name, string value) =>
        url.Append('&').Append(name).Append('=').Append(Uri.EscapeDataString(value));

    private static MVConfig Config => mvManager?.mvConfig ?? MVConfig.Active;

    private static WebRequest Limited(WebRequest request)
    {
        var config = Config;
        request.TimeoutSeconds = config.RequestTimeoutSeconds > 0 ? config.RequestTimeoutSeconds : WebRequest.DefaultTimeoutSeconds;
        request.MaxResponseBytes = config.RequestMaxAnswerBytes;
        return request;
    }
}
