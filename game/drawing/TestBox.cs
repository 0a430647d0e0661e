using System.Numerics;
using PigGuard.Engine;

/// <summary>A trial box: stretched between two markers every frame, with its first corner pinned to the world origin.</summary>
public sealed class TestBox : Behaviour
{
    // the three vertices of the 24-vertex box that share its first corner
    private static readonly int[] _firstCorner = { 0, 13, 23 };

    public Transform? Transform1;
    public Transform? Transform2;
    public MeshFilter? M1;
    public MeshFilter? M2;
    public MeshFilter? M;

    protected override void Update()
    {
        var a = Transform1!.Position;
        var b = Transform2!.Position;
        Transform.Rotation = Rotations.LookRotation(a - b, Vector3.UnitY);
        Transform.Position = a.Midpoint(b);
        Transform.LocalScale = Transform.LocalScale.SetZ(Vector3.Distance(a, b));

        var mesh = M!.Mesh!;
        var vertices = mesh.Vertices;
        var origin = Transform.InverseTransformPoint(Vector3.Zero);
        foreach (int v in _firstCorner)
            vertices[v] = origin;
        mesh.Vertices = vertices;
    }
}
