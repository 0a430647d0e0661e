/*
 * Runs a rewarded ad from loading to the caller's answer. OnSdkInitialized calls
 * InitializeRewardedAds, which attaches the handlers and loads an ad; ShowRewarded then stores the
 * caller's action and leaves the rest to the network's events. The reward event only sets
 * _finishRewarded, while closing or a failed display ends the pending state, requests the next ad
 * and runs the action.
 */
using PigGuard.Engine;

namespace Mervane.Toolwright;

public partial class AdsManager
{
    private Action? _loadRewarded;
    /// <summary>
    /// True from the show request until the ad closes or fails to display; _rewardedVisible waits
    /// for the displayed event.
    /// </summary>
    private bool _rewardedPending;

    /// <summary>Sets up the rewarded format (nothing without a rewarded key) and loads the first ad.</summary>
    public void InitializeRewardedAds()
    {
        // The _isEnableRewarded test keeps a repeated call from attaching the handlers twice,
        // which would double the counts and revenue records.
        if (GetRewardedKey().Length == 0 || _sdk is null || _isEnableRewarded)
            return;
        _isEnableRewarded = true;
        _sdk.RewardedReceivedReward += OnRewardedReceivedReward;
        _sdk.RewardedHidden += OnRewardedHidden;
        _sdk.RewardedDisplayed += OnRewardedDisplayed;
        _sdk.RewardedLoadFailed += OnRewardedLoadFailed;
        _sdk.RewardedDisplayFailed += OnRewardedDisplayFailed;
        _sdk.RewardedClicked += OnRewardedClicked;
        _sdk.RewardedRevenuePaid += OnRewardedRevenuePaid;
        LoadRewarded();
    }

    public bool IsRewardBasedVideo() => _isEnableRewarded && _sdk!.IsRewardedAdReady(GetRewardedKey());

    /// <summary>
    /// Shows a rewarded ad; <paramref name="action"/> learns whether the reward was earned: at once (false) when none
    /// is ready, else when the ad closes (true only when it was watched to the end).
    /// </summary>
    public bool ShowRewarded(Action<bool>? action)
    {
        if (_rewardedPending)
        {
            // the ad on screen keeps its own continuation
            action?.Invoke(false);
            return false;
        }
        aRewarded = action;
        if (!IsRewardBasedVideo())
        {
            RunRewardedContinuation(false);
            return false;
        }
        mvManager?.soundManager?.PauseMusic();
        // Both flags are set before the network call, so an event raised during it does not meet
        // the previous ad's state.
        _finishRewarded = false;
        _rewardedPending = true;
        _sdk!.ShowRewardedAd(GetRewardedKey(), null, null);
        return true;
    }

    private void LoadRewarded() => _sdk?.LoadRewardedAd(GetRewardedKey());

    private void OnRewardedReceivedReward(string adUnitId, AdReward reward, AdInfo info) => _finishRewarded = true;

    private void OnRewardedDisplayed(string adUnitId, AdInfo info)
    {
        _rewardedVisible = true;
        TimeScaleOff();
        mvManager?.analyticsManager?.RewardedShow();
        mvManager?.dataManager?.IncrementRewardedsNb();
    }

    /// <summary>
    /// Pending flag, time scale and music are restored before the continuation, which may itself
    /// call ShowRewarded.
    /// </summary>
    private void OnRewardedHidden(string adUnitId, AdInfo info)
    {
        _rewardedVisible = false;
        _rewardedPending = false;
        TimeScaleOn();
        LoadRewarded();
        mvManager?.soundManager?.UnPauseMusic();
        RunRewardedContinuation(_finishRewarded);
    }

    private void OnRewardedLoadFailed(string adUnitId, AdErrorInfo error) =>
        this.Invoke(_loadRewarded ??= LoadRewarded, RETRY_DELAY);

    private void OnRewardedDisplayFailed(string adUnitId, AdErrorInfo error, AdInfo info)
    {
        LoadRewarded();
        if (!_rewardedPending)
            return;
        _rewardedPending = false;
        mvManager?.soundManager?.UnPauseMusic();
        RunRewardedContinuation(false);
    }

    /// <summary>
    /// The field is emptied before the call; emptied afterwards, it would erase an action stored by
    /// a ShowRewarded made inside the continuation.
    /// </summary>
    private void RunRewardedContinuation(bool earned)
    {
        var continuation = aRewarded;
        aRewarded = null;
        continuation?.Invoke(earned);
    }

    private void OnRewardedClicked(string adUnitId, AdInfo info) => mvManager?.analyticsManager?.RewardedClick();

    private void OnRewardedRevenuePaid(string adUnitId, AdInfo info) => RecordRevenue(adUnitId, info, s => s.ads_rewarded);
}
