using System.Numerics;
using PigGuard.Engine;

/// <summary>
/// The cannon's arc predictor: samples the ballistic arc towards a target into a reused point array, shows it
/// on its line and carries a ball along the points before handing it to the physics.
/// </summary>
public sealed class TrajectoryPredictor : Behaviour
{
    private const int DefaultPointCount = 16;
    private const float HopSeconds = 0.1f;
    // the share of the distance to the target that the launch velocity covers per second (a 1/0.45 s flight)
    private const float AimShare = 0.45f;

    /// <summary>The line that shows the sampled points; normally the cannon's aim line.</summary>
    public LineRenderer? Line;

    /// <summary>Multiplier on the last sampled segment when the ball is released.</summary>
    public float BallSpeedFactor = 1f;

    private Vector3[] _points = new Vector3[DefaultPointCount];
    private Transform? _carried;
    private Tween? _hop;
    private int _hopIndex;
    private int _validPointCount;
    private Vector3 _gravity = PhysicsWorld.DefaultGravity;
    private float _g = -PhysicsWorld.DefaultGravity.Length();

    public IReadOnlyList<Vector3> Points => _points;

    public int ValidPointCount => _validPointCount;

    /// <summary>The signed gravity acceleration used for the arc (negative: downward).</summary>
    public float GravityAcceleration => _g;

    protected override void Awake()
    {
        _gravity = Physics.Gravity;
        _g = -_gravity.Length();
    }

    protected override void OnEnable()
    {
        if (Line.IsAlive())
            Line!.Enabled = true;
    }

    protected override void OnDisable()
    {
        if (Line.IsAlive())
            Line!.Enabled = false;
    }

    /// <summary>Samples <paramref name="count"/> points of the arc from <paramref name="origin"/> towards <paramref name="target"/> and shows them.</summary>
    public void RenderTowards(Vector3 origin, Vector3 launchVelocity, Vector3 target, int count)
    {
        var d = target - origin;
        float horizontal = new Vector3(d.X, 0f, d.Z).Length();
        var u = new Vector3(AimShare * d.X, launchVelocity.Y + AimShare * d.Y, AimShare * d.Z);
        Render(origin, u, horizontal, count);
    }

    /// <summary>Samples the arc of velocity <paramref name="velocity"/> over the horizontal distance <paramref name="horizontal"/>.</summary>
    public void Render(Vector3 origin, Vector3 velocity, float horizontal, int count)
    {
        if (_points.Length < count)
            _points = new Vector3[count];
        _points[0] = origin;
        if (_points.Length >= 2)
        {
            float speed = new Vector3(velocity.X, 0f, velocity.Z).Length();
            float dt = ArcTimeStep(horizontal, speed, count);
            for (int k = 1; k < _points.Length; k++)
            {
                float t = k * dt;
                _points[k] = new Vector3(
                    origin.X + velocity.X * t,
                    origin.Y + t * (velocity.Y + 0.5f * _g * t),
                    origin.Z + velocity.Z * t);
            }
        }
        _validPointCount = count;
        if (Line.IsAlive())
            Line!.SetPositions(_points.AsSpan(0, count));
    }

    // A target straight above or below the launch point leaves no horizontal speed to divide by; the flight then
    // keeps the time of any other shot, so the arc rises and falls in place instead of turning into NaN.
    private static float ArcTimeStep(float horizontal, float speed, int count)
    {
        float flight = speed > 1e-6f ? horizontal / speed : 1f / AimShare;
        return flight / (count - 1);
    }

    /// <summary>Carries <paramref name="ball"/> along the points, one 0.1 s hop each, then releases it to the physics.</summary>
    public void MoveAlongLine(Transform ball)
    {
        // a ball still carried stops where it is: the one tween carries one ball
        _hop?.Kill();
        _carried = ball;
        ball.Position = _points[0];
        _hopIndex = 1;
        // one linear hop of HopSeconds from point to point, 1 to the fifth from the end, then the physics takes it:
        // driven as one tween over all the hops (its value is how many hops are done), so a shot allocates once
        int hops = _points.Length - 5 - 1;
        if (hops <= 0)
        {
            Release(ball, _points[Math.Min(2, _points.Length - 1)] - _points[1]);
            return;
        }
        _hopsDone ??= () => 0f;
        _carry ??= Carry;
        _hop = Tweens.To(_hopsDone, _carry, hops, hops * HopSeconds, SceneObject.World)
            .SetEase(Ease.Linear)
            .SetTarget(ball)
            .OnComplete(_landed ??= Landed);
    }

    private Func<float>? _hopsDone;
    private Action<float>? _carry;
    private Action? _landed;

    private void Carry(float hopsDone)
    {
        var ball = _carried;
        if (!ball.IsAlive())
            return;
        int from = Math.Clamp((int)hopsDone, 0, _points.Length - 2);
        _hopIndex = from + 1;
        ball!.Position = Vector3.Lerp(_points[from], _points[from + 1], hopsDone - from);
    }

    private void Landed()
    {
        var ball = _carried;
        if (!ball.IsAlive())
            return;
        int index = _points.Length - 5;
        _hopIndex = index;
        ball!.Position = _points[index - 1];
        Release(ball, _points[index + 1] - _points[index]);
    }

    /// <summary>
    /// Hands a ball that is still being carried to the physics at once, moving along the hop it was on, so that a
    /// ball that meets something on the carried part of the arc is stopped by it instead of ploughing through.
    /// </summary>
    public void ReleaseCarried(Transform ball)
    {
        if (ball != _carried || !ball.IsAlive())
            return;
        _hop?.Kill();
        int i = Math.Clamp(_hopIndex, 1, _points.Length - 1);
        Release(ball, _points[i] - _points[i - 1]);
    }

    private void Release(Transform ball, Vector3 segment)
    {
        _carried = null;
        _hop = null;
        var body = ball.SceneObject.GetComponent<RigidBody>()!;
        body.IsKinematic = false;
        body.Velocity = segment * BallSpeedFactor;
    }
}
