using System.Numerics;

namespace PigGuard.Engine;

/// <summary>
/// A camera placement that the <see cref="CameraBrain"/> can put the real camera in. The enabled one with the
/// highest <see cref="Priority"/> is live. Its pose is its own transform's, unless it follows a target (then it
/// sits at the target plus <see cref="FollowOffset"/>) or looks at one (then it turns toward it). A target whose
/// object carries a <see cref="TargetGroup"/> stands for the group: its weighted centre, and when followed the
/// camera backs away along its offset far enough to frame the whole group.
/// </summary>
public sealed class VirtualCamera : Behaviour
{
    /// <summary>Higher wins; between equals the camera enabled last.</summary>
    public int Priority { get; set; }

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Followed transform (may be a target group's), or null to stay where the camera's transform is.</summary>
    public Transform? Follow { get; set; }

    /// <summary>Transform to turn toward (may be a target group's), or null to keep the transform's rotation.</summary>
    public Transform? LookAt { get; set; }

    /// <summary>World offset from the followed point to the camera.</summary>
    public Vector3 FollowOffset { get; set; } = new(0f, 0f, -10f);

    /// <summary>Margin around a framed group: 1 fits its bounding sphere exactly.</summary>
    public float FramingPadding { get; set; } = 1.1f;

    /// <summary>
    /// This camera's pose this frame. <paramref name="aspect"/> (width / height) narrows the horizontal view that
    /// a followed group must fit into.
    /// </summary>
    public void ComputePose(float aspect, out Vector3 position, out Quaternion rotation)
    {
        position = Transform.Position;
        rotation = Transform.Rotation;
        var follow = Follow.OrNull();
        if (follow is not null)
        {
            var offset = FollowOffset;
            if (follow.SceneObject.TryGetComponent<TargetGroup>(out var group))
            {
                float distance = FramingDistance(group.BoundingRadius, aspect);
                float length = offset.Length();
                if (distance > length)
                {
                    var direction = length > 1e-5f ? offset / length : -Vector3.Transform(Vector3.UnitZ, rotation);
                    offset = direction * distance;
                }
                position = group.Position + offset;
            }
            else
            {
                position = follow.Position + offset;
            }
        }
        var lookAt = LookAt.OrNull();
        if (lookAt is not null)
        {
            var target = lookAt.SceneObject.TryGetComponent<TargetGroup>(out var group) ? group.Position : lookAt.Position;
            var direction = target - position;
            if (direction.LengthSquared() > 1e-8f)
                rotation = Rotations.LookRotation(direction, Vector3.UnitY);
        }
    }

    /// <summary>Distance from a sphere's centre at which it fits the view with the padding.</summary>
    public float FramingDistance(float radius, float aspect)
    {
        if (radius <= 0f)
            return 0f;
        float halfVertical = Math.Clamp(FieldOfView, 1f, 179f) * MathF.PI / 360f;
        float halfHorizontal = MathF.Atan(MathF.Tan(halfVertical) * MathF.Max(aspect, 0.01f));
        float half = MathF.Min(halfVertical, halfHorizontal);
        return radius * MathF.Max(FramingPadding, 0f) / MathF.Sin(half);
    }

    protected override void OnEnable()
    {
        if (World is { } world)
            RigSystem.Of(world).Register(this);
    }

    protected override void OnDisable() => World?.GetSystem<RigSystem>()?.Unregister(this);
}
