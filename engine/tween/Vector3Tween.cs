using System.Numerics;

namespace PigGuard.Engine;

/// <summary>
/// A vector tween: a transform's world or local position or its scale, or a value behind a getter and a setter.
/// A tween of one axis leaves the other two as it finds them every frame, so tweens of different axes combine.
/// </summary>
public sealed class Vector3Tween : ValueTween<Vector3>
{
    private readonly Transform? _transform;
    private readonly Func<Vector3>? _getter;
    private readonly Action<Vector3>? _setter;

    /// <summary>A tween of a transform's <paramref name="property"/>; <paramref name="axis"/> 0, 1 or 2 for x, y or z alone, -1 for all.</summary>
    public Vector3Tween(Transform transform, TweenProperty property, Vector3 end, float duration, int axis = -1)
        : base(end, duration)
    {
        if (property == TweenProperty.Value)
            throw new ArgumentException("a value tween needs a getter and a setter", nameof(property));
        if (axis is < -1 or > 2)
            throw new ArgumentOutOfRangeException(nameof(axis));
        _transform = transform;
        Property = property;
        Axis = axis;
        SetTarget(transform);
    }

    public Vector3Tween(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
        : base(end, duration)
    {
        _getter = getter;
        _setter = setter;
        Property = TweenProperty.Value;
        Axis = -1;
    }

    public TweenProperty Property { get; }

    /// <summary>0, 1, 2 for one axis; -1 for all three.</summary>
    public int Axis { get; }

    protected override Vector3 Read() => Property switch
    {
        TweenProperty.Position => _transform!.Position,
        TweenProperty.LocalPosition => _transform!.LocalPosition,
        TweenProperty.LocalScale => _transform!.LocalScale,
        _ => _getter!(),
    };

    protected override void Write(Vector3 value)
    {
        if (Axis >= 0)
        {
            var current = Read();
            current[Axis] = value[Axis];
            value = current;
        }
        switch (Property)
        {
            case TweenProperty.Position:
                _transform!.Position = value;
                break;
            case TweenProperty.LocalPosition:
                _transform!.LocalPosition = value;
                break;
            case TweenProperty.LocalScale:
                _transform!.LocalScale = value;
                break;
            default:
                _setter!(value);
                break;
        }
    }

    protected override Vector3 Lerp(Vector3 a, Vector3 b, float t) => a * (1f - t) + b * t;

    protected override Vector3 Add(Vector3 a, Vector3 b) => a + b;

    protected override Vector3 Snap(Vector3 value) => new(MathF.Round(value.X), MathF.Round(value.Y), MathF.Round(value.Z));
}
