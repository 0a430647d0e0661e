namespace PigGuard.Engine;

/// <summary>One member of a <see cref="TargetGroup"/>: a transform, its weight in the group's centre and its radius (world units).</summary>
public readonly record struct TargetGroupMember(Transform? Target, float Weight, float Radius)
{
    /// <summary>Counts in the group: its transform is alive and its weight positive.</summary>
    public bool Counts => Target is not null && !Target.IsDestroyed && Weight > 0f;
}
