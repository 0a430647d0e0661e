/*
 * Turns paid impressions into revenue records of the current analytics session, and detaches this
 * controller from the ad network. A format's revenue handler calls RecordRevenue with a selector
 * for its own list, as the rewarded one picks s.ads_rewarded. OnDestroy runs Unsubscribe.
 */
using PigGuard.Engine;

namespace Mervane.Toolwright;

public partial class AdsManager
{
    /// <summary>The ad-revenue record of one impression; the unit id comes from the impression itself.</summary>
    public AnalyticsManager.AdData OnAdRevenuePaidEvent(string adUnitId, AdInfo impression) => new()
    {
        revenue = (float)impression.Revenue,
        country_code = _sdk?.GetSdkConfiguration().CountryCode ?? "",
        network_name = impression.NetworkName,
        ad_unit_id = impression.AdUnitIdentifier,
        network_placement = impression.NetworkPlacement,
        placement = impression.Placement,
        creative_id = impression.CreativeIdentifier,
    };

    /// <summary>
    /// The selector runs only once a session is found; without a manager, analytics or session the
    /// record is dropped.
    /// </summary>
    private void RecordRevenue(string adUnitId, AdInfo impression, Func<AnalyticsManager.Session, List<AnalyticsManager.AdData>> list)
    {
        var record = OnAdRevenuePaidEvent(adUnitId, impression);
        if (mvManager?.analyticsManager?.GetSession() is { } session)
            list(session).Add(record);
    }

    /// <summary>
    /// AdNetworks.Current is static and can outlive this controller, so handlers left attached
    /// would keep running on a destroyed object. Removing a handler that was never added does
    /// nothing, so formats that were not set up need no test.
    /// </summary>
    private void Unsubscribe()
    {
        if (_sdk is null)
            return;
        _sdk.SdkInitialized -= OnSdkInitialized;
        _sdk.BannerClicked -= OnBannerClicked;
        _sdk.BannerLoaded -= OnBannerLoaded;
        _sdk.BannerRevenuePaid -= OnBannerRevenuePaid;
        _sdk.InterstitialLoadFailed -= OnInterstitialLoadFailed;
        _sdk.InterstitialDisplayFailed -= OnInterstitialDisplayFailed;
        _sdk.InterstitialDisplayed -= OnInterstitialDisplayed;
        _sdk.InterstitialHidden -= OnInterstitialHidden;
        _sdk.InterstitialClicked -= OnInterstitialClicked;
        _sdk.InterstitialRevenuePaid -= OnInterstitialRevenuePaid;
        _sdk.RewardedReceivedReward -= OnRewardedReceivedReward;
        _sdk.RewardedHidden -= OnRewardedHidden;
        _sdk.RewardedDisplayed -= OnRewardedDisplayed;
        _sdk.RewardedLoadFailed -= OnRewardedLoadFailed;
        _sdk.RewardedDisplayFailed -= OnRewardedDisplayFailed;
        _sdk.RewardedClicked -= OnRewardedClicked;
        _sdk.RewardedRevenuePaid -= OnRewardedRevenuePaid;
    }
}
