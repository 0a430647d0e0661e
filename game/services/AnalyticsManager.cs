namespace Mervane.Toolwright;

/// <summary>
/// The analytics session of this launch: game records opened and closed by the root manager, counted events, and
/// the ad-revenue records of the three ad formats.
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
    }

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
        _session = new Session { started = MVClock.UtcNow };
        return closed;
    }
}
