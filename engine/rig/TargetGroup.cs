using System.Numerics;

namespace PigGuard.Engine;

/// <summary>
/// An ordered, weighted set of transforms that virtual cameras can follow or look at as one target: its
/// <see cref="Position"/> is the weighted centre of the members, its <see cref="BoundingRadius"/> the radius of a
/// sphere around that centre holding every member with its own radius. Members whose object was destroyed stay
/// in the list until removed but are ignored; so are members of weight 0.
/// </summary>
public sealed class TargetGroup : Behaviour
{
    private List<TargetGroupMember> _members = new();

    /// <summary>The members in the order they were added. Setting replaces the whole list with a copy of the given one.</summary>
    public IReadOnlyList<TargetGroupMember> Members
    {
        get => _members;
        set => _members = value is null ? new List<TargetGroupMember>() : new List<TargetGroupMember>(value);
    }

    /// <summary>No member counts (all removed, destroyed or weightless).</summary>
    public bool IsEmpty
    {
        get
        {
            foreach (var m in _members)
            {
                if (m.Counts)
                    return false;
            }
            return true;
        }
    }

    /// <summary>The weighted centre of the members that count; the group's own position when none does.</summary>
    public Vector3 Position
    {
        get
        {
            var sum = Vector3.Zero;
            float weights = 0f;
            foreach (var m in _members)
            {
                if (!m.Counts)
                    continue;
                sum += m.Target!.Position * m.Weight;
                weights += m.Weight;
            }
            return weights > 0f ? sum / weights : Transform.Position;
        }
    }

    /// <summary>Radius around <see cref="Position"/> that holds every counting member's sphere; 0 when empty.</summary>
    public float BoundingRadius
    {
        get
        {
            var centre = Position;
            float radius = 0f;
            foreach (var m in _members)
            {
                if (m.Counts)
                    radius = MathF.Max(radius, Vector3.Distance(m.Target!.Position, centre) + MathF.Max(0f, m.Radius));
            }
            return radius;
        }
    }

    /// <summary>Appends a member (a transform already in the group is added again as a second entry).</summary>
    public void AddMember(Transform target, float weight, float radius)
    {
        ArgumentNullException.ThrowIfNull(target);
        _members.Add(new TargetGroupMember(target, weight, radius));
    }

    /// <summary>Removes the first member whose transform is <paramref name="target"/>; false when there is none.</summary>
    public bool RemoveMember(Transform target)
    {
        int i = FindMember(target);
        if (i < 0)
            return false;
        _members.RemoveAt(i);
        return true;
    }

    /// <summary>Index of the first member with this transform, or -1.</summary>
    public int FindMember(Transform target)
    {
        for (int i = 0; i < _members.Count; i++)
        {
            if (ReferenceEquals(_members[i].Target, target))
                return i;
        }
        return -1;
    }
}
