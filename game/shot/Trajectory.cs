using System.Numerics;
using PigGuard.Engine;

/// <summary>The cannon: keeps the aim line on the pig until submit, then fires one ball along the arc.</summary>
public sealed class Trajectory : Behaviour
{
    private const int ArcPoints = 16;
    // seconds between submit and the shot on top of ShootDelay
    private const float ShotLead = 2f;

    public TrajectoryPredictor? tp;
    public Vector3 ProjectileVelocity;
    public Transform? LaunchPos;
    public SceneObject? bullet;
    public LineRenderer? Line;
    public float ShootDelay;

    private ConstructionManager? _subscribedTo;

    /// <summary>Raised with the ball's transform when the ball starts its flight.</summary>
    public event Action<Transform>? OnShoot;

    protected override void Start()
    {
        _subscribedTo = ConstructionManager.Current;
        _subscribedTo!.OnSubmit += OnSubmitListener;
    }

    protected override void Update() =>
        tp!.RenderTowards(LaunchPos!.Position, ProjectileVelocity, Pig.Current!.Transform.Position, ArcPoints);

    protected override void OnDisable()
    {
        if (_subscribedTo.IsAlive())
            _subscribedTo!.OnSubmit -= OnSubmitListener;
        _subscribedTo = null;
    }

    private void OnSubmitListener()
    {
        CameraControl.Current!.ChangeCamera(1);
        this.Invoke(_shootAfterLead ??= ShootAfterLead, ShootDelay + ShotLead);
        Line!.Enabled = false;
    }

    private Action? _shootAfterLead;

    private void ShootAfterLead()
    {
        Shoot();
        CameraControl.Current!.ChangeCamera(2);
    }

    private void Shoot()
    {
        var ball = EngineObject.Instantiate(bullet!, Transform.Position, Quaternion.Identity, Transform)!;
        tp!.MoveAlongLine(ball.Transform);
        OnShoot.InvokeNotNull(ball.Transform);
    }
}
