/*
 * Tests the life of the publisher root over one or more launches: launch count, first day, day-one
 * retention, the twentieth-launch event, game reports and session data. Launch builds the root,
 * which counts the launch and schedules events, and then by default calls Init, which sends them
 * to the journal. Relaunch moves the calendar and restarts the world, and the next Launch builds a
 * new root on the kept preferences. The order matters, because the root decides by the stored
 * values and the date at its creation.
 */
using System.Globalization;
using GameTests.Support;
using Mervane.Toolwright;
using PigGuard.Engine;

namespace GameTests.Publisher;

public class RootManagerTests : IDisposable
{
    private readonly GameTestWorld _w = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the culture from before
    /// the test changes it.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    /// <summary>
    /// The first day is stored as text in the current culture's format, so the culture is fixed to
    /// make "3/10/2025" the expected value on any machine.
    /// </summary>
    public RootManagerTests() => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");

    public void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        _w.Dispose();
    }

    /// <summary>One launch: the publisher root is created and the attribution layer switched on.</summary>
    private MVManager Launch(bool switchAttributionOn = true)
    {
        var (_, root) = _w.Build(() => GameScene.BuildPublisher(_w));
        if (switchAttributionOn)
            root.mmpManager!.Init();
        return root;
    }

    /// <summary>
    /// The calendar moves before the restart, so the next root sees the new date. No root exists
    /// for the new run until Launch is called.
    /// </summary>
    private void Relaunch(double days = 0)
    {
        _w.Calendar.AddDays(days);
        _w.Relaunch();
    }

    [Fact]
    public void First_launch_counts_one_writes_the_first_day_and_schedules_nothing()
    {
        var root = Launch();
        Assert.Equal(1, root.GetPlayerLaunchCount());
        Assert.True(root.IsFirstTimeAppLaunched());
        _w.Step(); // the run writes its changes at the end of the frame
        var file = TestPrefs.FileValues();
        Assert.Equal(1, file["MV_PLAYER_LAUNCH_COUNT"].GetInt32());
        Assert.Equal("3/10/2025", file["MV_PLAYER_FIRST_DAY"].GetString());
        Assert.False(file.ContainsKey("MV_PLAYER_RETENTION_D1"));
        Assert.Empty(MmpManager.ReadJournal());
        Assert.True(_w.Logs.Contains("[Toolwright] MVManager : Initialize !", LogLevel.Info));
        Assert.Same(root, MVManager.instance);
        Assert.True(root.SceneObject.IsPersistent);
        Assert.NotNull(root.dataManager);
        Assert.NotNull(root.analyticsManager);
        Assert.NotNull(root.abTestingManager);
    }

    /// <summary>
    /// What counts is the UTC date, not 24 elapsed hours. The first launch is at 12:00, so 0.5 days
    /// later is already the next date, and 1.49 days (35 h 45 min) later is still that date at
    /// 23:45.
    /// </summary>
    [Theory]
    [InlineData(0.45, false)] // 22:48 the same UTC day
    [InlineData(0.5, true)] // midnight: the next day begins
    [InlineData(0.6, true)] // 12:00 + 14.4 h: just past midnight UTC, the next calendar day
    [InlineData(1.0, true)]
    [InlineData(1.49, true)]
    [InlineData(1.5, false)] // 00:00 two days after
    [InlineData(2.0, false)]
    [InlineData(9.0, false)]
    public void Retention_day_one_is_the_next_UTC_calendar_day(double daysLater, bool sent)
    {
        Launch();
        Relaunch(daysLater);
        Launch();
        Assert.Equal(sent, MmpManager.ReadJournal().Contains("retention_d1"));
        // GetInt gives 0 for a missing key, so the marker must be 1 exactly when the event was
        // sent.
        Assert.Equal(sent ? 1 : 0, Prefs.GetInt("MV_PLAYER_RETENTION_D1"));
    }

    [Fact]
    public void Retention_is_scheduled_once_and_not_retried()
    {
        Launch();
        Relaunch(1);
        Launch(switchAttributionOn: false); // scheduled, marker written, never sent
        Assert.Equal(1, Prefs.GetInt("MV_PLAYER_RETENTION_D1"));
        // 0.01 days is about 14 minutes, so it is still day one. Only the marker from the launch
        // before keeps the event from being scheduled again.
        Relaunch(0.01);
        Launch();
        Assert.Empty(MmpManager.ReadJournal());
    }

    [Fact]
    public void Launch_twenty_sends_its_event_once_and_launch_twenty_one_nothing()
    {
        for (int i = 1; i <= 21; i++)
        {
            var root = Launch();
            Assert.Equal(i, root.GetPlayerLaunchCount());
            // The journal survives the restarts, so a second event at launch 21 would raise this
            // count to 2.
            Assert.Equal(i >= 20 ? 1 : 0, MmpManager.ReadJournal().Count(e => e == "20_game_launch"));
            Relaunch(5); // far from the first day: no retention event in the way
        }
        Assert.Equal(21, TestPrefs.FileValues()["MV_PLAYER_LAUNCH_COUNT"].GetInt32());
    }

    [Fact]
    public void Attribution_init_raises_its_event_once()
    {
        // A stored 19 makes the next launch the twentieth without playing through the others.
        Prefs.SetInt("MV_PLAYER_LAUNCH_COUNT", 19);
        var root = Launch(switchAttributionOn: false);
        // The event waits from the root's creation until the first Init; the second call has
        // nothing left to send.
        root.mmpManager!.Init();
        root.mmpManager.Init();
        Assert.Equal(["20_game_launch"], MmpManager.ReadJournal());
    }

    [Theory]
    [InlineData("not a date")]
    [InlineData("31/12/2024")] // written under another culture's format
    public void A_first_day_that_no_longer_parses_is_logged_and_skipped(string stored)
    {
        Prefs.SetString("MV_PLAYER_FIRST_DAY", stored);
        var root = Launch();
        Assert.Equal(1, root.GetPlayerLaunchCount());
        Assert.True(_w.Logs.Contains("cannot be read as a date", LogLevel.Warning));
        // The unreadable text is left as it was, not replaced by today's date, and no retention
        // marker is written. Under en-US "31/12/2024" fails because there is no month 31.
        Assert.Equal(stored, Prefs.GetString("MV_PLAYER_FIRST_DAY"));
        Assert.False(Prefs.HasKey("MV_PLAYER_RETENTION_D1"));
    }

    [Fact]
    public void Game_reports_pair_up_and_repeats_are_ignored()
    {
        var root = Launch();
        var analytics = root.analyticsManager!;
        // A finish without a start adds neither a game to the session nor a played level.
        root.OnGameFinished(true, 0f); // no start yet
        Assert.Empty(analytics.GetSession().games);
        Assert.False(Prefs.HasKey("LEVEL_PLAYED1"));

        root.OnGameStarted(3);
        // The second start is ignored while a game runs, so the level stays 3 and one game is
        // counted.
        root.OnGameStarted(4);
        Assert.True(root.HasGameStarted);
        Assert.Equal(1, Prefs.GetInt("MV_PLAYER_GAME_COUNT"));
        root.OnGameFinished(false, 0f);
        // The first finish has closed the game, so this win is dropped and the record keeps the
        // loss.
        root.OnGameFinished(true, 0f);
        Assert.False(root.HasGameStarted);
        var game = Assert.Single(analytics.GetSession().games);
        Assert.Equal((3, false), (game.level, game.win));
        Assert.Equal(1, Prefs.GetInt("LEVEL_PLAYED1"));
        Assert.Equal(["1_level_played"], MmpManager.ReadJournal());
    }

    [Theory]
    [InlineData(false, MVLogCategories.None, false)]
    [InlineData(true, MVLogCategories.Resources | MVLogCategories.AdsSdk, true)]
    public void Release_runs_switch_debug_logging_off(bool development, MVLogCategories expectedLogs, bool expectedAbLog)
    {
        MVManager.IsDevelopmentBuild = development;
        // Both settings are switched on beforehand, so the release case has something to clear and
        // the development case shows that they are left alone.
        MVConfig.Active = new MVConfig { activeLogs = MVLogCategories.Resources | MVLogCategories.AdsSdk, ABDebugLog = true };
        var root = Launch();
        Assert.Equal(expectedLogs, root.mvConfig!.activeLogs);
        Assert.Equal(expectedAbLog, root.mvConfig.ABDebugLog);
    }

    [Fact]
    public void A_duplicate_root_is_destroyed_at_creation_and_counts_nothing()
    {
        var root = Launch();
        // The second root gives way during its own build: the first stays the instance, the launch
        // is not counted twice and the start line is logged once.
        var (duplicate, copy) = _w.Build(() => GameScene.BuildPublisher(_w));
        Assert.True(duplicate.IsDestroyed);
        Assert.True(copy.IsDestroyed);
        Assert.Same(root, MVManager.instance);
        Assert.Equal(1, root.GetPlayerLaunchCount());
        Assert.Single(_w.Logs.Entries, e => e.Message.Contains("Initialize !"));
    }

    [Fact]
    public void Analytics_session_counts_events_and_closes()
    {
        var root = Launch();
        var analytics = root.analyticsManager!;
        analytics.InterstitialShow();
        analytics.InterstitialShow();
        analytics.BannerClick();
        // The ad is added straight to the list in the running session, and it turns up in the
        // session that CloseSession returns.
        analytics.GetSession().ads_rewarded.Add(new AnalyticsManager.AdData { revenue = 0.5f });
        var closed = analytics.CloseSession();
        Assert.Equal(2, closed.events["interstitial_show"]);
        Assert.Equal(1, closed.events["banner_click"]);
        Assert.Single(closed.ads_rewarded);
        Assert.True(closed.firstLaunch);
        // Closing also starts a fresh session, so the counts do not carry over into the next one.
        Assert.Empty(analytics.GetSession().events);
        Assert.Equal("", root.abTestingManager!.GetPlayerSample());
    }
}
