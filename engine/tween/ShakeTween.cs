using System.Numerics;

namespace PigGuard.Engine;

/// <summary>
/// Shakes a transform's position around where it stood when the shake started and ends exactly there. The shake
/// is a chain of straight moves between random offsets: <c>vibrato</c> moves per second, each turning away from
/// the reverse of the last one by up to <c>randomness</c> degrees, each as far as <c>strength</c> (per axis),
/// shrinking to nothing over the duration when fading out. Easing does not apply.
/// <para>On an object with a <see cref="CameraShakeOffset"/> the shake is added to that offset instead of
/// moving the transform.</para>
/// </summary>
public sealed class ShakeTween : Tween
{
    private readonly Transform _transform;
    private readonly Random _random;
    private CameraShakeOffset? _offsetSink;
    private Vector3 _start;
    private Vector3 _applied;
    private Vector3 _segmentFrom;
    private Vector3 _segmentTo;
    private Vector3 _direction;
    private int _segment = -1;

    public ShakeTween(Transform transform, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut, Random random)
        : base(duration)
    {
        _transform = transform;
        _random = random;
        Strength = strength;
        Vibrato = Math.Max(1, vibrato);
        Randomness = Math.Clamp(randomness, 0f, 180f);
        FadeOut = fadeOut;
        Segments = Math.Max(2, (int)MathF.Round(Vibrato * MathF.Max(duration, 0f)));
        SetEase(Ease.Linear);
        SetTarget(transform);
    }

    public Vector3 Strength { get; }

    public int Vibrato { get; }

    public float Randomness { get; }

    public bool FadeOut { get; }

    /// <summary>Straight moves in one shake (the last returns to the start).</summary>
    public int Segments { get; }

    protected override void Begin()
    {
        _offsetSink = _transform.SceneObject.GetComponent<CameraShakeOffset>();
        _offsetSink?.BeginShake();
        _start = _transform.LocalPosition;
        _applied = Vector3.Zero;
        _segment = -1;
    }

    protected override void Apply(float progress) => ApplyLinear(progress);

    protected override void ApplyLinear(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float scaled = t * Segments;
        int segment = Math.Min(Segments - 1, (int)scaled);
        if (segment < _segment)
            _segment = -1; // a new cycle of a looping shake
        while (_segment < segment)
            NextSegment();
        var offset = t >= 1f ? Vector3.Zero : Vector3.Lerp(_segmentFrom, _segmentTo, scaled - segment);
        if (_offsetSink is not null)
            _offsetSink.Move(offset - _applied);
        else
        {
            _transform.LocalPosition = _start + offset;
        }
        _applied = offset;
    }

    protected override void Ended()
    {
        _offsetSink?.EndShake(_applied);
        _offsetSink = null;
        _applied = Vector3.Zero;
    }

    private void NextSegment()
    {
        _segment++;
        _segmentFrom = _segment == 0 ? Vector3.Zero : _segmentTo;
        if (_segment == Segments - 1)
        {
            _segmentTo = Vector3.Zero;
            return;
        }
        _direction = _segment == 0 ? RandomUnit() : Turn(-_direction);
        float amplitude = FadeOut ? 1f - (_segment + 1f) / Segments : 1f;
        _segmentTo = _direction * Strength * amplitude;
    }

    // turns a unit vector by a random angle of up to the randomness about a random perpendicular axis
    private Vector3 Turn(Vector3 dir)
    {
        if (Randomness <= 0f)
            return dir;
        var axis = Vector3.Cross(dir, RandomUnit());
        if (axis.LengthSquared() < 1e-6f)
            return dir;
        float angle = (_random.NextSingle() * 2f - 1f) * Randomness * MathF.PI / 180f;
        return Vector3.Normalize(Vector3.Transform(dir, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle)));
    }

    private Vector3 RandomUnit()
    {
        for (int i = 0; i < 8; i++)
        {
            var v = new Vector3(_random.NextSingle() * 2f - 1f, _random.NextSingle() * 2f - 1f, _random.NextSingle() * 2f - 1f);
            float len = v.LengthSquared();
            if (len is > 1e-4f and <= 1f)
                return v / MathF.Sqrt(len);
        }
        return Vector3.UnitX;
    }
}
