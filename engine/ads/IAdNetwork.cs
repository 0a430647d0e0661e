namespace PigGuard.Engine;

/// <summary>
/// An ad network: consent flags, three formats (interstitial, rewarded, banner) keyed by ad-unit identifier, and
/// the events it raises about them. Every call is made from the main thread and every event is raised on the main
/// thread, during a frame, never inside the call that caused it (a load or a show answers in a later frame).
/// </summary>
public interface IAdNetwork
{
    /// <summary>Raised once, after <see cref="InitializeSdk"/>, with the network's configuration.</summary>
    event Action<AdSdkConfiguration>? SdkInitialized;

    void SetSdkKey(string sdkKey);

    void SetUserId(string userId);

    void SetVerboseLogging(bool enabled);

    void InitializeSdk();

    void SetHasUserConsent(bool hasUserConsent);

    void SetIsAgeRestrictedUser(bool isAgeRestrictedUser);

    /// <summary>The configuration reported at initialisation, read at the moment of the call.</summary>
    AdSdkConfiguration GetSdkConfiguration();

    void CreateBanner(string adUnitId, BannerPosition position);

    void SetBannerPlacement(string adUnitId, string placement);

    void ShowBanner(string adUnitId);

    void HideBanner(string adUnitId);

    void LoadInterstitial(string adUnitId);

    bool IsInterstitialReady(string adUnitId);

    void ShowInterstitial(string adUnitId, string? placement = null, string? customData = null);

    void LoadRewardedAd(string adUnitId);

    bool IsRewardedAdReady(string adUnitId);

    void ShowRewardedAd(string adUnitId, string? placement = null, string? customData = null);

    event Action<string, AdInfo>? BannerClicked;
    event Action<string, AdInfo>? BannerLoaded;
    event Action<string, AdInfo>? BannerRevenuePaid;

    event Action<string, AdInfo>? InterstitialLoaded;
    event Action<string, AdErrorInfo>? InterstitialLoadFailed;
    event Action<string, AdErrorInfo, AdInfo>? InterstitialDisplayFailed;
    event Action<string, AdInfo>? InterstitialHidden;
    event Action<string, AdInfo>? InterstitialDisplayed;
    event Action<string, AdInfo>? InterstitialClicked;
    event Action<string, AdInfo>? InterstitialRevenuePaid;

    event Action<string, AdInfo>? RewardedLoaded;
    event Action<string, AdReward, AdInfo>? RewardedReceivedReward;
    event Action<string, AdInfo>? RewardedHidden;
    event Action<string, AdErrorInfo>? RewardedLoadFailed;
    event Action<string, AdErrorInfo, AdInfo>? RewardedDisplayFailed;
    event Action<string, AdInfo>? RewardedDisplayed;
    event Action<string, AdInfo>? RewardedClicked;
    event Action<string, AdInfo>? RewardedRevenuePaid;
}
