using System.Numerics;

namespace PigGuard.Engine;

/// <summary>Physics queries and settings of <see cref="World.Current"/>.</summary>
public static class Physics
{
    /// <summary>The layer ray casts skip by default.</summary>
    public const int IgnoreRaycastLayer = 2;

    /// <summary>Every layer but <see cref="IgnoreRaycastLayer"/> (-5).</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    public const int AllLayers = -1;

    /// <summary>The physics world of the current world (added on first use), or null when there is no live world.</summary>
    public static PhysicsWorld? Current => World.Current is { IsDisposed: false } w ? PhysicsWorld.Of(w) : null;

    /// <summary>Gravity of the current world, units per second squared.</summary>
    public static Vector3 Gravity
    {
        get => Current?.Gravity ?? PhysicsWorld.DefaultGravity;
        set
        {
            if (Current is { } physics)
                physics.Gravity = value;
        }
    }

    /// <inheritdoc cref="PhysicsWorld.Raycast"/>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers)
    {
        hit = default;
        return Current?.Raycast(origin, direction, out hit, maxDistance, layerMask) ?? false;
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers) => Raycast(origin, direction, out _, maxDistance, layerMask);
}
