/*
 * Tests the player's stored switches, consents, language, install time and counters, and the
 * milestone events that the counters send. Launch builds a publisher over the current preferences,
 * and a test changes values through the data manager. Values are read back through Prefs at once,
 * but from the preferences file only after a frame, since that is when they are written. Milestone
 * events are read from the attribution journal.
 */
using GameTests.Support;
using Mervane.Toolwright;
using PigGuard.Engine;

namespace GameTests.Publisher;

public class PublisherFlagsTests : IDisposable
{
    private readonly GameTestWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// A call after Relaunch acts as the next start of the game on the same preferences.
    /// </summary>
    private (MVDataManager data, MmpManager mmp) Launch()
    {
        var (obj, _) = _w.Build(() => GameScene.BuildPublisher(_w));
        return (obj.GetComponentInChildren<MVDataManager>()!, obj.GetComponentInChildren<MmpManager>()!);
    }

    [Fact]
    public void Fresh_install_reads_switches_on_consents_true_and_counters_zero()
    {
        var (data, _) = Launch();
        Assert.True(data.GetVibration() && data.GetSoundEffect() && data.GetSoundMusic());
        Assert.True(data.GetGdprAds() && data.GetGdprAnalytics());
        Assert.Equal("EN", data.GetLanguage());
        // "EN" above is only a fallback: HasLanguage stays false until a language has been saved.
        Assert.False(data.HasLanguage());
        Assert.Equal("", data.GetAdvertisingId());
        Assert.Equal((0, 0, 0), (data.GetInterstitialsNb(), data.GetRewardedsNb(), data.GetLevelPlayed()));
        var expected = (int)new DateTimeOffset(_w.Calendar.UtcNow).ToUnixTimeSeconds();
        Assert.Equal(expected, Prefs.GetInt("TIMESTAMP1"));
        // The install time is kept in whole seconds, so moving the calendar on by 90 seconds gives
        // a difference of exactly 90.
        _w.Calendar.UtcNow = _w.Calendar.UtcNow.AddSeconds(90);
        Assert.Equal(90, data.GetDiffTimestamp());
    }

    [Fact]
    public void Install_timestamp_is_kept_across_launches()
    {
        Launch();
        int first = Prefs.GetInt("TIMESTAMP1");
        _w.Calendar.AddDays(3);
        _w.Relaunch();
        Launch();
        // A rewritten stamp would be 259,200 seconds (three days) higher.
        Assert.Equal(first, Prefs.GetInt("TIMESTAMP1"));
    }

    [Fact]
    public void Switches_toggle_and_read_on_only_at_exactly_one()
    {
        var (data, _) = Launch();
        data.ToggleSoundMusic();
        Assert.False(data.GetSoundMusic());
        data.ToggleSoundMusic();
        Assert.True(data.GetSoundMusic());
        // A stored 2 reads as off because only 1 means on. Toggling therefore turns it on and
        // writes 1.
        Prefs.SetInt("VIBRATION1", 2);
        Assert.False(data.GetVibration());
        data.ToggleVibration();
        Assert.Equal(1, Prefs.GetInt("VIBRATION1"));
        data.SetLanguage("FR");
        data.SetGdprAds(false);
        data.SetAdvertisingId("none");
        data.ToggleSoundEffect();
        _w.Step(); // the run writes its changes at the end of the frame
        var file = TestPrefs.FileValues();
        Assert.Equal("FR", file["LANGUAGE1"].GetString());
        Assert.Equal(0, file["GDPR_ADS1"].GetInt32());
        Assert.Equal("none", file["ADVERTISING_ID1"].GetString());
        // Music was toggled twice and is back at 1, the effects once and are at 0.
        Assert.Equal(1, file["SOUNDMUSIC1"].GetInt32());
        Assert.Equal(0, file["SOUNDEFFECT1"].GetInt32());
        Assert.True(file.ContainsKey("TIMESTAMP1"));
    }

    /// <summary>
    /// Each count runs past its last milestone, for example 52 against 50, so an event sent too
    /// often or too late would show in the journal.
    /// </summary>
    public static TheoryData<string, int, int[]> Milestones => new()
    {
        { "_level_played", 52, [1, 5, 10, 20, 50] },
        { "_interstitials_watched", 22, [10, 15, 20] },
        { "_rewardeds_watched", 9, [2, 5, 7] },
    };

    [Theory]
    [MemberData(nameof(Milestones))]
    public void Milestone_events_go_out_once_each(string suffix, int increments, int[] milestones)
    {
        var (data, _) = Launch();
        for (int i = 0; i < increments; i++)
        {
            switch (suffix)
            {
                case "_level_played":
                    data.IncrementLevelPlayed();
                    break;
                case "_interstitials_watched":
                    data.IncrementInterstitialsNb();
                    break;
                default:
                    data.IncrementRewardedsNb();
                    break;
            }
        }
        // The whole journal is compared in order, starting for example with
        // "10_interstitials_watched", so a repeated, missing or extra event fails the test.
        Assert.Equal(milestones.Select(m => m + suffix), MmpManager.ReadJournal());
        Assert.True(_w.Logs.Contains("event " + milestones[0] + suffix));
        _w.Step();
        string key = suffix switch
        {
            "_level_played" => "LEVEL_PLAYED1",
            "_interstitials_watched" => "INTERSTITIALS_NB1",
            _ => "REWARDEDS_NB1",
        };
        Assert.Equal(increments, TestPrefs.FileValues()[key].GetInt32());
    }
}
