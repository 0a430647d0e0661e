using Mervane.Toolwright;
using PigGuard.Engine;

/// <summary>The home menu: the game's title, the level about to be played, play and settings.</summary>
public sealed class MenuHome : AMenu, IMenuMainButton, IBackButtonHandler
{
    public Button? bPlay;
    public Button? bSetting;
    public LocalizedText? tLevel;

    public Button? MainButton => bPlay;

    protected override void Start()
    {
        if (bPlay is not null)
            bPlay.OnClick += () => MenuFlow.ChangeStateAfterAd(Game.States.Playing);
        if (bSetting is not null)
            bSetting.OnClick += () => mvManager?.settingManager?.Show();
    }

    protected override void OnEnable() => tLevel?.SetArguments(MenuFlow.Level);

    // the connectivity overlay follows the network while home is shown, but never over a full-screen ad
    protected override void LateUpdate()
    {
        var root = mvManager;
        if (root?.adsManager?.IsInterstitialOrRewardedVisible() == true)
            return;
        root?.noInternetManager?.CheckInternet();
    }

    // nothing to go back to from home: the back button is taken and does nothing
    public bool OnBack() => true;
}
