using System.Numerics;

namespace PigGuard.Engine;

public abstract partial class EngineObject
{
    /// <summary>
    /// Makes a copy of the object tree of <paramref name="original"/> (a <see cref="SceneObject"/> with its
    /// children, or the object carrying a component) and returns the copy of <paramref name="original"/>.
    /// The copy goes under <paramref name="parent"/> (in its world) or becomes a root of <see cref="World.Current"/>.
    /// Without a parent it keeps the original's world position and rotation; under a parent it keeps the
    /// original's local placement, or its world placement with <paramref name="worldPositionStays"/>.
    /// Every public field and settable property is carried over; references into the copied tree point at the
    /// copies, references outside it stay as they are. Every <c>Awake</c> of the copy runs before this returns
    /// and before any of its <c>Start</c>s. Works for template master copies and for live objects alike.
    /// A null or destroyed original is logged and gives null.
    /// </summary>
    public static T? Instantiate<T>(T? original, Transform? parent = null, bool worldPositionStays = false) where T : EngineObject =>
        InstantiateCore(original, parent, worldPositionStays, null, null);

    /// <summary>Like <see cref="Instantiate{T}(T, Transform, bool)"/>, placing the copy at a world position and rotation.</summary>
    public static T? Instantiate<T>(T? original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : EngineObject =>
        InstantiateCore(original, parent, false, position, rotation);

    private static T? InstantiateCore<T>(T? original, Transform? parent, bool worldPositionStays, Vector3? position, Quaternion? rotation)
        where T : EngineObject
    {
        if (original is null)
        {
            Log.Error("Instantiate: the original is null");
            return null;
        }
        if (original.IsDestroyed)
        {
            Log.Error($"Instantiate: {original} is destroyed");
            return null;
        }
        var source = original switch
        {
            SceneObject so => so,
            Component c => c.SceneObject,
            _ => null,
        };
        if (source is null)
        {
            Log.Error($"Instantiate: {original} is neither an object nor a component");
            return null;
        }
        if (parent is not null && parent.IsDestroyed)
        {
            Log.Error($"Instantiate: the parent of the copy of {original} is destroyed");
            return null;
        }
        var world = parent is not null ? parent.SceneObject.World : World.Current;
        if (parent is null && world is null)
        {
            Log.Error($"Instantiate: no world is current for the copy of {original}");
            return null;
        }

        Dictionary<object, object>? map = RentMap();
        T result;
        try
        {
            if (world is null)
            {
                Build(source, null, parent, worldPositionStays, position, rotation, map);
                result = (T)map[original];
            }
            else
            {
                using var build = world.BeginBuild();
                build.Add(Build(source, world, parent, worldPositionStays, position, rotation, map));
                // the map goes back before the copy wakes up: an Awake may instantiate again
                result = (T)map[original];
                ReturnMap(map);
                map = null;
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Instantiate of {original}");
            return null;
        }
        finally
        {
            if (map is not null)
                ReturnMap(map);
        }
        return result;
    }

    // original → copy of one Instantiate, kept for the next one on this thread
    [ThreadStatic]
    private static Dictionary<object, object>? _spareMap;

    private static Dictionary<object, object> RentMap()
    {
        var map = _spareMap ?? new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        _spareMap = null;
        return map;
    }

    private static void ReturnMap(Dictionary<object, object> map)
    {
        // a huge tree's table is not kept for ever
        if (map.Count > 4096)
            return;
        map.Clear();
        _spareMap = map;
    }

    private static SceneObject Build(SceneObject source, World? world, Transform? parent, bool worldPositionStays, Vector3? position,
        Quaternion? rotation, Dictionary<object, object> map)
    {
        var copy = TreeCopier.Copy(source, world, map);
        var t = copy.Transform;
        var from = source.Transform;
        try
        {
            if (parent is null)
            {
                // a root: local values are world values
                t.LocalPosition = position ?? from.Position;
                t.LocalRotation = rotation ?? from.Rotation;
            }
            else if (position is not null)
            {
                t.SetParent(parent, false);
                t.SetPositionAndRotation(position.Value, rotation!.Value);
            }
            else if (worldPositionStays)
            {
                t.LocalPosition = from.Position;
                t.LocalRotation = from.Rotation;
                t.LocalScale = from.LossyScale;
                t.SetParent(parent, true);
            }
            else
            {
                t.SetParent(parent, false);
            }
        }
        catch
        {
            DestroyImmediate(copy);
            throw;
        }
        return copy;
    }
}
