namespace PigGuard.Engine;

/// <summary>A float read through a getter when the tween starts and written through a setter every frame.</summary>
public sealed class FloatTween : ValueTween<float>
{
    private readonly Func<float> _getter;
    private readonly Action<float> _setter;

    public FloatTween(Func<float> getter, Action<float> setter, float end, float duration)
        : base(end, duration)
    {
        _getter = getter;
        _setter = setter;
    }

    protected override float Read() => _getter();

    protected override void Write(float value) => _setter(value);

    protected override float Lerp(float a, float b, float t) => a * (1f - t) + b * t;

    protected override float Add(float a, float b) => a + b;

    protected override float Snap(float value) => MathF.Round(value);
}
