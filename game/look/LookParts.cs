using System.Numerics;
using PigGuard.Engine;

/// <summary>Builds the meshes that decorations are made of: one shared mesh per shape, plain lit materials.</summary>
internal static class LookParts
{
    private static readonly Dictionary<PrimitiveType, Mesh> _meshes = new();

    /// <summary>A mesh of <paramref name="type"/> shared by every decoration (none of them edits its mesh).</summary>
    public static Mesh Shared(PrimitiveType type)
    {
        lock (_meshes)
        {
            if (!_meshes.TryGetValue(type, out var mesh))
                _meshes[type] = mesh = Primitives.Create(type);
            return mesh;
        }
    }

    /// <summary>A child of <paramref name="parent"/> showing <paramref name="type"/> in <paramref name="material"/>, placed in its parent's space.</summary>
    public static SceneObject Add(Transform parent, string name, PrimitiveType type, Material material,
        Vector3 localPosition, Vector3 localScale, Vector3 eulerDegrees = default)
    {
        var obj = new SceneObject(name, parent.SceneObject.World);
        obj.Layer = parent.SceneObject.Layer;
        obj.Transform.SetParent(parent, false);
        obj.Transform.LocalPosition = localPosition;
        obj.Transform.LocalScale = localScale;
        obj.Transform.LocalRotation = Rotations.Euler(eulerDegrees);
        obj.AddComponent<MeshFilter>().SharedMesh = Shared(type);
        obj.AddComponent<MeshRenderer>().SharedMaterial = material;
        return obj;
    }
}
