using System.Globalization;
using PigGuard.Engine;

namespace Mervane.Toolwright;

/// <summary>
/// The root of the publisher layer: one instance for the whole run, kept across scene loads, holding the service
/// managers below it. It counts launches, schedules the 20th-launch and day-1 retention attribution events, and
/// forwards the level start and finish reports.
/// </summary>
public partial class MVManager : BaseManager
{
    public const string VERSION = "0.1.0";
    private const string PLAYER_LAUNCH_COUNT = "MV_PLAYER_LAUNCH_COUNT";
    private const string PLAYER_GAME_COUNT = "MV_PLAYER_GAME_COUNT";
    private const string PLAYER_FIRST_DAY = "MV_PLAYER_FIRST_DAY";
    private const string PLAYER_RETENTION_D = "MV_PLAYER_RETENTION_D";
    private const string NO_DATE = "NoDate";
    private const int LAUNCH_EVENT_COUNT = 20;

    public static MVManager? instance;

    static MVManager() => EngineStatics.RegisterReset(() =>
    {
        instance = null;
        IsDevelopmentBuild = DefaultDevelopmentBuild;
    });

#if DEBUG
    private const bool DefaultDevelopmentBuild = true;
#else
    private const bool DefaultDevelopmentBuild = false;
#endif

    /// <summary>A development run keeps the configured debug logging; a release run switches it off at start.</summary>
    public static bool IsDevelopmentBuild { get; set; } = DefaultDevelopmentBuild;

    /// <summary>True between an accepted game start and its finish.</summary>
    public bool HasGameStarted { get; private set; }

    /// <summary>The publisher configuration; the run's <see cref="MVConfig.Active"/> when the scene gives none.</summary>
    public MVConfig? mvConfig;

    public ABTestingManager? abTestingManager { get; set; }

    public AdsManager? adsManager { get; set; }

    public AnalyticsManager? analyticsManager { get; set; }

    public FbManager? fbManager { get; set; }

    public GdprManager? gdprManager { get; set; }

    public I18nManager? i18nManager { get; set; }

    public MmpManager? mmpManager { get; set; }

    public NoInternetManager? noInternetManager { get; set; }

    public PushNotificationManager? pushNotificationManager { get; set; }

    public RateManager? rateManager { get; set; }

    public RequestManager? requestManager { get; set; }

    public SettingManager? settingManager { get; set; }

    public SoundManager? soundManager { get; set; }

    public VibrationManager? vibrationManager { get; set; }

    public MVDataManager? dataManager { get; set; }

    protected override void Awake()
    {
        if (instance.IsAlive())
        {
            DestroyImmediate(SceneObject);
            return;
        }
        instance = this;
        base.Awake();
        SceneObject.World?.KeepAcrossLoads(SceneObject);
        mvConfig ??= MVConfig.Active;
        FindServiceManagers();
        int launchCount = Prefs.GetInt(PLAYER_LAUNCH_COUNT, 0) + 1;
        Prefs.SetInt(PLAYER_LAUNCH_COUNT, launchCount);
        CheckLaunchCountEvent(launchCount);
        CheckRetention(1);
        if (!IsDevelopmentBuild)
        {
            mvConfig.activeLogs = MVLogCategories.None;
            mvConfig.ABDebugLog = false;
        }
        Log.Info("[Toolwright] MVManager : Initialize !");
    }

    // in this order; only the settings panel is looked up among inactive objects too (it stays hidden until shown)
    private void FindServiceManagers()
    {
        dataManager = GetComponentInChildren<MVDataManager>(false);
        abTestingManager = GetComponentInChildren<ABTestingManager>(false);
        adsManager = GetComponentInChildren<AdsManager>(false);
        analyticsManager = GetComponentInChildren<AnalyticsManager>(false);
        fbManager = GetComponentInChildren<FbManager>(false);
        gdprManager = GetComponentInChildren<GdprManager>(false);
        i18nManager = GetComponentInChildren<I18nManager>(false);
        mmpManager = GetComponentInChildren<MmpManager>(false);
        noInternetManager = GetComponentInChildren<NoInternetManager>(false);
        pushNotificationManager = GetComponentInChildren<PushNotificationManager>(false);
        rateManager = GetComponentInChildren<RateManager>(false);
        requestManager = GetComponentInChildren<RequestManager>(false);
        settingManager = GetComponentInChildren<SettingManager>(true);
        soundManager = GetComponentInChildren<SoundManager>(false);
        vibrationManager = GetComponentInChildren<VibrationManager>(false);
    }

    public bool IsFirstTimeAppLaunched() => Prefs.GetInt(PLAYER_LAUNCH_COUNT, 0) == 1;

    public int GetPlayerLaunchCount() => Prefs.GetInt(PLAYER_LAUNCH_COUNT, 0);

    public void OnGameStarted(int level)
    {
        if (HasGameStarted)
            return;
        HasGameStarted = true;
        analyticsManager!.OnGameStarted(level);
        Prefs.SetInt(PLAYER_GAME_COUNT, Prefs.GetInt(PLAYER_GAME_COUNT, 0) + 1);
    }

    public void OnGameFinished(bool levelComplete, float score)
    {
        if (!HasGameStarted)
            return;
        HasGameStarted = false;
        analyticsManager!.OnGameFinished(levelComplete, score);
        dataManager!.IncrementLevelPlayed();
    }

    private void CheckLaunchCountEvent(int launchCount)
    {
        if (launchCount != LAUNCH_EVENT_COUNT)
            return;
        var mmp = mmpManager!;
        mmp.OnMmpsInit += () => mmp.SendEvent("20_game_launch");
    }

    private void CheckRetention(int day)
    {
        if (IsTodayEventSent(day) || !IsPlayerRetentionDay(day))
            return;
        var mmp = mmpManager!;
        string eventName = "retention_d" + day.ToString(CultureInfo.InvariantCulture);
        mmp.OnMmpsInit += () => mmp.SendEvent(eventName);
        Prefs.SetInt(RetentionKey(day), 1);
    }

    private static string RetentionKey(int day) => PLAYER_RETENTION_D + day.ToString(CultureInfo.InvariantCulture);

    private static bool IsTodayEventSent(int day) => Prefs.GetInt(RetentionKey(day), 0) == 1;

    /// <summary>
    /// Whether today (UTC, as short-date text of the current culture) is <paramref name="day"/> days after the
    /// first launch. A first-day text that no longer parses (the date format changed) is logged and answers no.
    /// </summary>
    private static bool IsPlayerRetentionDay(int day)
    {
        var culture = CultureInfo.CurrentCulture;
        string firstDay = GetPlayerFirstDay();
        if (!DateTime.TryParse(firstDay, culture, DateTimeStyles.None, out var first))
        {
            Log.Warning($"[Toolwright] MVManager : first day '{firstDay}' cannot be read as a date in culture " +
                $"'{culture.Name}'; retention day {day} is not checked");
            return false;
        }
        string expected = first.AddDays(day).ToString("d", culture);
        string today = MVClock.UtcNow.ToString("d", culture);
        return expected == today;
    }

    private static string GetPlayerFirstDay()
    {
        string firstDay = Prefs.GetString(PLAYER_FIRST_DAY, NO_DATE);
        if (firstDay == NO_DATE)
        {
            firstDay = MVClock.UtcNow.ToString("d", CultureInfo.CurrentCulture);
            Prefs.SetString(PLAYER_FIRST_DAY, firstDay);
        }
        return firstDay;
    }
}
