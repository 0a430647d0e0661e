using PigGuard.Engine;

namespace Mervane.Toolwright;

/// <summary>
/// The rating prompt. When the game comes back to the home screen after <c>RateFirstAfterLevels</c> finished levels
/// it asks once, then again every <c>RateEveryLevels</c> levels (0: never again) until the player rates the game
/// or declines for good. Rating opens the store page (<c>RateStoreUrl</c>) in the browser.
/// </summary>
public class RateManager : BaseManager
{
    public const string RATE_DONE = "MV_RATE_DONE";
    public const string RATE_ASKED_AT = "MV_RATE_ASKED_AT";

    public SceneObject? panel;
    public Button? bRate;
    public Button? bLater;
    public Button? bNever;

    /// <summary>True while the rating prompt is on screen.</summary>
    public bool IsShow() => panel.IsAlive() && panel!.ActiveSelf;

    protected override void Awake()
    {
        base.Awake();
        if (bRate is not null)
            bRate.OnClick += Rate;
        if (bLater is not null)
            bLater.OnClick += Hide;
        if (bNever is not null)
            bNever.OnClick += Never;
        if (panel.IsAlive())
            panel!.SetActive(false);
    }

    protected override void Start() => MVBehaviour.game?.onStateChange.AddListener(OnGameState, this);

    private void OnGameState(global::Game.States state)
    {
        if (state == global::Game.States.Home)
            CheckShow();
    }

    /// <summary>Shows the prompt when the rule says it is due; true when shown.</summary>
    public bool CheckShow()
    {
        if (IsShow() || !IsDue())
            return false;
        Prefs.SetInt(RATE_ASKED_AT, LevelsPlayed());
        Show();
        return true;
    }

    /// <summary>Whether the rule asks for the prompt now.</summary>
    public bool IsDue()
    {
        var config = mvManager?.mvConfig ?? MVConfig.Active;
        if (Prefs.GetInt(RATE_DONE, 0) == 1 || config.RateFirstAfterLevels <= 0)
            return false;
        int played = LevelsPlayed();
        if (played < config.RateFirstAfterLevels)
            return false;
        if (!Prefs.HasKey(RATE_ASKED_AT))
            return true;
        return config.RateEveryLevels > 0 && played - Prefs.GetInt(RATE_ASKED_AT, 0) >= config.RateEveryLevels;
    }

    public void Show()
    {
        if (panel.IsAlive())
            panel!.SetActive(true);
    }

    public void Hide()
    {
        if (panel.IsAlive())
            panel!.SetActive(false);
    }

    private void Rate()
    {
        Prefs.SetInt(RATE_DONE, 1);
        Hide();
        Browser.Open((mvManager?.mvConfig ?? MVConfig.Active).RateStoreUrl);
    }

    private void Never()
    {
        Prefs.SetInt(RATE_DONE, 1);
        Hide();
    }

    private int LevelsPlayed() => mvManager?.dataManager?.GetLevelPlayed() ?? 0;
}
