/*
 * Keeps the publisher's settings and counters in the key-value store inherited from ADataManager.
 * Getters supply a default while a key is absent, so nothing but the install time is written at
 * start. The counters go through Increment, which stores the new count and then lets CheckMmpEvent
 * report it to the attribution manager when it equals a milestone.
 */
using System.Globalization;
using Mervane;

namespace Mervane.Toolwright;

/// <summary>
/// The publisher's saved values: sound, music and vibration switches, consent answers, language, advertising
/// identifier, install time and three counters whose milestones are reported to attribution.
/// </summary>
public class MVDataManager : ADataManager
{
    /// <summary>
    /// These names are the storage keys: after a rename, values already saved are no longer found
    /// and the defaults apply.
    /// </summary>
    private const string ADVERTISING_ID = "ADVERTISING_ID";
    private const string VIBRATION = "VIBRATION";
    private const string SOUNDEFFECT = "SOUNDEFFECT";
    private const string SOUNDMUSIC = "SOUNDMUSIC";
    private const string LANGUAGE = "LANGUAGE";
    private const string GDPR_ADS = "GDPR_ADS";
    private const string GDPR_ANALYTICS = "GDPR_ANALYTICS";
    private const string INTERSTITIALS_NB = "INTERSTITIALS_NB";
    private const string REWARDEDS_NB = "REWARDEDS_NB";
    private const string TIMESTAMP = "TIMESTAMP";
    private const string LEVEL_PLAYED = "LEVEL_PLAYED";
    private const int DEFAULT_VIBRATION = 1;
    private const int DEFAULT_SOUNDEFFECT = 1;
    private const int DEFAULT_SOUNDMUSIC = 1;
    private const string DEFAULT_LANGUAGE = "EN";

    /// <summary>
    /// Matched by equality against a count that grows by one, so each milestone is reported as the
    /// count reaches it and nothing follows the last.
    /// </summary>
    private readonly int[] interstitialsWatchedMilestones = [10, 15, 20];
    private readonly int[] rewardedsWatchedMilestones = [2, 5, 7];
    private readonly int[] levelPlayedMilestones = [1, 5, 10, 20, 50];

    public MVDataManager()
        : base("", 1)
    {
    }

    protected override void Awake()
    {
        base.Awake();
        // Written only when absent, so later launches keep the first time and GetDiffTimestamp
        // measures from it.
        if (!HasKey(TIMESTAMP))
            SetInt(TIMESTAMP, GetTimestamp());
    }

    /// <summary>Unix time in whole seconds.</summary>
    public int GetTimestamp() => (int)(new DateTimeOffset(MVClock.UtcNow, TimeSpan.Zero).ToUnixTimeMilliseconds() / 1000);

    /// <summary>Seconds since the store was first created.</summary>
    public int GetDiffTimestamp() => GetTimestamp() - GetInt(TIMESTAMP, 0);

    public string GetAdvertisingId() => GetString(ADVERTISING_ID, "");

    public void SetAdvertisingId(string id) => SetString(ADVERTISING_ID, id);

    /// <summary>
    /// Only a stored 1 reads as on, here and in the two sound switches. With no key the default 1
    /// applies, so the first toggle stores 0.
    /// </summary>
    public bool GetVibration() => GetInt(VIBRATION, DEFAULT_VIBRATION) == 1;

    public bool GetSoundEffect() => GetInt(SOUNDEFFECT, DEFAULT_SOUNDEFFECT) == 1;

    public bool GetSoundMusic() => GetInt(SOUNDMUSIC, DEFAULT_SOUNDMUSIC) == 1;

    public void ToggleVibration() => SetInt(VIBRATION, GetVibration() ? 0 : 1);

    public void ToggleSoundEffect() => SetInt(SOUNDEFFECT, GetSoundEffect() ? 0 : 1);

    public void ToggleSoundMusic() => SetInt(SOUNDMUSIC, GetSoundMusic() ? 0 : 1);

    public void SetLanguage(string lang) => SetString(LANGUAGE, lang);

    public string GetLanguage() => GetString(LANGUAGE, DEFAULT_LANGUAGE);

    /// <summary>
    /// Tells a chosen language from the "EN" that GetLanguage returns when none is stored.
    /// </summary>
    public bool HasLanguage() => HasKey(LANGUAGE);

    public void SetGdprAds(bool consent) => SetBool(GDPR_ADS, consent);

    /// <summary>
    /// No stored answer reads as consent. AdsManager passes this value to the network when the SDK
    /// reports itself initialised.
    /// </summary>
    public bool GetGdprAds() => GetBool(GDPR_ADS, true);

    public void SetGdprAnalytics(bool analytics) => SetBool(GDPR_ANALYTICS, analytics);

    public bool GetGdprAnalytics() => GetBool(GDPR_ANALYTICS, true);

    public int GetInterstitialsNb() => GetInt(INTERSTITIALS_NB, 0);

    public void IncrementInterstitialsNb() => Increment(INTERSTITIALS_NB, interstitialsWatchedMilestones, "_interstitials_watched");

    public int GetRewardedsNb() => GetInt(REWARDEDS_NB, 0);

    /// <summary>
    /// Called when the ad is displayed, so an ad closed before its reward counts too.
    /// </summary>
    public void IncrementRewardedsNb() => Increment(REWARDEDS_NB, rewardedsWatchedMilestones, "_rewardeds_watched");

    public int GetLevelPlayed() => GetInt(LEVEL_PLAYED, 0);

    /// <summary>
    /// MVManager calls this for a finished game whether or not the level was completed.
    /// </summary>
    public void IncrementLevelPlayed() => Increment(LEVEL_PLAYED, levelPlayedMilestones, "_level_played");

    private void Increment(string key, int[] milestones, string endString)
    {
        // With 4 stored rewarded ads, value becomes 5, is stored, and matches the milestone 5,
        // which sends "5_rewardeds_watched"; the next one gives 6 and sends nothing.
        int value = GetInt(key, 0) + 1;
        SetInt(key, value);
        CheckMmpEvent(value, milestones, endString);
    }

    private void CheckMmpEvent(int value, int[] milestones, string endString)
    {
        foreach (int milestone in milestones)
        {
            if (milestone == value)
            {
                // Reaching a milestone requires a live root manager with an mmpManager; other
                // counts never touch them. The invariant culture keeps event names the same on
                // every device.
                mvManager!.mmpManager!.SendEvent(value.ToString(CultureInfo.InvariantCulture) + endString);
                return;
            }
        }
    }
}
