using Mervane.Toolwright;
using PigGuard.Engine;

/// <summary>The in-game menu: the level number and the way back home, which abandons the level.</summary>
public sealed class MenuGame : AMenu, IBackButtonHandler
{
    public Button? bBack;
    public LocalizedText? tLevel;

    protected override void Start()
    {
        if (bBack is not null)
            bBack.OnClick += () => MenuFlow.ChangeStateAfterAd(Game.States.Home);
    }

    protected override void OnEnable() => tLevel?.SetArguments(MenuFlow.Level);

    public bool OnBack()
    {
        if (bBack is null)
            return false;
        bBack.Click();
        return true;
    }
}
