namespace PigGuard.Engine;

/// <summary>
/// A value that changes from a start to an end over a duration, advanced by the <see cref="TweenSystem"/> of its
/// world once per frame after <c>Update</c> and the timed routines. Configure it right after creating it
/// (<see cref="SetEase"/>, <see cref="SetLoops"/>, <see cref="SetDelay"/>...); start values are read when the
/// tween starts playing, at its first advance after the delay.
/// <para>A tween bound to a target (a transform, or any object given to <see cref="SetTarget"/>) ends silently
/// once that target is destroyed: no callback, no exception. Exceptions thrown by callbacks are logged and the
/// tween goes on; an exception thrown while applying a value ends that tween.</para>
/// </summary>
public abstract class Tween
{
    // a cycle ends this close to its duration: frame times summed in floats fall short by a few ulps
    private const double EndTolerance = 1e-5;

    private float _delayLeft;
    private double _cycleTime;
    private int _cycle;
    private bool _started;
    private Action? _onComplete;
    private Action? _onUpdate;

    protected Tween(float duration)
    {
        Duration = MathF.Max(0f, duration);
    }

    /// <summary>Seconds of one cycle.</summary>
    public float Duration { get; }

    public Ease Ease { get; private set; } = Ease.OutQuad;

    /// <summary>Total number of cycles; -1 loops forever.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; }

    /// <summary>Seconds to wait before the first cycle.</summary>
    public float Delay { get; private set; }

    /// <summary>The end value is an offset added to the start value.</summary>
    public bool IsRelative { get; private set; }

    /// <summary>Vector values are rounded to whole numbers when set.</summary>
    public bool Snapping { get; private set; }

    /// <summary>Advanced by real (unscaled) seconds instead of scaled game seconds.</summary>
    public bool UsesRealTime { get; private set; }

    /// <summary>The object whose destruction ends the tween silently (null: none).</summary>
    public EngineObject? Target { get; private set; }

    /// <summary>Not finished and not killed (it may still be waiting for its delay).</summary>
    public bool IsActive { get; private set; } = true;

    /// <summary>Reached its end (or was killed with completion).</summary>
    public bool IsComplete { get; private set; }

    /// <summary>Cycles fully played so far.</summary>
    public int CompletedLoops => _cycle;

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary><paramref name="loops"/> cycles in all (-1: forever); 0 or 1 plays once.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        Loops = loops < 0 ? -1 : Math.Max(1, loops);
        LoopType = type;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        Delay = MathF.Max(0f, seconds);
        if (!_started)
            _delayLeft = Delay;
        return this;
    }

    public Tween SetRelative(bool relative = true)
    {
        IsRelative = relative;
        return this;
    }

    public Tween SetSnapping(bool snapping)
    {
        Snapping = snapping;
        return this;
    }

    public Tween SetRealTime(bool realTime = true)
    {
        UsesRealTime = realTime;
        return this;
    }

    public Tween SetTarget(EngineObject? target)
    {
        Target = target;
        return this;
    }

    /// <summary>Called once when the last cycle ends (never for a tween that loops forever unless killed with completion). Replaces an earlier callback.</summary>
    public Tween OnComplete(Action? callback)
    {
        _onComplete = callback;
        return this;
    }

    /// <summary>Called after every frame in which the tween set its value. Replaces an earlier callback.</summary>
    public Tween OnUpdate(Action? callback)
    {
        _onUpdate = callback;
        return this;
    }

    /// <summary>
    /// Stops the tween. With <paramref name="complete"/> it first jumps to its final value and runs its completion
    /// callback. Killing a finished tween does nothing.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
            return;
        if (!complete || !TargetAlive())
        {
            Stop();
            return;
        }
        if (!_started)
        {
            _started = true;
            if (!TryBegin())
                return;
        }
        Finish();
    }

    /// <summary>Reads the start values (when the tween starts playing).</summary>
    protected abstract void Begin();

    /// <summary>Sets the value for eased progress <paramref name="progress"/> (0 start, 1 end; may overshoot).</summary>
    protected abstract void Apply(float progress);

    /// <summary>Called once when a started tween stops for any reason (end, kill, target gone, failure).</summary>
    protected virtual void Ended()
    {
    }

    /// <summary>Sets the linear (uneased) progress; tweens that ignore easing override this.</summary>
    protected virtual void ApplyLinear(float t) => Apply(Easing.Evaluate(Ease, t));

    /// <summary>Advances by one frame; false once the tween is over (finished, killed or its target gone).</summary>
    internal bool Advance(float scaledDt, float realDt)
    {
        if (!IsActive)
            return false;
        if (!TargetAlive())
        {
            Stop();
            return false;
        }
        float dt = UsesRealTime ? realDt : scaledDt;
        if (_delayLeft > 0f)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0f)
                return true;
            dt = -_delayLeft;
            _delayLeft = 0f;
        }
        if (!_started)
        {
            _started = true;
            if (!TryBegin())
                return false;
        }
        if (StepTime(dt))
            return Finish();
        if (!TryApply(CycleProgress()))
            return false;
        Invoke(_onUpdate, "OnUpdate");
        return IsActive;
    }

    // true when the last cycle is over
    private bool StepTime(float dt)
    {
        if (Duration <= 0f)
        {
            _cycle = Loops < 0 ? 1 : Loops;
            return Loops >= 0;
        }
        _cycleTime += dt;
        if (_cycleTime >= Duration - EndTolerance)
        {
            int whole = Math.Max(1, (int)Math.Floor((_cycleTime + EndTolerance) / Duration));
            _cycle += whole;
            _cycleTime = Math.Max(0.0, _cycleTime - whole * (double)Duration);
            if (Loops >= 0 && _cycle >= Loops)
            {
                _cycle = Loops;
                return true;
            }
            if (_cycle > 1 << 30)
                _cycle &= 1; // forever loops keep only the parity the yoyo needs
        }
        return false;
    }

    private float CycleProgress()
    {
        float t = Duration <= 0f ? 1f : (float)(_cycleTime / Duration);
        return LoopType == LoopType.Yoyo && (_cycle & 1) == 1 ? 1f - t : t;
    }

    // the last cycle of a yoyo with an even count runs backwards and ends at the start
    private float FinalProgress() => LoopType == LoopType.Yoyo && Loops > 0 && (Loops & 1) == 0 ? 0f : 1f;

    private bool Finish()
    {
        if (!TryApply(FinalProgress()))
            return false;
        IsComplete = true;
        Stop();
        Invoke(_onUpdate, "OnUpdate");
        Invoke(_onComplete, "OnComplete");
        return false;
    }

    private void Stop()
    {
        if (!IsActive)
            return;
        IsActive = false;
        if (!_started)
            return;
        try
        {
            Ended();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{GetType().Name} end");
        }
    }

    private bool TargetAlive() => Target is null || !Target.IsDestroyed;

    private bool TryBegin()
    {
        try
        {
            Begin();
            return true;
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{GetType().Name} start");
            Stop();
            return false;
        }
    }

    private bool TryApply(float t)
    {
        try
        {
            ApplyLinear(t);
            return true;
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{GetType().Name} update");
            Stop();
            return false;
        }
    }

    private void Invoke(Action? callback, string name)
    {
        if (callback is null)
            return;
        try
        {
            callback();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{GetType().Name}.{name}");
        }
    }
}
