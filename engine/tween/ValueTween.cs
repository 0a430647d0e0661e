namespace PigGuard.Engine;

/// <summary>A tween of one value of type <typeparamref name="T"/>, read when the tween starts and written every frame.</summary>
public abstract class ValueTween<T> : Tween where T : struct
{
    private readonly T _end;
    private T _from;
    private T _to;

    protected ValueTween(T end, float duration)
        : base(duration)
    {
        _end = end;
    }

    /// <summary>The value read when the tween started.</summary>
    public T StartValue => _from;

    /// <summary>The value reached at the end (the start plus the end offset for a relative tween).</summary>
    public T EndValue => _to;

    /// <summary>The value written last.</summary>
    public T Value { get; private set; }

    protected abstract T Read();

    protected abstract void Write(T value);

    /// <summary>Interpolation exact at 0 and 1 and unclamped outside them (for back and elastic curves).</summary>
    protected abstract T Lerp(T a, T b, float t);

    protected abstract T Add(T a, T b);

    protected virtual T Snap(T value) => value;

    protected override void Begin()
    {
        _from = Read();
        _to = IsRelative ? Add(_from, _end) : _end;
    }

    protected override void Apply(float progress)
    {
        var v = Lerp(_from, _to, progress);
        if (Snapping)
            v = Snap(v);
        Value = v;
        Write(v);
    }
}
