using System.Numerics;
using PigGuard.Engine;

namespace Mervane.Toolwright;

/// <summary>
/// The ads controller: the one contact with the ad network. It initialises the network with the player's consent,
/// loads and shows interstitial, rewarded and banner ads, paces interstitials, freezes the game's time and pauses
/// the music while a full-screen ad covers the game, records the revenue of every impression for analytics and
/// opens the consent panel or the privacy page.
/// </summary>
public partial class AdsManager : BaseManager
{
    private const string NOT_INIT = "[Ads] not init";
    private const string BANNER_PLACEMENT = "MY_BANNER_PLACEMENT";
    private const float RETRY_DELAY = 2f;
    private const float LOADER_DEGREES_PER_SECOND = -270f;

    /// <summary>The publisher's privacy page; a deployment setting.</summary>
    public static string DATA_PRIVACY_URL => MVConfig.Active.DataPrivacyUrl;

    // the network account key: configuration, never written to a log
    private static string SDK_KEY => MVConfig.Active.AdsSdkKey;

    public Image? iInterstitial;
    public Image? iLoader;
    public Image? iBanner;

    private bool _rewardedVisible;
    private bool _interstitialVisible;
    private Action<bool>? aRewarded;
    private Action? aInterstitial;
    private bool _finishRewarded;
    private float _delayInterstitial;
    private bool _isEnableRewarded;
    private bool _isEnableInterstitial;
    private bool _isEnableBanner;
    private bool _bannerHide = true;
    private bool _hasDataPrivacy;
    private bool _canDisplayInterstitial;
    private float _onDisplayTimeScale;

    private IAdNetwork? _sdk;

    public bool rewardedVisible => _rewardedVisible;

    public bool interstitialVisible => _interstitialVisible;

    public float delayInterstitial => _delayInterstitial;

    /// <summary>The network in use; null while the controller is not initialised (no ad key configured).</summary>
    public IAdNetwork? Network => _sdk;

    private MVConfig Config => mvManager?.mvConfig ?? MVConfig.Active;

    public string GetInterstitialKey() => Config.AndroidInterstitial ?? "";

    public string GetRewardedKey() => Config.AndroidRewarded ?? "";

    public string GetBannerKey() => Config.AndroidBanner ?? "";

    public float GetInterstitialDelay() => Config.InterstitialInterval;

    /// <summary>Always empty: the desktop has no app-tracking permission.</summary>
    public string GetAppTrackingStatus() => "";

    public bool IsInterstitialOrRewardedVisible() => _rewardedVisible || _interstitialVisible;

    /// <summary>The ad network's developer screen (the settings panel's double click on its version label).</summary>
    public void ShowMediationDebugger()
    {
        if (!AdNetworks.ShowMediationDebugger())
            Log.Info("[Ads] mediation debugger: no ad network attached");
    }

    protected override void Awake()
    {
        base.Awake();
        SetVisible(iBanner, false);
        SetVisible(iInterstitial, false);
        var config = Config;
        if (GetInterstitialKey().Length == 0 && GetRewardedKey().Length == 0 && GetBannerKey().Length == 0)
        {
            MVConfig.LogWarning(NOT_INIT);
            return;
        }
        mvManager?.mmpManager?.Init();
        _sdk = AdNetworks.Current ??= CreateHouseNetwork(SceneObject.World, config);
        _sdk.SdkInitialized += OnSdkInitialized;
        _sdk.SetSdkKey(SDK_KEY);
        _sdk.SetUserId(config.deviceKey is { Length: > 0 } key ? key : AppInfo.DeviceIdentifier);
        _sdk.SetVerboseLogging(config.activeLogs == MVLogCategories.AdsSdk);
        _sdk.InitializeSdk();
    }

    protected override void Update()
    {
        if (iLoader is not null && SceneObject.World is { } world)
        {
            var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, LOADER_DEGREES_PER_SECOND * world.Clock.DeltaTime * (MathF.PI / 180f));
            iLoader.Transform.LocalRotation *= spin;
        }
        if (_delayInterstitial > 0f && SceneObject.World is { } w)
            _delayInterstitial -= w.Clock.UnscaledDeltaTime;
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        base.OnDestroy();
    }

    private void OnSdkInitialized(AdSdkConfiguration configuration)
    {
        if (configuration.ConsentDialogState == ConsentDialogState.Applies)
            _hasDataPrivacy = true;
        ApplyConsent();
        InitializeBannerAds();
        InitializeInterstitialAds();
        InitializeRewardedAds();
    }

    private void ApplyConsent()
    {
        _sdk!.SetHasUserConsent(mvManager?.dataManager?.GetGdprAds() ?? true);
        _sdk.SetIsAgeRestrictedUser(false);
    }

    /// <summary>Saves the game's time scale and freezes the game.</summary>
    public void TimeScaleOff()
    {
        if (SceneObject.World is not { } world)
            return;
        _onDisplayTimeScale = world.Clock.TimeScale;
        world.Clock.TimeScale = 0f;
    }

    /// <summary>Gives the game back the time scale saved by <see cref="TimeScaleOff"/>.</summary>
    public void TimeScaleOn()
    {
        if (SceneObject.World is { } world)
            world.Clock.TimeScale = _onDisplayTimeScale;
    }

    private static HouseAdNetwork CreateHouseNetwork(World? sceneWorld, MVConfig config)
    {
        var world = sceneWorld ?? World.Current ?? throw new InvalidOperationException("the ad network needs a running world");
        var catalogue = HouseAdCatalogue.Load(Path.Combine(Resources.Root, "Ads"));
        var settings = new HouseAdSettings
        {
            LoadSeconds = config.AdLoadSeconds,
            LoadFailureRate = config.AdLoadFailureRate,
            DisplayFailureRate = config.AdDisplayFailureRate,
            CloseButtonDelay = config.InterstitialCloseDelay,
            RewardedSeconds = config.RewardedDuration,
            BannerRefreshSeconds = config.BannerRefreshSeconds,
            ConsentDialogState = (ConsentDialogState)config.AdConsentDialogState,
            CountryCode = config.AdCountryCode ?? "",
        };
        return new HouseAdNetwork(world, catalogue, settings);
    }

    private static void SetVisible(Graphic? graphic, bool visible)
    {
        if (graphic.IsAlive())
            graphic!.SceneObject.SetActive(visible);
    }
}
