using PigGuard.Engine;

/// <summary>Adds, removes and clears the members of one target group.</summary>
[Serializable]
public class TargetGroupHandler
{
    public const float MEMBER_WEIGHT = 2f;
    public const float MEMBER_RADIUS = 1f;

    public TargetGroup? TargetGroup;

    public void AddToTargetGroup(Transform t) => TargetGroup!.AddMember(t, MEMBER_WEIGHT, MEMBER_RADIUS);

    /// <summary>Removing a transform that is not a member does nothing.</summary>
    public void RemoveFromTargetGroup(Transform t) => TargetGroup!.RemoveMember(t);

    public void ClearTargetGroup() => TargetGroup!.Members = new List<TargetGroupMember>();
}
