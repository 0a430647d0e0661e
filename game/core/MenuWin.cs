using Mervane.Toolwright;
using PigGuard.Engine;

/// <summary>The win menu: the level cleared and the way on to the next one.</summary>
public sealed class MenuWin : AMenu, IMenuMainButton, IBackButtonHandler
{
    public Button? bNext;
    public LocalizedText? tLevel;

    public Button? MainButton => bNext;

    protected override void Start()
    {
        if (bNext is not null)
            bNext.OnClick += () => MenuFlow.ChangeStateAfterAd(Game.States.Home);
    }

    // shown once the counter has moved on: the level cleared is the one before
    protected override void OnEnable() => tLevel?.SetArguments(Math.Max(1, MenuFlow.Level - 1));

    public bool OnBack()
    {
        if (bNext is null)
            return false;
        bNext.Click();
        return true;
    }
}
