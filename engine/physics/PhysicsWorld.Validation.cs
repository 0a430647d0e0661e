using System.Numerics;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace PigGuard.Engine;

/// <summary>
/// Bodies and colliders whose numbers the simulation cannot work with (not finite, or far past any size or
/// place of a level) are left out of it, said once by name, and taken back once they are sound again; one such
/// body must not stop all the others.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>The largest coordinate, scale or collider extent a simulated body may have.</summary>
    public const float MaxMagnitude = 1e7f;

    // volume of a cube of MaxMagnitude on a side
    private const float MaxVolume = MaxMagnitude * MaxMagnitude * MaxMagnitude;

    private readonly HashSet<Component> _leftOut = new();

    /// <summary>False (said once) when the body, its placement or one of its colliders is out of bounds; its simulated body then rests.</summary>
    private bool Usable(RigidBody rb)
    {
        string? fault = Fault(rb.Transform) ?? MassFault(rb);
        if (fault is null)
        {
            foreach (var c in rb.Colliders)
            {
                if (ColliderFault(c) is { } bad)
                {
                    fault = bad;
                    break;
                }
            }
        }
        if (rb.Body is { } b)
        {
            if (fault is not null && b.MotionType != MotionType.Static)
                b.MotionType = MotionType.Static;
            else if (fault is null && _leftOut.Contains(rb))
                b.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        }
        return Report(rb, fault);
    }

    /// <summary>The same for a collider without a body.</summary>
    private bool Usable(Collider c) => Report(c, Fault(c.Transform) ?? ColliderFault(c));

    /// <summary>After a step: false (said once) when the simulation's own numbers for the body stopped being finite.</summary>
    private bool Finite(RigidBody rb, JBody b)
    {
        Vector3 p = b.Position;
        if (float.IsFinite(p.X + p.Y + p.Z) && p.Length() <= MaxMagnitude * 10f)
            return true;
        // rest it where its transform last was (the pose written back after the previous step)
        b.MotionType = MotionType.Static;
        var last = rb.Transform.Position;
        b.Position = Sound(last) ? last : Vector3.Zero;
        Report(rb, $"its simulated position became {p}");
        return false;
    }

    private bool Report(Component who, string? fault)
    {
        if (fault is null)
        {
            if (_leftOut.Remove(who))
                Log.Info($"physics: '{who.Name}' ({who.GetType().Name}) is sound again and back in the simulation");
            return true;
        }
        if (_leftOut.Add(who))
            Log.Warning($"physics: '{who.Name}' ({who.GetType().Name}) is left out of the simulation: {fault}; the other bodies go on");
        return false;
    }

    private static string? Fault(Transform t)
    {
        var p = t.Position;
        if (!Sound(p))
            return $"its position {p} is not finite or past ±{MaxMagnitude:0e0}";
        var s = t.LossyScale;
        return Sound(s) ? null : $"its scale {s} is not finite or past ±{MaxMagnitude:0e0}";
    }

    private static string? MassFault(RigidBody rb) =>
        float.IsFinite(rb.Mass) && rb.Mass is > 0f and <= MaxVolume ? null : $"its mass {rb.Mass} is not usable";

    private static string? ColliderFault(Collider c)
    {
        if (!Sound(c.Center))
            return $"its {c.GetType().Name} centre {c.Center} is not finite or past ±{MaxMagnitude:0e0}";
        float volume = c.Volume(Vector3.Abs(c.Transform.LossyScale));
        return float.IsFinite(volume) && volume <= MaxVolume ? null : $"its {c.GetType().Name} is too large (volume {volume})";
    }

    private static bool Sound(Vector3 v) =>
        float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) &&
        MathF.Abs(v.X) <= MaxMagnitude && MathF.Abs(v.Y) <= MaxMagnitude && MathF.Abs(v.Z) <= MaxMagnitude;
}
