namespace PigGuard.Engine;

/// <summary>
/// Copies object trees: new objects with the same names, tags, layers, active flags, local placements and
/// components, every data member carried over, and every reference into the copied trees pointed at the copy.
/// </summary>
internal static class TreeCopier
{
    // the original/copy pairs of one copy, kept for the next (a copy inside a copy's setter takes a new one)
    [ThreadStatic]
    private static List<(Component Original, Component Copy)>? _sparePairs;

    /// <summary>
    /// Copies each of <paramref name="roots"/> into <paramref name="world"/> (null: world-less copies), as roots
    /// with their local placement. Call it inside a build scope of that world. <paramref name="map"/> receives
    /// original → copy for objects, transforms and components.
    /// </summary>
    public static SceneObject[] Copy(IReadOnlyList<SceneObject> roots, World? world, Dictionary<object, object> map)
    {
        var pairs = RentPairs();
        var copies = new SceneObject[roots.Count];
        try
        {
            for (int i = 0; i < roots.Count; i++)
                copies[i] = CreateTree(roots[i], null, world, map, pairs);
        }
        catch
        {
            foreach (var copy in copies)
                EngineObject.DestroyImmediate(copy);
            ReturnPairs(pairs);
            throw;
        }
        CopyAllMembers(pairs, map);
        return copies;
    }

    /// <summary>Like <see cref="Copy(IReadOnlyList{SceneObject}, World, Dictionary{object, object})"/> for one root.</summary>
    public static SceneObject Copy(SceneObject root, World? world, Dictionary<object, object> map)
    {
        var pairs = RentPairs();
        SceneObject copy;
        try
        {
            copy = CreateTree(root, null, world, map, pairs);
        }
        catch
        {
            ReturnPairs(pairs);
            throw;
        }
        CopyAllMembers(pairs, map);
        return copy;
    }

    private static List<(Component, Component)> RentPairs()
    {
        var pairs = _sparePairs ?? new List<(Component, Component)>();
        _sparePairs = null;
        return pairs;
    }

    private static void ReturnPairs(List<(Component, Component)> pairs)
    {
        pairs.Clear();
        // a huge tree's list is not kept for ever
        if (pairs.Capacity <= 4096)
            _sparePairs = pairs;
    }

    private static void CopyAllMembers(List<(Component Original, Component Copy)> pairs, Dictionary<object, object> map)
    {
        try
        {
            for (int i = 0; i < pairs.Count; i++)
                CopyMembers(pairs[i].Original, pairs[i].Copy, map);
        }
        finally
        {
            ReturnPairs(pairs);
        }
    }

    private static SceneObject CreateTree(SceneObject original, SceneObject? parent, World? world, Dictionary<object, object> map,
        List<(Component, Component)> pairs)
    {
        var copy = new SceneObject(original.Name, world) { Tag = original.Tag, Layer = original.Layer };
        map[original] = copy;
        map[original.Transform] = copy.Transform;
        try
        {
            var from = original.Transform;
            var to = copy.Transform;
            if (parent is not null)
                to.SetParent(parent.Transform, false);
            to.LocalPosition = from.LocalPosition;
            to.LocalRotation = from.LocalRotation;
            to.LocalScale = from.LocalScale;
            var components = original.Components;
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c is Transform || c.IsDestroyed)
                    continue;
                var cc = copy.AddComponent(c.GetType());
                map[c] = cc;
                pairs.Add((c, cc));
            }
            var children = from.Children;
            for (int i = 0; i < children.Count; i++)
                CreateTree(children[i].SceneObject, copy, world, map, pairs);
            copy.SetActive(original.ActiveSelf);
        }
        catch
        {
            if (parent is null)
                EngineObject.DestroyImmediate(copy);
            throw;
        }
        return copy;
    }

    private static void CopyMembers(Component original, Component copy, Dictionary<object, object> map)
    {
        var members = DataMemberTable.OfCached(original.GetType()).Copied;
        for (int i = 0; i < members.Length; i++)
        {
            var m = members[i];
            try
            {
                m.CopyTo(original, copy, map);
            }
            catch (Exception e)
            {
                var inner = e is System.Reflection.TargetInvocationException { InnerException: { } x } ? x : e;
                Log.Warning($"copy of '{original.Name}': {original.GetType().Name}.{m.Name} not copied: {inner.Message}");
            }
        }
    }
}
