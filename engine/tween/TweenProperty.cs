namespace PigGuard.Engine;

/// <summary>What a <see cref="Vector3Tween"/> drives.</summary>
public enum TweenProperty
{
    /// <summary>The transform's world position.</summary>
    Position,
    LocalPosition,
    LocalScale,

    /// <summary>A value behind a getter and a setter.</summary>
    Value,
}
