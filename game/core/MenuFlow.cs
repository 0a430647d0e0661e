using Mervane;

/// <summary>What the menus' buttons share: a state change always behind an interstitial offer.</summary>
internal static class MenuFlow
{
    /// <summary>
    /// Offers an interstitial (shown at once when one is due, the ads controller's pacing in charge) and moves the
    /// game to <paramref name="next"/> when it is over, or at once when none is shown.
    /// </summary>
    public static void ChangeStateAfterAd(Game.States next)
    {
        void Continue() => MVBehaviour.game!.state = next;
        var ads = MVBehaviour.mvManager?.adsManager;
        if (ads is null)
            Continue();
        else
            ads.ShowInterstitial(Continue, -1f, false);
    }

    /// <summary>The level number the player is on, or 0 without a data manager.</summary>
    public static int Level => MVBehaviour.dataManager?.GetLevel() ?? 0;
}
