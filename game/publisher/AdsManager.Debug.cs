using System.Collections;
using PigGuard.Engine;

namespace Mervane.Toolwright;

public partial class AdsManager
{
    /// <summary>
    /// For screenshots and manual checks: with <c>AdsDebugShow</c> set in the configuration ("interstitial",
    /// "rewarded", "banner", "consent" or "debugger"), that screen is brought up as soon as the network can serve it.
    /// </summary>
    protected override void Start()
    {
        string show = Config.AdsDebugShow ?? "";
        if (show.Length == 0)
            return;
        if (show is not ("interstitial" or "rewarded" or "banner" or "consent" or "debugger"))
        {
            MVConfig.LogWarning($"[Ads] unknown AdsDebugShow '{show}' (interstitial, rewarded, banner, consent, debugger)");
            return;
        }
        StartRoutine(DebugShow(show));
    }

    private IEnumerator DebugShow(string show)
    {
        switch (show)
        {
            case "interstitial":
                yield return new WaitUntil(() => _sdk?.IsInterstitialReady(GetInterstitialKey()) == true);
                ShowInterstitial(null, -1f, true); // the first request of a launch only arms the next one
                ShowInterstitial(null, -1f, true);
                break;
            case "rewarded":
                yield return new WaitUntil(IsRewardBasedVideo);
                ShowRewarded(null);
                break;
            case "banner":
                yield return new WaitUntil(() => _isEnableBanner);
                HideBanner(false);
                break;
            case "consent":
                yield return new WaitUntil(() => _sdk is null || _isEnableInterstitial || _isEnableBanner || _isEnableRewarded);
                DisplayGDPR();
                break;
            default:
                yield return new WaitUntil(() => _isEnableInterstitial || _isEnableBanner || _isEnableRewarded);
                AdNetworks.ShowMediationDebugger();
                break;
        }
    }
}
