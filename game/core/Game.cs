using Mervane;
using PigGuard.Engine;

/// <summary>
/// The state machine of play: one state, the state-change event, one menu shown per state, the level instance
/// replaced on each return to Home, the level counter advanced on a win, and the level reports.
/// </summary>
public partial class Game : MVBehaviour
{
    public enum States
    {
        None = 0,
        Home = 1,
        Playing = 2,
        Lose = 3,
        Win = 4,
    }

    private States _state = States.None;
    private StateChangeEvent _onStateChange = new();
    private Map? _map;

    // a menu the scene does not give is skipped, so that the level loop still runs
    public MenuHome? menuHome;
    public MenuGame? menuGame;
    public MenuLose? menuLose;
    public MenuWin? menuWin;

    public States state
    {
        get => _state;
        set => SetState(value);
    }

    public StateChangeEvent onStateChange
    {
        get => _onStateChange;
        set => _onStateChange = value;
    }

    /// <summary>The level instance in the scene, or null.</summary>
    public Map? map
    {
        get => _map.OrNull();
        set => _map = value;
    }

    protected override void Awake()
    {
        base.Awake();
        game = this;
    }

    protected override void Start() => game!.state = States.Home;

    private void SetState(States v)
    {
        if (v == _state)
            return;
        _state = v;
        // named in the log, so that a run of the game can be followed from it
        Log.Info($"game state {v}");
        _onStateChange.Invoke(v);
        switch (v)
        {
            case States.Home:
                HideAllMenus();
                menuHome?.Display();
                Reset();
                break;
            case States.Playing:
                mvManager!.OnGameStarted(dataManager!.GetLevel());
                HideAllMenus();
                menuGame?.Display();
                break;
            case States.Lose:
                mvManager!.OnGameFinished(false, 0f);
                HideAllMenus();
                menuLose?.Display();
                break;
            case States.Win:
                resourcesManager!.mapLast = null;
                mvManager!.OnGameFinished(true, 0f);
                dataManager!.NextLevel();
                HideAllMenus();
                menuWin?.Display();
                break;
        }
    }

    /// <summary>Replaces the level instance by a fresh copy of the template chosen for the current level.</summary>
    public void Reset()
    {
        if (map is { } old)
            Destroy(old.SceneObject);
        var template = resourcesManager!.GetMap();
        if (template is null)
        {
            _map = null;
            Log.Error($"Game: no level template for level {dataManager?.GetLevel()}; the level stays empty");
            return;
        }
        Log.Info($"level {dataManager?.GetLevel()}: {template.Name}");
        var instance = Instantiate(template.SceneObject, Transform, false);
        _map = instance?.GetComponent<Map>();
    }

    private void HideAllMenus()
    {
        menuHome?.Hide();
        menuGame?.Hide();
        menuLose?.Hide();
        menuWin?.Hide();
    }

    public void Win()
    {
        if (game!.state == States.Playing)
            game.state = States.Win;
    }

    public void Lose()
    {
        if (game!.state == States.Playing)
            game.state = States.Lose;
    }
}
