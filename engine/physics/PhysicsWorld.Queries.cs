using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace PigGuard.Engine;

public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    // the tree's slab test overflows with float.MaxValue; a million units is far beyond any level
    private const float UnboundedRay = 1e6f;
    private int _rayMask;
    private bool _rayTriggers;

    /// <summary>
    /// Casts a ray from <paramref name="origin"/> along <paramref name="direction"/> (any length but zero) and
    /// reports the nearest collider within <paramref name="maxDistance"/> (inclusive) whose object's layer is in
    /// <paramref name="layerMask"/>. The scene's latest changes are taken into account first.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, bool hitTriggers = true)
    {
        hit = default;
        float length = direction.Length();
        if (_disposed || !(length > 0f) || float.IsNaN(maxDistance) || maxDistance < 0f || !float.IsFinite(length))
            return false;
        var dir = direction / length;
        lock (Gate)
            return RaycastLocked(origin, dir, out hit, maxDistance, layerMask, hitTriggers);
    }

    private bool RaycastLocked(Vector3 origin, Vector3 dir, out RaycastHit hit, float maxDistance, int layerMask, bool hitTriggers)
    {
        hit = default;
        Sync();
        _rayMask = layerMask;
        _rayTriggers = hitTriggers;
        // the simulation's bound is exclusive; ours includes a surface at exactly maxDistance
        float bound = float.IsPositiveInfinity(maxDistance) ? UnboundedRay : MathF.BitIncrement(maxDistance);
        bool found = _world.DynamicTree.RayCast(origin, dir, bound, _rayPre, null, out var proxy, out var normal, out float lambda);
        if (!found || proxy is not RigidBodyShape shape || !_shapeOwners.TryGetValue(shape.ShapeId, out var collider))
            return false;
        hit = new RaycastHit
        {
            Collider = collider,
            Point = origin + dir * lambda,
            Normal = normal,
            Distance = lambda,
        };
        return true;
    }

    private bool RayPreFilter(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape shape && _shapeOwners.TryGetValue(shape.ShapeId, out var c) &&
        ((1 << c.SceneObject.Layer) & _rayMask) != 0 && (_rayTriggers || !c.IsTrigger);
}
