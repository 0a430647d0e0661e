using Mervane;
using PigGuard.Engine;

/// <summary>The cannon ball: turns its contacts into the level's shot events and ends a shot that left the world.</summary>
public sealed class Bullet : MVBehaviour
{
    private const string DrawingTag = "Drawing";
    private const float OutOfWorldY = -300f;
    private const float ShakeSeconds = 0.5f;
    private const float ShakeStrength = 1f;
    private const int ShakeVibrato = 10;
    private const float ShakeRandomness = 90f;

    public ParticleSystem? HitParticle;

    /// <summary>A ball's camera shake is running; shared by every ball.</summary>
    public static bool IsShaking;

    private static Action? _shakeEnded;

    private bool _once;

    static Bullet() => EngineStatics.RegisterReset(() =>
    {
        IsShaking = false;
        _shakeEnded = null;
    });

    protected override void OnEnable() => CameraControl.Current!.TargetGroupShoot.AddToTargetGroup(Transform);

    protected override void Update()
    {
        if (Transform.Position.Y < OutOfWorldY)
            SetOutcome(Game.States.Win);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        // met something while still carried along the arc: from here on the physics moves it
        if (SceneObject.TryGetComponent<RigidBody>(out var body) && body.IsKinematic)
            SceneObject.GetComponentInParent<TrajectoryPredictor>()?.ReleaseCarried(Transform);

        var construction = ConstructionManager.Current!;
        if (collision.SceneObject.CompareTag(DrawingTag))
            construction.OnBulletCollisionTrigger();
        if (_once)
            return;
        CameraControl.Current!.TargetGroupShoot.RemoveFromTargetGroup(Transform);
        if (IsShaking)
            return;
        construction.OnShootTrigger();
        IsShaking = true;
        _once = true;
        _shakeEnded ??= () => IsShaking = false;
        cam!.mvCamera!.Transform
            .ShakePosition(ShakeSeconds, ShakeStrength, ShakeVibrato, ShakeRandomness, fadeOut: true)
            .OnComplete(_shakeEnded);
        HitParticle!.Play();
    }

    // One outcome per level: once the level has left play, a ball lost far below changes nothing.
    private static void SetOutcome(Game.States outcome)
    {
        if (game!.state != Game.States.Playing)
            return;
        Log.Info($"level outcome {outcome}: the ball fell out of the world");
        game.state = outcome;
    }
}
