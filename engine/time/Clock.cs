namespace PigGuard.Engine;

/// <summary>
/// Frame time of one <see cref="World"/>. All values are in seconds. Scaled time stops when
/// <see cref="TimeScale"/> is 0; unscaled time is the real time that passed between frames.
/// </summary>
public sealed class Clock
{
    /// <summary>Length of one physics step in scaled seconds.</summary>
    public const float DefaultFixedDeltaTime = 0.02f;

    private float _timeScale = 1f;

    /// <summary>Multiplies the frame time of scaled time, fixed steps, routines and tweens. 0 freezes the game.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0)
                throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be a non-negative number");
            _timeScale = value;
        }
    }

    private float _frameDeltaTime;

    /// <summary>Scaled seconds of the current frame; inside a physics step, the fixed step.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : _frameDeltaTime;

    /// <summary>Real seconds of the current frame (clamped to <see cref="MaximumDeltaTime"/>).</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the world started, at the start of the current frame.</summary>
    public double Time { get; private set; }

    /// <summary>Real seconds since the world started, summed from the clamped frame times.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>
    /// Real seconds since the world started, not clamped: a stalled frame counts in full. Real-time waits of
    /// routines count this, so that a 2 s real wait is 2 s even across a long level load.
    /// </summary>
    public double RealTimeSinceStartup { get; private set; }

    /// <summary>Scaled seconds of one physics step.</summary>
    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>Scaled time of the physics step being run (or of the last one).</summary>
    public double FixedTime { get; private set; }

    /// <summary>A frame longer than this (a breakpoint, a stall) counts as this long.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Frames begun so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>True while <c>FixedUpdate</c> and the physics step run; <see cref="DeltaTime"/> then reads the fixed step.</summary>
    public bool InFixedStep { get; private set; }

    private double _fixedAccumulator;

    internal void BeginFrame(float realSeconds)
    {
        if (float.IsNaN(realSeconds) || realSeconds < 0)
            realSeconds = 0;
        if (!float.IsInfinity(realSeconds))
            RealTimeSinceStartup += realSeconds;
        realSeconds = MathF.Min(realSeconds, MaximumDeltaTime);
        FrameCount++;
        UnscaledDeltaTime = realSeconds;
        _frameDeltaTime = realSeconds * _timeScale;
        UnscaledTime += realSeconds;
        Time += _frameDeltaTime;
        _fixedAccumulator += _frameDeltaTime;
    }

    /// <summary>Takes one fixed step out of the accumulated scaled time, if a whole one is there.</summary>
    internal bool TryBeginFixedStep()
    {
        // a small tolerance so that 0.02 + 0.02 + ... summed in floats still yields its steps
        if (_fixedAccumulator + 1e-6 < FixedDeltaTime)
            return false;
        _fixedAccumulator -= FixedDeltaTime;
        FixedTime += FixedDeltaTime;
        InFixedStep = true;
        return true;
    }

    internal void EndFixedStep() => InFixedStep = false;
}
