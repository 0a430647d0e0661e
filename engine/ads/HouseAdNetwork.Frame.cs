/*
 * Moves each ad unit through idle, loading, ready and showing as time passes, and raises the
 * events for loads, displays, revenue, rewards, clicks and closing. Tick drives it: TickUnit
 * counts down a load, carries out a requested show or advances an ad on screen. ShowFullScreen
 * only marks the unit, so its outcome is raised by a later TickUnit and not inside the call.
 * Closing and clicking come from outside the tick and act on whichever unit is showing. An
 * interstitial or rewarded ad is accepted only while no other one holds the showing phase.
 */
namespace PigGuard.Engine;

public sealed partial class HouseAdNetwork
{
    /// <summary>
    /// Raised when the catalogue has no campaign of the unit's format, whatever the failure rate;
    /// NetworkError is the one decided by chance.
    /// </summary>
    public static readonly AdErrorInfo NoFill = new(204, "no fill");
    public static readonly AdErrorInfo NetworkError = new(-1000, "network error");
    public static readonly AdErrorInfo NotReady = new(-24, "ad not ready");
    public static readonly AdErrorInfo DisplayError = new(-23, "ad could not be displayed");
    public static readonly AdErrorInfo AnotherAdShown = new(-25, "another full-screen ad is on screen");

    /// <summary>
    /// Advances loads, shows and the close and reward timers by <paramref name="realSeconds"/> and raises what
    /// came due. The overlays' driver calls it once per frame with the unscaled frame time.
    /// </summary>
    public void Tick(float realSeconds)
    {
        if (_initialising && !_initialised)
        {
            // Set before the event, so that it is raised once and a handler already finds the
            // network initialised.
            _initialised = true;
            Verbose("initialised");
            SdkInitialized?.Invoke(_configuration);
        }
        // by index: a handler may create a unit (a load for a new key)
        for (int i = 0; i < _units.Count; i++)
            TickUnit(_units[i], realSeconds);
        _overlays.RefreshDebugger(realSeconds);
    }

    private void TickUnit(HouseAdUnit unit, float dt)
    {
        if (unit.FailPending is { } failure)
        {
            // Cleared before the event: if a handler asks for another show and that fails too, the
            // new failure stays for the next tick instead of being wiped.
            unit.FailPending = null;
            RaiseDisplayFailed(unit, failure);
        }
        switch (unit.Phase)
        {
            case HouseAdPhase.Loading:
                // With 0.05 s left and frames of 0.02 s the load ends on the third tick; a wait of
                // zero ends on the first.
                unit.LoadLeft -= dt;
                if (unit.LoadLeft <= 0f)
                    FinishLoad(unit);
                break;
            // Must stand before the general showing case, which would otherwise take the unit and
            // never display it. No time is added on this tick, so ShownFor starts from 0.
            case HouseAdPhase.Showing when unit.DisplayPending:
                unit.DisplayPending = false;
                Display(unit);
                break;
            case HouseAdPhase.Showing:
                unit.ShownFor += dt;
                if (unit.Kind == HouseAdKind.Banner)
                    TickBanner(unit);
                else
                    TickFullScreen(unit);
                break;
        }
    }

    private void FinishLoad(HouseAdUnit unit)
    {
        var campaigns = _catalogue.Of(unit.Format);
        // An empty list is tested first, which also keeps PickCampaign from dividing by zero.
        AdErrorInfo? error = campaigns.Count == 0 ? NoFill : Chance(_settings.LoadFailureRate) ? NetworkError : null;
        if (error is not null)
        {
            // The phase is settled before any event goes out and not touched afterwards, so a load
            // started by a handler is not overwritten.
            unit.Phase = HouseAdPhase.Idle;
            unit.LoadFailures++;
            if (_verbose)
                Verbose($"{unit.Kind} load failed: {error.Message}");
            switch (unit.Kind)
            {
                case HouseAdKind.Interstitial:
                    InterstitialLoadFailed?.Invoke(unit.Id, error);
                    break;
                case HouseAdKind.Rewarded:
                    RewardedLoadFailed?.Invoke(unit.Id, error);
                    break;
                default:
                    // the banner tries again by itself, as banners do
                    StartLoad(unit);
                    break;
            }
            return;
        }
        // Has to come before the loaded events, which hand out the Info it fills in.
        PickCampaign(unit, campaigns);
        unit.Phase = HouseAdPhase.Ready;
        if (_verbose)
            Verbose($"{unit.Kind} loaded: {unit.Campaign!.Name}");
        switch (unit.Kind)
        {
            case HouseAdKind.Interstitial:
                InterstitialLoaded?.Invoke(unit.Id, unit.Info);
                break;
            case HouseAdKind.Rewarded:
                RewardedLoaded?.Invoke(unit.Id, unit.Info);
                break;
            default:
                BannerLoaded?.Invoke(unit.Id, unit.Info);
                // Tested after the event because its handler may have changed the unit. A banner
                // nobody wants yet stays ready.
                if (unit.BannerWanted && unit.Phase == HouseAdPhase.Ready)
                    BeginBannerImpression(unit);
                break;
        }
    }

    private void PickCampaign(HouseAdUnit unit, IReadOnlyList<HouseCampaign> campaigns)
    {
        // One counter serves all units and both formats, so the rotation is shared: with 3
        // campaigns and the counter at 4, index 1 is taken and the counter becomes 5. The list
        // must not be empty.
        var campaign = campaigns[_nextCampaign++ % campaigns.Count];
        unit.Campaign = campaign;
        // a reload of the same campaign for the same placement keeps its record (records are values), so that ads
        // loading again between levels allocate nothing
        var info = unit.Info;
        // The creative id follows from the campaign name and the unit's kind, so once the name
        // matches it only has to be filled in.
        if (info.NetworkPlacement == campaign.Name && info.Placement == unit.Placement && info.NetworkName == _catalogue.NetworkName &&
            info.Revenue == campaign.Revenue && info.AdUnitIdentifier == unit.Id && info.CreativeIdentifier.Length > 0)
            return;
        unit.Info = new AdInfo(unit.Id, _catalogue.NetworkName, campaign.Name, unit.Placement, CreativeId(campaign, unit.Kind), campaign.Revenue);
    }

    /// <summary>
    /// Keeps each built id, so later picks of the same campaign and kind create no new string.
    /// </summary>
    private readonly Dictionary<(string Campaign, HouseAdKind Kind), string> _creativeIds = new();

    private string CreativeId(HouseCampaign campaign, HouseAdKind kind)
    {
        if (!_creativeIds.TryGetValue((campaign.Name, kind), out var id))
        {
            // A campaign "Farm" in a rewarded unit gives "Farm-rewarded".
            id = campaign.Name + "-" + kind.ToString().ToLowerInvariant();
            _creativeIds[(campaign.Name, kind)] = id;
        }
        return id;
    }

    private void ShowFullScreen(HouseAdUnit unit, string? placement)
    {
        // Checked before readiness, so asking again for the unit already on screen reports another
        // ad shown, not an unready one.
        if (FullScreenShown() is not null)
        {
            unit.FailPending = AnotherAdShown;
            return;
        }
        if (unit.Phase != HouseAdPhase.Ready)
        {
            unit.FailPending = NotReady;
            return;
        }
        // Taken at once and not at display time, so a second request in the same frame is already
        // refused.
        unit.Phase = HouseAdPhase.Showing;
        unit.DisplayPending = true;
        // Info still holds the placement known at load time; Display brings it up to date.
        unit.Placement = placement ?? "";
    }

    private void Display(HouseAdUnit unit)
    {
        if (Chance(_settings.DisplayFailureRate) || unit.Campaign is null)
        {
            // Back to idle and not to ready: the loaded ad is spent, and a further show fails as
            // not ready until another load finishes.
            unit.Phase = HouseAdPhase.Idle;
            RaiseDisplayFailed(unit, DisplayError);
            return;
        }
        unit.ShownFor = 0f;
        unit.RewardGranted = false;
        unit.Impressions++;
        // Done before the events so that they carry the placement of this show; the record is
        // copied only when the placement differs.
        if (unit.Info.Placement != unit.Placement)
            unit.Info = unit.Info with { Placement = unit.Placement };
        _overlays.ShowFullScreen(unit, _catalogue.PicturePath(unit.Campaign));
        if (_verbose)
            Verbose($"{unit.Kind} displayed: {unit.Campaign.Name}");
        if (unit.Kind == HouseAdKind.Interstitial)
        {
            InterstitialDisplayed?.Invoke(unit.Id, unit.Info);
            InterstitialRevenuePaid?.Invoke(unit.Id, unit.Info);
        }
        else
        {
            RewardedDisplayed?.Invoke(unit.Id, unit.Info);
            RewardedRevenuePaid?.Invoke(unit.Id, unit.Info);
        }
    }

    /// <summary>
    /// Banners have no display failure event, so for them only the log line is written.
    /// </summary>
    private void RaiseDisplayFailed(HouseAdUnit unit, AdErrorInfo error)
    {
        if (_verbose)
            Verbose($"{unit.Kind} display failed: {error.Message}");
        if (unit.Kind == HouseAdKind.Interstitial)
            InterstitialDisplayFailed?.Invoke(unit.Id, error, unit.Info);
        else if (unit.Kind == HouseAdKind.Rewarded)
            RewardedDisplayFailed?.Invoke(unit.Id, error, unit.Info);
    }

    private void TickFullScreen(HouseAdUnit unit)
    {
        bool rewarded = unit.Kind == HouseAdKind.Rewarded;
        // The reward falls due while the ad is still on screen, once per impression. Closing gives
        // none: if the reward takes 10 s and the close button 5 s, an ad closed after 7 s earns
        // nothing.
        if (rewarded && !unit.RewardGranted && unit.ShownFor >= _settings.RewardedSeconds)
        {
            unit.RewardGranted = true;
            Verbose("reward granted");
            RewardedReceivedReward?.Invoke(unit.Id, _settings.Reward, unit.Info);
        }
        // The third argument drops below zero once closing is allowed. The last is the share of
        // the reward time watched, 4 s of 10 s giving 0.4, or -1 for an interstitial; a reward
        // time of zero counts as complete, which avoids the division.
        _overlays.UpdateFullScreen(unit, unit.ShownFor >= _settings.CloseButtonDelay,
            _settings.CloseButtonDelay - unit.ShownFor,
            rewarded ? (_settings.RewardedSeconds <= 0f ? 1f : Math.Min(1f, unit.ShownFor / _settings.RewardedSeconds)) : -1f);
    }

    /// <summary>
    /// Serves the first showing and each refresh alike. Resetting ShownFor restarts the refresh
    /// interval; a campaign must have been picked before.
    /// </summary>
    private void BeginBannerImpression(HouseAdUnit unit)
    {
        unit.Phase = HouseAdPhase.Showing;
        unit.ShownFor = 0f;
        unit.Impressions++;
        _overlays.ShowBanner(_catalogue.PicturePath(unit.Campaign!));
        BannerRevenuePaid?.Invoke(unit.Id, unit.Info);
    }

    private void TickBanner(HouseAdUnit unit)
    {
        float refresh = _settings.BannerRefreshSeconds;
        // A refresh time of zero or less keeps the same banner up. The empty test guards
        // PickCampaign, which needs at least one campaign.
        if (refresh <= 0f || unit.ShownFor < refresh || _catalogue.Banner.Count == 0)
            return;
        // A refresh swaps the campaign directly, without passing through the loading phase or its
        // chance of failure.
        PickCampaign(unit, _catalogue.Banner);
        BannerLoaded?.Invoke(unit.Id, unit.Info);
        BeginBannerImpression(unit);
    }

    /// <summary>
    /// Also finds a unit whose display is still pending, so callers that need the ad on screen test
    /// DisplayPending themselves.
    /// </summary>
    private HouseAdUnit? FullScreenShown()
    {
        for (int i = 0; i < _units.Count; i++)
        {
            var u = _units[i];
            if (u.Kind != HouseAdKind.Banner && u.Phase == HouseAdPhase.Showing)
                return u;
        }
        return null;
    }

    /// <summary>The close button of the full-screen ad was pressed.</summary>
    internal void CloseFullScreen()
    {
        var unit = FullScreenShown();
        // Repeats the delay test that TickFullScreen passes to the overlay, so an early press has
        // no effect even if it gets this far.
        if (unit is null || unit.DisplayPending || unit.ShownFor < _settings.CloseButtonDelay)
            return;
        unit.Phase = HouseAdPhase.Idle;
        unit.Campaign = null;
        // Kept aside because the unit's record is blanked next, while the hidden event must still
        // describe the ad just closed. By then the unit is idle, so a handler finds it finished.
        var info = unit.Info;
        unit.Info = unit.Empty;
        _overlays.HideFullScreen();
        if (_verbose)
            Verbose($"{unit.Kind} hidden");
        if (unit.Kind == HouseAdKind.Interstitial)
            InterstitialHidden?.Invoke(unit.Id, info);
        else
            RewardedHidden?.Invoke(unit.Id, info);
    }

    /// <summary>The picture of the full-screen ad was pressed: the click is reported and the campaign's link opened.</summary>
    internal void ClickFullScreen()
    {
        // Clicks count from the moment of display and do not wait for the close delay.
        var unit = FullScreenShown();
        if (unit is null || unit.DisplayPending || unit.Campaign is null)
            return;
        if (unit.Kind == HouseAdKind.Interstitial)
            InterstitialClicked?.Invoke(unit.Id, unit.Info);
        else
            RewardedClicked?.Invoke(unit.Id, unit.Info);
        Browser.Open(unit.Campaign.Link);
    }

    internal void ClickBanner()
    {
        for (int i = 0; i < _units.Count; i++)
        {
            var u = _units[i];
            // Only the first showing banner in unit order takes the click; with none showing,
            // nothing happens.
            if (u.Kind == HouseAdKind.Banner && u.Phase == HouseAdPhase.Showing && u.Campaign is not null)
            {
                BannerClicked?.Invoke(u.Id, u.Info);
                Browser.Open(u.Campaign.Link);
                return;
            }
        }
    }

    /// <summary>One line per ad unit, for the mediation debugger.</summary>
    internal void DescribeUnits(System.Text.StringBuilder text)
    {
        // The finished state is tested first because Tick leaves _initialising set after
        // initialisation.
        text.Append("SDK ").Append(_initialised ? "initialised" : _initialising ? "initialising" : "not initialised")
            .Append(", consent dialog ").Append(_configuration.ConsentDialogState)
            .Append(", user consent ").Append(HasUserConsent ? "yes" : "no").Append('\n');
        text.Append("campaigns: ").Append(_catalogue.FullScreen.Count).Append(" full-screen, ").Append(_catalogue.Banner.Count).Append(" banner\n");
        if (_units.Count == 0)
            text.Append("no ad unit set up\n");
        foreach (var u in _units)
        {
            text.Append(u.Kind).Append(": ").Append(u.Phase);
            if (u.Campaign is not null)
                text.Append(" (").Append(u.Campaign.Name).Append(')');
            text.Append(", loads ").Append(u.Loads).Append(", failed ").Append(u.LoadFailures)
                .Append(", impressions ").Append(u.Impressions).Append('\n');
        }
    }

    /// <summary>
    /// A rate of 0 or less never hits and 1 or more always does, both without drawing a random
    /// number. At 0.25 a draw of 0.1 hits and 0.6 does not.
    /// </summary>
    private static bool Chance(float rate) => rate > 0f && (rate >= 1f || EngineRandom.Value < rate);
}
