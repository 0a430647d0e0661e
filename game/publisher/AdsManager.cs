using PigGuard.Engine;

namespace Mervane.Toolwright;

/// <summary>
/// The ads controller: interstitial, rewarded and banner formats with pacing and a time freeze while a
/// full-screen ad covers the game. Until an ad network is attached no ad is ever due: every continuation runs at once.
/// </summary>
public class AdsManager : BaseManager
{
    /// <summary>Offers an interstitial; <paramref name="callback"/> runs at once when none is shown. True when one is shown.</summary>
    public bool ShowInterstitial(Action? callback, float delai = -1f, bool force = false)
    {
        callback?.Invoke();
        return false;
    }

    public bool IsInterstitialOrRewardedVisible() => false;

    // the settings panel's two calls; the ad network's own versions take their place
    public void ShowMediationDebugger() => Log.Info("[Ads] mediation debugger: no ad network attached");

    public void DisplayGDPR() => Log.Info("[Ads] data privacy: no consent panel attached");
}
