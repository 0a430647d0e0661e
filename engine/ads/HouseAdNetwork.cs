namespace PigGuard.Engine;

/// <summary>
/// The desktop's ad network: house ads from a catalogue of our own campaigns, drawn as overlays above every canvas
/// (<see cref="HouseAdOverlays"/>). Loads take <see cref="HouseAdSettings.LoadSeconds"/> of real time and fail at
/// <see cref="HouseAdSettings.LoadFailureRate"/>; a full-screen ad covers the window and takes the pointer until
/// its close button (shown after <see cref="HouseAdSettings.CloseButtonDelay"/>) is pressed; a rewarded ad grants
/// its reward after <see cref="HouseAdSettings.RewardedSeconds"/> on screen; the banner is a strip at the bottom
/// centre. Each impression pays the campaign's revenue. Everything advances in real time, so a game frozen by a
/// time scale of 0 does not freeze its ads.
/// <para>Calls answer in a later frame: the events are raised from the frame's update stage, on the main thread.</para>
/// </summary>
public sealed partial class HouseAdNetwork : IAdNetwork, IMediationDebugger, IDisposable
{
    private readonly HouseAdCatalogue _catalogue;
    private readonly HouseAdSettings _settings;
    private readonly List<HouseAdUnit> _units = new();
    private readonly HouseAdOverlays _overlays;
    private readonly AdSdkConfiguration _configuration;
    private bool _initialising;
    private bool _initialised;
    private bool _verbose;
    private int _nextCampaign;

    /// <summary>Builds the overlays in <paramref name="world"/> (kept across scene loads).</summary>
    public HouseAdNetwork(World world, HouseAdCatalogue catalogue, HouseAdSettings settings)
    {
        _catalogue = catalogue;
        _settings = settings.Checked();
        _configuration = new AdSdkConfiguration(_settings.ConsentDialogState, _settings.CountryCode);
        _overlays = new HouseAdOverlays(world, this);
    }

    public HouseAdSettings Settings => _settings;

    public HouseAdCatalogue Catalogue => _catalogue;

    /// <summary>The overlay objects (for the window and for tests).</summary>
    public HouseAdOverlays Overlays => _overlays;

    public bool IsInitialised => _initialised;

    public string SdkKey { get; private set; } = "";

    public string UserId { get; private set; } = "";

    public bool HasUserConsent { get; private set; }

    public bool IsAgeRestrictedUser { get; private set; }

    public bool IsVerbose => _verbose;

    public event Action<AdSdkConfiguration>? SdkInitialized;
    public event Action<string, AdInfo>? BannerClicked;
    public event Action<string, AdInfo>? BannerLoaded;
    public event Action<string, AdInfo>? BannerRevenuePaid;
    public event Action<string, AdInfo>? InterstitialLoaded;
    public event Action<string, AdErrorInfo>? InterstitialLoadFailed;
    public event Action<string, AdErrorInfo, AdInfo>? InterstitialDisplayFailed;
    public event Action<string, AdInfo>? InterstitialHidden;
    public event Action<string, AdInfo>? InterstitialDisplayed;
    public event Action<string, AdInfo>? InterstitialClicked;
    public event Action<string, AdInfo>? InterstitialRevenuePaid;
    public event Action<string, AdInfo>? RewardedLoaded;
    public event Action<string, AdReward, AdInfo>? RewardedReceivedReward;
    public event Action<string, AdInfo>? RewardedHidden;
    public event Action<string, AdErrorInfo>? RewardedLoadFailed;
    public event Action<string, AdErrorInfo, AdInfo>? RewardedDisplayFailed;
    public event Action<string, AdInfo>? RewardedDisplayed;
    public event Action<string, AdInfo>? RewardedClicked;
    public event Action<string, AdInfo>? RewardedRevenuePaid;

    public void SetSdkKey(string sdkKey) => SdkKey = sdkKey ?? "";

    public void SetUserId(string userId) => UserId = userId ?? "";

    public void SetVerboseLogging(bool enabled) => _verbose = enabled;

    /// <summary>Starts initialisation; <see cref="SdkInitialized"/> follows on the next frame. Later calls do nothing.</summary>
    public void InitializeSdk()
    {
        if (_initialising)
            return;
        _initialising = true;
        Verbose("initialising");
    }

    public void SetHasUserConsent(bool hasUserConsent) => HasUserConsent = hasUserConsent;

    public void SetIsAgeRestrictedUser(bool isAgeRestrictedUser) => IsAgeRestrictedUser = isAgeRestrictedUser;

    public AdSdkConfiguration GetSdkConfiguration() => _configuration;

    public void CreateBanner(string adUnitId, BannerPosition position)
    {
        var unit = Unit(adUnitId, HouseAdKind.Banner);
        if (unit.Phase == HouseAdPhase.Idle)
            StartLoad(unit);
    }

    public void SetBannerPlacement(string adUnitId, string placement) => Unit(adUnitId, HouseAdKind.Banner).Placement = placement ?? "";

    public void ShowBanner(string adUnitId)
    {
        var unit = Unit(adUnitId, HouseAdKind.Banner);
        unit.BannerWanted = true;
        if (unit.Phase == HouseAdPhase.Ready)
            BeginBannerImpression(unit);
        else if (unit.Phase == HouseAdPhase.Idle)
            StartLoad(unit);
    }

    public void HideBanner(string adUnitId)
    {
        var unit = Unit(adUnitId, HouseAdKind.Banner);
        unit.BannerWanted = false;
        if (unit.Phase == HouseAdPhase.Showing)
            unit.Phase = HouseAdPhase.Ready;
        _overlays.ShowBanner(null);
    }

    public void LoadInterstitial(string adUnitId) => Load(Unit(adUnitId, HouseAdKind.Interstitial));

    public bool IsInterstitialReady(string adUnitId) => Find(adUnitId, HouseAdKind.Interstitial)?.Phase == HouseAdPhase.Ready;

    public void ShowInterstitial(string adUnitId, string? placement = null, string? customData = null) =>
        ShowFullScreen(Unit(adUnitId, HouseAdKind.Interstitial), placement);

    public void LoadRewardedAd(string adUnitId) => Load(Unit(adUnitId, HouseAdKind.Rewarded));

    public bool IsRewardedAdReady(string adUnitId) => Find(adUnitId, HouseAdKind.Rewarded)?.Phase == HouseAdPhase.Ready;

    public void ShowRewardedAd(string adUnitId, string? placement = null, string? customData = null) =>
        ShowFullScreen(Unit(adUnitId, HouseAdKind.Rewarded), placement);

    public void ShowMediationDebugger() => _overlays.ShowDebugger(true);

    public bool IsMediationDebuggerShown => _overlays.IsDebuggerShown;

    /// <summary>The full-screen ad on screen, if any.</summary>
    public AdInfo? ShownFullScreenAd => FullScreenShown()?.Info;

    /// <summary>Loads started, loads failed and impressions so far of one ad unit (zeros for an unknown one).</summary>
    public (int loads, int loadFailures, int impressions) Counts(string adUnitId)
    {
        for (int i = 0; i < _units.Count; i++)
        {
            var u = _units[i];
            if (u.Id == adUnitId)
                return (u.Loads, u.LoadFailures, u.Impressions);
        }
        return (0, 0, 0);
    }

    public void Dispose() => _overlays.Dispose();

    private HouseAdUnit Unit(string adUnitId, HouseAdKind kind)
    {
        var unit = Find(adUnitId, kind);
        if (unit is not null)
            return unit;
        unit = new HouseAdUnit(adUnitId ?? "", kind);
        unit.Info = unit.Empty;
        _units.Add(unit);
        return unit;
    }

    private HouseAdUnit? Find(string adUnitId, HouseAdKind kind)
    {
        for (int i = 0; i < _units.Count; i++)
        {
            var u = _units[i];
            if (u.Kind == kind && u.Id == adUnitId)
                return u;
        }
        return null;
    }

    private void Load(HouseAdUnit unit)
    {
        // a ready ad stays ready and a shown one is not replaced; a load already running answers once
        if (unit.Phase == HouseAdPhase.Idle)
            StartLoad(unit);
    }

    private void StartLoad(HouseAdUnit unit)
    {
        unit.Phase = HouseAdPhase.Loading;
        unit.LoadLeft = _settings.LoadSeconds;
        unit.Loads++;
    }

    private void Verbose(string message)
    {
        if (_verbose)
            Log.Info("[ads] " + message);
    }
}
