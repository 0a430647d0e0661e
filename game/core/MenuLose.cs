using Mervane.Toolwright;
using PigGuard.Engine;

/// <summary>The lose menu: what happened and the way to play the same level again.</summary>
public sealed class MenuLose : AMenu, IMenuMainButton, IBackButtonHandler
{
    public Button? bRetry;
    public LocalizedText? tLevel;

    public Button? MainButton => bRetry;

    protected override void Start()
    {
        if (bRetry is not null)
            bRetry.OnClick += () => MenuFlow.ChangeStateAfterAd(Game.States.Home);
    }

    protected override void OnEnable() => tLevel?.SetArguments(MenuFlow.Level);

    // the only way on from here is the retry: back takes it too
    public bool OnBack()
    {
        if (bRetry is null)
            return false;
        bRetry.Click();
        return true;
    }
}
