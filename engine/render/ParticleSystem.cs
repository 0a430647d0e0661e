using System.Numerics;

namespace PigGuard.Engine;

/// <summary>
/// Square particles that face the camera, simulated in world space in scaled time by the render system
/// (after <c>Update</c>, so a time scale of 0 freezes them). <see cref="Play"/> emits <see cref="BurstCount"/>
/// particles at once, then <see cref="EmissionRate"/> per second for <see cref="Duration"/> seconds (for ever
/// when <see cref="Looping"/>). Each particle leaves the system's position inside a cone of
/// <see cref="ConeAngle"/> degrees around the transform's forward axis, at <see cref="StartSpeed"/>, pulled by
/// gravity times <see cref="GravityModifier"/>, and fades from <see cref="StartColor"/> to <see cref="EndColor"/>
/// and from <see cref="StartSize"/> to <see cref="EndSize"/> over its <see cref="Lifetime"/>.
/// Random numbers come from <see cref="Seed"/> when set, so a seeded effect repeats exactly.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    public static readonly Vector3 Gravity = new(0f, -9.81f, 0f);

    private Particle[] _particles = [];
    private int _count;
    private ParticleRandom _random = new((ulong)Environment.TickCount64);
    private float _time;
    private float _emitDebt;
    private bool _emitting;

    public bool PlayOnAwake { get; set; } = true;

    public bool Looping { get; set; } = true;

    /// <summary>Seconds of rate emission after <see cref="Play"/> (when not looping).</summary>
    public float Duration { get; set; } = 5f;

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate { get; set; } = 10f;

    /// <summary>Particles emitted at once by <see cref="Play"/>.</summary>
    public int BurstCount { get; set; }

    /// <summary>Seconds each particle lives.</summary>
    public float Lifetime { get; set; } = 1f;

    /// <summary>World units per second at birth.</summary>
    public float StartSpeed { get; set; } = 5f;

    /// <summary>Random share of the start speed taken off (0 = all equal, 1 = anything down to 0).</summary>
    public float SpeedRandomness { get; set; } = 0.3f;

    public float StartSize { get; set; } = 0.2f;

    public float EndSize { get; set; } = 0.2f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>Multiplies <see cref="Gravity"/>.</summary>
    public float GravityModifier { get; set; }

    /// <summary>Half-angle of the emission cone in degrees (180 = every direction).</summary>
    public float ConeAngle { get; set; } = 25f;

    public int MaxParticles { get; set; } = 1000;

    /// <summary>When set, <see cref="Play"/> and the setter restart the random sequence from it.</summary>
    public int? Seed
    {
        get => _seed;
        set
        {
            _seed = value;
            if (value is int s)
                _random = new ParticleRandom((ulong)(uint)s + 1);
        }
    }

    private int? _seed;

    public bool IsPlaying => _emitting || _count > 0;

    public bool IsEmitting => _emitting;

    public int ParticleCount => _count;

    /// <summary>Restarts emission: the burst now, then the rate.</summary>
    public void Play()
    {
        if (_seed is int s)
            _random = new ParticleRandom((ulong)(uint)s + 1);
        _time = 0f;
        _emitDebt = 0f;
        _emitting = true;
        Emit(BurstCount);
    }

    /// <summary>Stops emitting; living particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear)
            Clear();
    }

    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now, whether playing or not.</summary>
    public void Emit(int count)
    {
        var origin = Transform.Position;
        var rotation = Transform.Rotation;
        for (int i = 0; i < count && _count < MaxParticles; i++)
        {
            if (_count == _particles.Length)
                Array.Resize(ref _particles, Math.Min(MaxParticles, Math.Max(16, _particles.Length * 2)));
            var dir = Vector3.Transform(ConeDirection(), rotation);
            float speed = StartSpeed * (1f - SpeedRandomness * _random.NextFloat());
            _particles[_count++] = new Particle { Position = origin, Velocity = dir * speed, Age = 0f };
        }
    }

    /// <summary>The position of living particle <paramref name="index"/> (0 .. <see cref="ParticleCount"/> - 1).</summary>
    public Vector3 GetParticlePosition(int index)
    {
        if ((uint)index >= (uint)_count)
            throw new ArgumentOutOfRangeException(nameof(index));
        return _particles[index].Position;
    }

    protected override void Start()
    {
        // room for a burst and a lifetime of emission (and a hand-made puff) from the start, so that the first
        // burst in play does not grow the buffer step by step
        int expected = BurstCount + (int)MathF.Ceiling(Math.Max(0f, EmissionRate) * Math.Max(0f, Lifetime)) + 1;
        int reserve = Math.Min(MaxParticles, Math.Max(MinReserve, expected));
        if (_particles.Length < reserve)
            Array.Resize(ref _particles, reserve);
        if (PlayOnAwake)
            Play();
    }

    private const int MinReserve = 64;

    /// <summary>Advances by <paramref name="dt"/> scaled seconds: ages, moves, retires and emits.</summary>
    internal void Simulate(float dt)
    {
        if (dt <= 0f)
            return;
        var g = Gravity * GravityModifier * dt;
        float life = Math.Max(1e-4f, Lifetime);
        int alive = 0;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= life)
                continue;
            p.Velocity += g;
            p.Position += p.Velocity * dt;
            _particles[alive++] = p;
        }
        _count = alive;

        if (!_emitting)
            return;
        _time += dt;
        float emitTime = dt;
        if (!Looping && _time >= Duration)
        {
            emitTime -= _time - Duration;
            _emitting = false;
        }
        _emitDebt += Math.Max(0f, emitTime) * EmissionRate;
        int n = (int)_emitDebt;
        _emitDebt -= n;
        Emit(n);
    }

    internal override void Draw(IGraphicsBackend backend, in CameraView view)
    {
        float life = Math.Max(1e-4f, Lifetime);
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            float t = p.Age / life;
            backend.DrawBillboard(p.Position, StartSize + (EndSize - StartSize) * t, Color.Lerp(StartColor, EndColor, t));
        }
    }

    private Vector3 ConeDirection()
    {
        // uniform over the spherical cap of the cone
        float cosMax = MathF.Cos(Math.Clamp(ConeAngle, 0f, 180f) * MathF.PI / 180f);
        float z = 1f - _random.NextFloat() * (1f - cosMax);
        float a = _random.NextFloat() * MathF.Tau;
        float r = MathF.Sqrt(Math.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    private struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
    }
}
