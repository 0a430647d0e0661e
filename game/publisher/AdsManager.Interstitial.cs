using PigGuard.Engine;

namespace Mervane.Toolwright;

public partial class AdsManager
{
    private Action? _loadInterstitial;
    private bool _interstitialPending;

    /// <summary>Sets up the interstitial format (nothing without an interstitial key) and loads the first ad.</summary>
    public void InitializeInterstitialAds()
    {
        if (GetInterstitialKey().Length == 0 || _sdk is null || _isEnableInterstitial)
            return;
        _isEnableInterstitial = true;
        _delayInterstitial = GetInterstitialDelay();
        _sdk.InterstitialLoadFailed += OnInterstitialLoadFailed;
        _sdk.InterstitialDisplayFailed += OnInterstitialDisplayFailed;
        _sdk.InterstitialDisplayed += OnInterstitialDisplayed;
        _sdk.InterstitialHidden += OnInterstitialHidden;
        _sdk.InterstitialClicked += OnInterstitialClicked;
        _sdk.InterstitialRevenuePaid += OnInterstitialRevenuePaid;
        LoadInterstitial();
    }

    /// <summary>Whether an interstitial would show now.</summary>
    public bool IsInterstitial(bool force)
    {
        if (!_canDisplayInterstitial)
            return false;
        if (!_isEnableInterstitial)
            return false;
        if (_delayInterstitial > 0f && !force)
            return false;
        if (mvManager?.rateManager?.IsShow() == true)
            return false;
        return _sdk!.IsInterstitialReady(GetInterstitialKey());
    }

    /// <summary>
    /// Offers an interstitial, then <paramref name="callback"/>. When none is due the callback runs at once and the
    /// answer is false. Otherwise the ad shows after <paramref name="delai"/> seconds of game time (the waiting
    /// overlay is up meanwhile when <paramref name="delai"/> is 0 or more) and the callback runs when it closes.
    /// <paramref name="force"/> skips the pacing interval only.
    /// </summary>
    public bool ShowInterstitial(Action? callback, float delai = -1f, bool force = false)
    {
        // a second request while one is under way (a double tap during the delay) must not take its continuation
        if (_interstitialPending)
        {
            callback?.Invoke();
            return false;
        }
        if (!IsInterstitial(force))
        {
            _canDisplayInterstitial = true;
            callback?.Invoke();
            return false;
        }
        SetVisible(iInterstitial, delai >= 0f);
        mvManager?.soundManager?.PauseMusic();
        aInterstitial = callback;
        _interstitialPending = true;
        if (delai <= 0f)
            _ShowInterstitial();
        else
            this.Invoke(_ShowInterstitial, delai);
        return true;
    }

    private void _ShowInterstitial() => _sdk!.ShowInterstitial(GetInterstitialKey(), null, null);

    private void LoadInterstitial() => _sdk?.LoadInterstitial(GetInterstitialKey());

    private void OnInterstitialLoadFailed(string adUnitId, AdErrorInfo error) =>
        this.Invoke(_loadInterstitial ??= LoadInterstitial, RETRY_DELAY);

    private void OnInterstitialDisplayFailed(string adUnitId, AdErrorInfo error, AdInfo info)
    {
        LoadInterstitial();
        // the player must never be left under a waiting overlay with the music off: the request ends as if closed
        if (!_interstitialPending)
            return;
        _interstitialPending = false;
        mvManager?.soundManager?.UnPauseMusic();
        SetVisible(iInterstitial, false);
        RunInterstitialContinuation();
    }

    private void OnInterstitialDisplayed(string adUnitId, AdInfo info)
    {
        _interstitialVisible = true;
        TimeScaleOff();
        mvManager?.analyticsManager?.InterstitialShow();
        mvManager?.dataManager?.IncrementInterstitialsNb();
    }

    private void OnInterstitialHidden(string adUnitId, AdInfo info)
    {
        _interstitialVisible = false;
        _interstitialPending = false;
        TimeScaleOn();
        LoadInterstitial();
        mvManager?.soundManager?.UnPauseMusic();
        SetVisible(iInterstitial, false);
        RunInterstitialContinuation();
        _delayInterstitial = GetInterstitialDelay();
    }

    private void RunInterstitialContinuation()
    {
        // once per request: a later failure must not run it a second time
        var continuation = aInterstitial;
        aInterstitial = null;
        continuation?.Invoke();
    }

    private void OnInterstitialClicked(string adUnitId, AdInfo info) => mvManager?.analyticsManager?.InterstitialClick();

    private void OnInterstitialRevenuePaid(string adUnitId, AdInfo info) =>
        RecordRevenue(adUnitId, info, s => s.ads_interstitial);
}
