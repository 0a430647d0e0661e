namespace PigGuard.Engine;

/// <summary>A colour read through a getter when the tween starts and written through a setter every frame.</summary>
public sealed class ColorTween : ValueTween<Color>
{
    private readonly Func<Color> _getter;
    private readonly Action<Color> _setter;

    public ColorTween(Func<Color> getter, Action<Color> setter, Color end, float duration)
        : base(end, duration)
    {
        _getter = getter;
        _setter = setter;
    }

    protected override Color Read() => _getter();

    protected override void Write(Color value) => _setter(value);

    protected override Color Lerp(Color a, Color b, float t)
    {
        float s = 1f - t;
        return new Color(a.R * s + b.R * t, a.G * s + b.G * t, a.B * s + b.B * t, a.A * s + b.A * t);
    }

    protected override Color Add(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
}
