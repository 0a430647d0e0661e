using System.Numerics;
using PigGuard.Engine;

/// <summary>One wall segment: a box stretched between two stroke samples, whose corners can be bent onto eight points.</summary>
public sealed class DrawBox : Behaviour
{
    private const int CornerCount = 8;

    // the three mesh vertices that share each corner of the 24-vertex box
    private static readonly int[][] _cornerVertices =
    {
        new[] { 0, 13, 23 },
        new[] { 1, 14, 16 },
        new[] { 2, 8, 22 },
        new[] { 3, 9, 17 },
        new[] { 4, 10, 21 },
        new[] { 5, 11, 18 },
        new[] { 6, 12, 20 },
        new[] { 7, 15, 19 },
    };

    public MeshFilter? Mesh;
    public int DebugIndex;
    public bool EnableGizmos;

    private Vector3[]? _targetPos;

    internal IReadOnlyList<Vector3>? TargetPositions => _targetPos;

    /// <summary>Stretches the box from <paramref name="startPos"/> to <paramref name="endPos"/> (world), its forward axis pointing back to the start.</summary>
    public void PlaceBox(Vector3 startPos, Vector3 endPos, float scaleFactor)
    {
        Transform.Rotation = Rotations.LookRotation(startPos - endPos, Vector3.UnitY);
        Transform.Position = startPos.Midpoint(endPos);
        Transform.LocalScale *= scaleFactor;
        Transform.LocalScale = Transform.LocalScale.SetZ(Vector3.Distance(startPos, endPos));
    }

    /// <summary>Moves the box's eight corners onto <paramref name="targetPos"/> (world positions).</summary>
    public void AttachFaces(Vector3[] targetPos)
    {
        Log.Info("alors ?");
        if (targetPos.Length != CornerCount)
            Log.Warning("Wrong number of vertices");
        var mesh = Mesh!.Mesh;
        if (mesh is null || mesh.VertexCount == 0)
        {
            Log.Info("podpsdpqq");
            return;
        }
        _targetPos = targetPos;
        var vertices = mesh.Vertices;
        int corners = Math.Min(CornerCount, targetPos.Length);
        for (int k = 0; k < corners; k++)
        {
            var local = Transform.InverseTransformPoint(targetPos[k]);
            foreach (int v in _cornerVertices[k])
            {
                if (v < vertices.Length)
                    vertices[v] = local;
            }
        }
        mesh.Vertices = vertices;
    }
}
