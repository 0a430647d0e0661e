using Mervane;
using System.Collections;
using PigGuard.Engine;

/// <summary>The pig: loses the level when it drops below the ground, wins it once it keeps still after the shot.</summary>
public sealed class Pig : MVBehaviour
{
    private const float GroundY = 0f;
    private const float MotionThreshold = 0.5f;
    private const float CountdownSeconds = 10f;
    private const float WallHitGrace = 1.5f;
    private const float MovingTimeLeft = 0.5f;

    public static Pig? Current;

    public RigidBody? Rb;

    private float _winTimer;
    private bool _isCheckingForWin;
    private bool _submitted;
    private ConstructionManager? _construction;

    static Pig() => EngineStatics.RegisterReset(() => Current = null);

    internal float WinTimer => _winTimer;

    internal bool IsCheckingForWin => _isCheckingForWin;

    // Kinematic for the frame it is made in: the level it replaces is still there until that frame ends.
    protected override void Awake()
    {
        Current = this;
        Rb!.IsKinematic = true;
    }

    // Until submit the pig keeps no speed: a beam dragged into it, or the last level (still there for the rest of
    // the frame in which this one is made), can nudge it out of the way but never knock it into the sky.
    protected override void FixedUpdate()
    {
        if (_submitted || _isCheckingForWin || Rb!.IsKinematic)
            return;
        Rb!.Velocity = System.Numerics.Vector3.Zero;
        Rb.AngularVelocity = System.Numerics.Vector3.Zero;
    }

    protected override void Start()
    {
        var rig = CameraControl.Current!;
        rig.TargetGroupShoot.AddToTargetGroup(Transform);
        rig.TargetGroupPig.AddToTargetGroup(Transform);

        _construction = ConstructionManager.Current;
        _construction!.OnShoot += WinCondition;
        _construction.OnBulletCollision += OnBulletCollisionListener;
        _construction.OnSubmit += OnSubmitListener;

        game!.onStateChange.AddListener(ResetPig);
        Rb!.IsKinematic = false;
    }

    protected override void Update()
    {
        if (Transform.Position.Y < GroundY)
        {
            SetOutcome(Game.States.Lose, "the pig fell below the ground");
            CameraControl.Current!.ChangeCamera(0);
        }

        if ((Rb!.Velocity.Length() > MotionThreshold || Rb.AngularVelocity.Length() > MotionThreshold) && _isCheckingForWin)
            _winTimer = MovingTimeLeft;
    }

    protected override void OnDisable()
    {
        if (_construction.IsAlive())
        {
            _construction!.OnShoot -= WinCondition;
            _construction.OnBulletCollision -= OnBulletCollisionListener;
            _construction.OnSubmit -= OnSubmitListener;
        }
        var rig = CameraControl.Current;
        if (rig.IsAlive())
        {
            rig!.TargetGroupShoot.RemoveFromTargetGroup(Transform);
            rig.TargetGroupPig.RemoveFromTargetGroup(Transform);
        }
        StopAllRoutines();
    }

    private void OnSubmitListener()
    {
        _submitted = true;
        Rb!.UseGravity = true;
    }

    private void WinCondition()
    {
        _isCheckingForWin = true;
        _winTimer = CountdownSeconds;
        Log.Debug($"pig: the ball's first impact, win countdown {CountdownSeconds} s");
        Win();
    }

    private void OnBulletCollisionListener() => _winTimer = WallHitGrace;

    private void ResetPig(Game.States state)
    {
        _isCheckingForWin = false;
        StopAllRoutines();
    }

    private void Win() => StartRoutine(WinCountdown());

    private IEnumerator WinCountdown()
    {
        // one wait for the whole countdown: its time is read when it is yielded
        var wait = new WaitSeconds(0f);
        while (_winTimer > 0f)
        {
            float frame = SceneObject.World!.Clock.DeltaTime;
            _winTimer -= frame;
            wait.Seconds = frame;
            yield return wait;
        }
        SetOutcome(Game.States.Win, "the pig kept still after the impact");
    }

    // One outcome per level: a pig that falls after the win, or a countdown that a late ball started after the
    // loss, leaves the decided level alone.
    private static void SetOutcome(Game.States outcome, string why)
    {
        if (game!.state != Game.States.Playing)
            return;
        // named in the log so that a played level can be judged from it
        Log.Info($"level outcome {outcome}: {why}");
        game.state = outcome;
    }
}
