using System.Numerics;
using PigGuard.Engine;

/// <summary>What the two homing bullets share: the flight step and the impact effect.</summary>
internal static class TowerBulletFlight
{
    public const float ImpactSeconds = 3f;

    public static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxDistance)
    {
        var d = to - from;
        float length = d.Length();
        return length <= maxDistance || length == 0f ? to : from + d / length * maxDistance;
    }

    /// <summary>
    /// One frame of flight: at the live target (facing it, remembering where it is), else at its last known place.
    /// True when the bullet has just reached that place with no target left.
    /// </summary>
    public static bool Fly(Behaviour bullet, Transform? target, float speed, ref Vector3 lastPosition)
    {
        var t = bullet.Transform;
        float step = speed * bullet.SceneObject.World!.Clock.DeltaTime;
        if (target.IsAlive())
        {
            var at = target!.Position;
            if (at != t.Position)
                t.LookAt(at);
            t.Position = MoveTowards(t.Position, at, step);
            lastPosition = at;
            return false;
        }
        t.Position = MoveTowards(t.Position, lastPosition, step);
        return t.Position == lastPosition;
    }

    /// <summary>The impact effect at <paramref name="position"/>, turned from up to <paramref name="normal"/>, gone after 3 s.</summary>
    public static SceneObject? Impact(SceneObject? effect, Vector3 position, Vector3 normal, Transform? parent)
    {
        if (effect is null)
            return null;
        var instance = EngineObject.Instantiate(effect, position, Rotations.FromToRotation(Vector3.UnitY, normal));
        if (instance is null)
            return null;
        if (parent.IsAlive())
            instance.Transform.SetParent(parent, true);
        instance.AddComponent<TowerTimedDestroy>().seconds = ImpactSeconds;
        return instance;
    }
}
