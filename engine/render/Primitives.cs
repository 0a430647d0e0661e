using System.Numerics;

namespace PigGuard.Engine;

public enum PrimitiveType
{
    Box,
    Sphere,
    Cylinder,
    Capsule,
    Quad,
}

/// <summary>
/// The built-in meshes, all centred on their origin: a 1 x 1 x 1 box, a sphere of diameter 1, a cylinder and
/// a capsule of diameter 1 and height 2 along y, and a 1 x 1 quad in the x/y plane facing -z (towards a
/// camera that looks along +z). Each call makes a new mesh that the caller may edit.
/// </summary>
public static class Primitives
{
    // The box: 24 vertices, four per face. Vertices 0-7 are the eight corners once each; 8-23 repeat them so
    // that corner k also sits at the indices of CornerIndices[k]. Editing code relies on this layout.
    private static readonly Vector3[] _corners =
    [
        new(0.5f, -0.5f, 0.5f), new(-0.5f, -0.5f, 0.5f), new(0.5f, 0.5f, 0.5f), new(-0.5f, 0.5f, 0.5f),
        new(0.5f, 0.5f, -0.5f), new(-0.5f, 0.5f, -0.5f), new(0.5f, -0.5f, -0.5f), new(-0.5f, -0.5f, -0.5f),
    ];

    // corner of each of the 24 box vertices; every run of four is one face
    private static readonly int[] _boxCornerOf = [0, 1, 2, 3, 4, 5, 6, 7, 2, 3, 4, 5, 6, 0, 1, 7, 1, 3, 5, 7, 6, 4, 2, 0];

    /// <summary>For each box corner 0..7, the three vertex indices where it occurs.</summary>
    public static readonly IReadOnlyList<int[]> BoxCornerIndices =
    [
        [0, 13, 23], [1, 14, 16], [2, 8, 22], [3, 9, 17], [4, 10, 21], [5, 11, 18], [6, 12, 20], [7, 15, 19],
    ];

    public static Mesh Create(PrimitiveType type) => type switch
    {
        PrimitiveType.Box => CreateBox(),
        PrimitiveType.Sphere => CreateSphere(),
        PrimitiveType.Cylinder => CreateCylinder(),
        PrimitiveType.Capsule => CreateCapsule(),
        PrimitiveType.Quad => CreateQuad(),
        _ => throw new ArgumentOutOfRangeException(nameof(type)),
    };

    /// <summary>The mesh of a built-in name ("Box", "Cube", "Sphere", "Cylinder", "Capsule", "Quad"), or null.</summary>
    public static Mesh? FromName(string name) => name.ToLowerInvariant() switch
    {
        "box" or "cube" => CreateBox(),
        "sphere" => CreateSphere(),
        "cylinder" => CreateCylinder(),
        "capsule" => CreateCapsule(),
        "quad" => CreateQuad(),
        _ => null,
    };

    /// <summary>A scene object with a mesh filter holding the primitive and a mesh renderer with a new material.</summary>
    public static SceneObject CreateObject(PrimitiveType type, string? name = null, World? world = null)
    {
        var obj = world is null ? new SceneObject(name ?? type.ToString()) : new SceneObject(name ?? type.ToString(), world);
        obj.AddComponent<MeshFilter>().SharedMesh = Create(type);
        obj.AddComponent<MeshRenderer>().SharedMaterial = new Material(type.ToString());
        return obj;
    }

    public static Mesh CreateBox()
    {
        var vertices = new Vector3[24];
        var normals = new Vector3[24];
        var uv = new Vector2[24];
        var triangles = new List<int>(36);
        for (int face = 0; face < 6; face++)
        {
            int first = face * 4;
            var center = Vector3.Zero;
            for (int i = 0; i < 4; i++)
                center += _corners[_boxCornerOf[first + i]] * 0.25f;
            // the face centre of a unit box is half a unit along its outward normal
            var normal = Vector3.Normalize(center);
            for (int i = 0; i < 4; i++)
            {
                var p = _corners[_boxCornerOf[first + i]];
                vertices[first + i] = p;
                normals[first + i] = normal;
                uv[first + i] = FaceUv(p, normal);
            }
            AddQuad(triangles, vertices, first, normal);
        }
        var mesh = new Mesh("Box");
        mesh.SetGeometry(vertices, normals, uv, triangles.ToArray());
        return mesh;
    }

    public static Mesh CreateQuad()
    {
        Vector3[] v = [new(-0.5f, -0.5f, 0f), new(0.5f, -0.5f, 0f), new(-0.5f, 0.5f, 0f), new(0.5f, 0.5f, 0f)];
        var n = Enumerable.Repeat(-Vector3.UnitZ, 4).ToArray();
        Vector2[] uv = [new(0, 0), new(1, 0), new(0, 1), new(1, 1)];
        var triangles = new List<int>(6);
        AddQuad(triangles, v, 0, -Vector3.UnitZ);
        var mesh = new Mesh("Quad");
        mesh.SetGeometry(v, n, uv, triangles.ToArray());
        return mesh;
    }

    public static Mesh CreateSphere(int segments = 24, int rings = 16)
    {
        var b = new LatheBuilder(segments);
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            b.AddRing(-0.5f * MathF.Cos(phi), 0.5f * MathF.Sin(phi), new Vector2(MathF.Sin(phi), -MathF.Cos(phi)), (float)r / rings);
        }
        return b.Build("Sphere");
    }

    public static Mesh CreateCapsule(int segments = 24, int capRings = 8)
    {
        var b = new LatheBuilder(segments);
        for (int r = 0; r <= capRings; r++)
        {
            float phi = MathF.PI * 0.5f * r / capRings;
            b.AddRing(-0.5f - 0.5f * MathF.Cos(phi), 0.5f * MathF.Sin(phi), new Vector2(MathF.Sin(phi), -MathF.Cos(phi)), 0.25f * r / capRings);
        }
        for (int r = 0; r <= capRings; r++)
        {
            float phi = MathF.PI * 0.5f * r / capRings;
            b.AddRing(0.5f + 0.5f * MathF.Sin(phi), 0.5f * MathF.Cos(phi), new Vector2(MathF.Cos(phi), MathF.Sin(phi)), 0.75f + 0.25f * r / capRings);
        }
        return b.Build("Capsule");
    }

    public static Mesh CreateCylinder(int segments = 24)
    {
        var b = new LatheBuilder(segments);
        // flat caps need their own rings so that the rim has a sharp edge
        b.AddRing(-1f, 0f, new Vector2(0f, -1f), 0f);
        b.AddRing(-1f, 0.5f, new Vector2(0f, -1f), 0f);
        b.AddRing(-1f, 0.5f, new Vector2(1f, 0f), 0f);
        b.AddRing(1f, 0.5f, new Vector2(1f, 0f), 1f);
        b.AddRing(1f, 0.5f, new Vector2(0f, 1f), 1f);
        b.AddRing(1f, 0f, new Vector2(0f, 1f), 1f);
        return b.Build("Cylinder");
    }

    private static Vector2 FaceUv(Vector3 p, Vector3 n)
    {
        if (MathF.Abs(n.X) > 0.5f)
            return new Vector2(p.Z * -MathF.Sign(n.X) + 0.5f, p.Y + 0.5f);
        if (MathF.Abs(n.Y) > 0.5f)
            return new Vector2(p.X + 0.5f, p.Z * -MathF.Sign(n.Y) + 0.5f);
        return new Vector2(p.X * MathF.Sign(-n.Z) + 0.5f, p.Y + 0.5f);
    }

    /// <summary>Two triangles over the four vertices at <paramref name="first"/>, wound so that they face <paramref name="normal"/>.</summary>
    private static void AddQuad(List<int> triangles, Vector3[] v, int first, Vector3 normal)
    {
        // order the four points around their centre, then fan
        var center = (v[first] + v[first + 1] + v[first + 2] + v[first + 3]) * 0.25f;
        var axisU = Vector3.Normalize(v[first] - center);
        var axisV = Vector3.Cross(normal, axisU);
        var order = Enumerable.Range(first, 4)
            .OrderBy(i => MathF.Atan2(Vector3.Dot(v[i] - center, axisV), Vector3.Dot(v[i] - center, axisU)))
            .ToArray();
        AddTriangle(triangles, v, order[0], order[1], order[2], normal);
        AddTriangle(triangles, v, order[0], order[2], order[3], normal);
    }

    private static void AddTriangle(List<int> triangles, Vector3[] v, int a, int b, int c, Vector3 normal)
    {
        if (Vector3.Dot(Vector3.Cross(v[b] - v[a], v[c] - v[a]), normal) < 0)
            (b, c) = (c, b);
        triangles.Add(a);
        triangles.Add(b);
        triangles.Add(c);
    }

    /// <summary>Builds a surface of revolution about y from rings (height, radius, normal in the (radial, y) plane).</summary>
    private sealed class LatheBuilder(int segments)
    {
        private readonly List<Vector3> _v = new();
        private readonly List<Vector3> _n = new();
        private readonly List<Vector2> _uv = new();
        private int _rings;

        public void AddRing(float y, float radius, Vector2 normal, float v)
        {
            for (int s = 0; s <= segments; s++)
            {
                float a = MathF.Tau * s / segments;
                float cx = MathF.Cos(a), cz = MathF.Sin(a);
                _v.Add(new Vector3(cx * radius, y, cz * radius));
                var n = new Vector3(cx * normal.X, normal.Y, cz * normal.X);
                _n.Add(n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY);
                _uv.Add(new Vector2((float)s / segments, v));
            }
            _rings++;
        }

        public Mesh Build(string name)
        {
            int row = segments + 1;
            var t = new List<int>();
            for (int r = 0; r + 1 < _rings; r++)
            {
                for (int s = 0; s < segments; s++)
                {
                    int a = r * row + s, b = a + 1, c = a + row, d = c + 1;
                    AddFacing(t, a, c, b);
                    AddFacing(t, b, c, d);
                }
            }
            var mesh = new Mesh(name);
            mesh.SetGeometry(_v.ToArray(), _n.ToArray(), _uv.ToArray(), t.ToArray());
            return mesh;
        }

        private void AddFacing(List<int> t, int a, int b, int c)
        {
            var cross = Vector3.Cross(_v[b] - _v[a], _v[c] - _v[a]);
            if (cross.LengthSquared() < 1e-12f)
                return; // collapsed at a pole
            var outward = _n[a] + _n[b] + _n[c];
            if (Vector3.Dot(cross, outward) < 0)
                (b, c) = (c, b);
            t.Add(a);
            t.Add(b);
            t.Add(c);
        }
    }
}
