using Mervane;
using Mervane.Toolwright;
using PigGuard.Engine;

/// <summary>
/// Plays the game's effects where its events happen, through the sound manager (which honours the effects
/// switch): the cannon's shot, the ball's impacts by what it hit, the stroke being drawn, every button press, the
/// win and the loss; and starts the music at start. It listens only: the cannon and the drawer of each new level
/// are found when the level's event hub changes. The clip names are those of Sounds/Effects.
/// </summary>
public sealed class GameAudio : MVBehaviour
{
    public string ShootClip = "Shoot";
    public string HitWoodClip = "HitWood";
    public string HitStoneClip = "HitStone";
    public string HitWallClip = "HitWall";
    public string HitGroundClip = "HitGround";
    public string StrokeClip = "Stroke";
    public string ButtonClip = "Button";
    public string WinClip = "Win";
    public string LoseClip = "Lose";

    /// <summary>While a stroke goes on, the scratch repeats this often (seconds).</summary>
    public float StrokeRepeat = 0.3f;

    /// <summary>The same clip is not started twice within this many seconds (a ball rattling in a gap).</summary>
    public float MinGap = 0.07f;

    public static GameAudio? Current;

    // sized for the clips a level plays, so that the first of each allocates nothing
    private readonly Dictionary<string, double> _lastPlayed = new(16, StringComparer.Ordinal);
    private Game? _game;
    private MouseManager? _mouse;
    private ConstructionManager? _level;
    private Trajectory? _cannon;
    private MeshDrawer? _drawer;
    private double _lastStroke = double.NegativeInfinity;

    static GameAudio() => EngineStatics.RegisterReset(() => Current = null);

    /// <summary>Raised with each clip handed to the sound manager.</summary>
    public event Action<string>? Played;

    protected override void Awake()
    {
        base.Awake();
        Current = this;
    }

    protected override void Start()
    {
        _game = game;
        _game?.onStateChange.AddListener(OnStateChange, this);
        Button.AnyClicked += OnButton;
        BallImpact.AnyImpact += OnImpact;
        mvManager?.soundManager?.CheckStartStopMusic();
    }

    protected override void Update()
    {
        if (_mouse != MouseManager.Current && MouseManager.Current.IsAlive())
        {
            if (_mouse.IsAlive())
            {
                _mouse!.OnGestureBegin -= OnStrokeBegin;
                _mouse.OnGestureExecute -= OnStrokeGoes;
            }
            _mouse = MouseManager.Current;
            _mouse!.OnGestureBegin += OnStrokeBegin;
            _mouse.OnGestureExecute += OnStrokeGoes;
        }
        var level = ConstructionManager.Current.OrNull();
        if (level != _level)
            FollowLevel(level);
    }

    protected override void OnDestroyNotQuitting()
    {
        Button.AnyClicked -= OnButton;
        BallImpact.AnyImpact -= OnImpact;
        if (_game.IsAlive())
            _game!.onStateChange.RemoveListener(OnStateChange);
        if (_mouse.IsAlive())
        {
            _mouse!.OnGestureBegin -= OnStrokeBegin;
            _mouse.OnGestureExecute -= OnStrokeGoes;
        }
        if (_cannon.IsAlive())
            _cannon!.OnShoot -= OnCannonShot;
        if (Current == this)
            Current = null;
    }

    /// <summary>Hands <paramref name="clip"/> to the sound manager unless it was started less than <see cref="MinGap"/> ago.</summary>
    public void Play(string clip)
    {
        if (string.IsNullOrEmpty(clip))
            return;
        double now = SceneObject.World!.Clock.UnscaledTime;
        if (_lastPlayed.TryGetValue(clip, out double last) && now - last < MinGap)
            return;
        _lastPlayed[clip] = now;
        mvManager?.soundManager?.PlayEffect(clip);
        Played?.Invoke(clip);
    }

    /// <summary>The clip for a ball hitting <paramref name="kind"/>.</summary>
    public string ImpactClip(SurfaceKind.Kinds kind) => kind switch
    {
        SurfaceKind.Kinds.Wood => HitWoodClip,
        SurfaceKind.Kinds.Stone => HitStoneClip,
        SurfaceKind.Kinds.Wall => HitWallClip,
        _ => HitGroundClip,
    };

    private void FollowLevel(ConstructionManager? level)
    {
        if (_cannon.IsAlive())
            _cannon!.OnShoot -= OnCannonShot;
        _level = level;
        _cannon = null;
        _drawer = null;
        if (level is null)
            return;
        // the cannon and the drawer live in the same level as its hub
        var root = level.Transform.Root;
        _cannon = root.SceneObject.GetComponentInChildren<Trajectory>(true);
        _drawer = root.SceneObject.GetComponentInChildren<MeshDrawer>(true);
        if (_cannon is not null)
            _cannon.OnShoot += OnCannonShot;
    }

    private void OnCannonShot(Transform ball) => Play(ShootClip);

    private void OnImpact(BallImpact ball, SurfaceKind.Kinds kind, float speed) => Play(ImpactClip(kind));

    private void OnButton(Button button) => Play(ButtonClip);

    private void OnStrokeBegin(PanGesture pan)
    {
        if (!IsDrawing)
            return;
        _lastStroke = SceneObject.World!.Clock.UnscaledTime;
        Play(StrokeClip);
    }

    private void OnStrokeGoes(PanGesture pan)
    {
        double now = SceneObject.World!.Clock.UnscaledTime;
        if (!IsDrawing || now - _lastStroke < StrokeRepeat)
            return;
        _lastStroke = now;
        Play(StrokeClip);
    }

    private bool IsDrawing => _drawer.IsAlive() && _drawer!.DrawMode && _drawer.IsActiveAndEnabled;

    private void OnStateChange(Game.States state)
    {
        if (state == Game.States.Win)
            Play(WinClip);
        else if (state == Game.States.Lose)
            Play(LoseClip);
    }
}
