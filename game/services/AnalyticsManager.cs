using System.Text.Json;

namespace Mervane.Toolwright;

/// <summary>
/// The analytics session of this launch: game records opened and closed by the root manager, counted events, and
/// the ad-revenue records of the three ad formats. Each closed game record and each closed session is posted to
/// the games API as JSON (analytics/game, analytics/session) unless the player refused analytics.
/// </summary>
public class AnalyticsManager : BaseManager
{
    public sealed class AdData
    {
        public float revenue;
        public string country_code = "";
        public string network_name = "";
        public string ad_unit_id = "";
        public string network_placement = "";
        public string placement = "";
        public string creative_id = "";
    }

    public sealed class GameRecord
    {
        public int level;
        public DateTime started;
        public DateTime? finished;
        public bool? win;
        public float score;
    }

    public sealed class Session
    {
        public DateTime started;
        public DateTime? closed;
        public bool firstLaunch;
        public List<AdData> ads_banner = new();
        public List<AdData> ads_interstitial = new();
        public List<AdData> ads_rewarded = new();
        public List<GameRecord> games = new();
        public Dictionary<string, int> events = new();
        public string push_status = "";
    }

    public const string GAME_PATH = "analytics/game";
    public const string SESSION_PATH = "analytics/session";

    private Session _session = new() { started = MVClock.UtcNow };

    /// <summary>Raised when a game record is closed.</summary>
    public event Action<GameRecord>? GameFinished;

    public Session GetSession() => _session;

    public void OnGameStarted(int level) =>
        _session.games.Add(new GameRecord { level = level, started = MVClock.UtcNow });

    /// <summary>Closes the open game record (the last one not yet finished), if any.</summary>
    public void OnGameFinished(bool win, float score)
    {
        var open = _session.games.FindLast(g => g.finished is null);
        if (open is null)
            return;
        open.finished = MVClock.UtcNow;
        open.win = win;
        open.score = score;
        GameFinished?.Invoke(open);
        Post(GAME_PATH, open);
    }

    /// <summary>Counts one occurrence of a named event.</summary>
    public void CountEvent(string name) => _session.events[name] = _session.events.GetValueOrDefault(name) + 1;

    public void InterstitialShow() => CountEvent("interstitial_show");

    public void InterstitialClick() => CountEvent("interstitial_click");

    public void RewardedShow() => CountEvent("rewarded_show");

    public void RewardedClick() => CountEvent("rewarded_click");

    public void BannerShow() => CountEvent("banner_show");

    public void BannerClick() => CountEvent("banner_click");

    /// <summary>Ends the current session (noting whether this is the first launch) and starts a new one.</summary>
    public Session CloseSession()
    {
        var closed = _session;
        closed.closed = MVClock.UtcNow;
        closed.firstLaunch = mvManager?.IsFirstTimeAppLaunched() ?? false;
        closed.push_status = mvManager?.pushNotificationManager?.GetStatus() ?? "";
        _session = new Session { started = MVClock.UtcNow };
        Post(SESSION_PATH, closed);
        return closed;
    }

    // leaving the game (to the background or for good) ends the session
    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
            CloseSession();
    }

    protected override void OnApplicationQuit()
    {
        base.OnApplicationQuit();
        CloseSession();
    }

    private static void Post<T>(string path, T record)
    {
        var root = mvManager;
        if (root?.requestManager is not { } requests || root.mvConfig is null)
            return;
        if (root.dataManager is { } data && !data.GetGdprAnalytics())
            return;
        requests.SendPost(requests.GetUrl(path, ""), JsonSerializer.Serialize(record, GameJson.Options));
    }
}
