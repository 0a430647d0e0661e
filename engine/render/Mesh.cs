using System.Numerics;

namespace PigGuard.Engine;

/// <summary>
/// Triangle geometry on the CPU: vertices, normals, texture coordinates and triangle indices (three per
/// triangle, counter-clockwise seen from outside in the sense that cross(b - a, c - a) points outwards).
/// The array properties hand out copies; assign an edited array back to change the mesh. Every change
/// bumps <see cref="Version"/>, and the backend uploads the new data before the next draw.
/// At most 65,535 vertices per mesh.
/// </summary>
public sealed class Mesh
{
    public const int MaxVertices = 65535;

    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uv = [];
    private int[] _triangles = [];

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    /// <summary>Counts changes; the backend compares it with what it uploaded.</summary>
    public int Version { get; private set; }

    /// <summary>Bumped when the number of vertices or the triangles change (the GPU buffers must be rebuilt).</summary>
    internal int LayoutVersion { get; private set; }

    public int VertexCount => _vertices.Length;

    /// <summary>A copy of the positions (local space).</summary>
    public Vector3[] Vertices
    {
        get => (Vector3[])_vertices.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length > MaxVertices)
                throw new ArgumentException($"a mesh holds at most {MaxVertices} vertices", nameof(value));
            if (value.Length != _vertices.Length)
            {
                LayoutVersion++;
                _normals = Resize(_normals, value.Length);
                _uv = Resize(_uv, value.Length);
            }
            _vertices = (Vector3[])value.Clone();
            Version++;
        }
    }

    /// <summary>A copy of the normals, one per vertex.</summary>
    public Vector3[] Normals
    {
        get => (Vector3[])_normals.Clone();
        set
        {
            RequireVertexCount(value);
            _normals = (Vector3[])value.Clone();
            Version++;
        }
    }

    /// <summary>A copy of the texture coordinates, one per vertex (origin at the texture's bottom-left).</summary>
    public Vector2[] Uv
    {
        get => (Vector2[])_uv.Clone();
        set
        {
            RequireVertexCount(value);
            _uv = (Vector2[])value.Clone();
            Version++;
        }
    }

    /// <summary>A copy of the triangle indices (three per triangle).</summary>
    public int[] Triangles
    {
        get => (int[])_triangles.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length % 3 != 0)
                throw new ArgumentException("triangle indices come in threes", nameof(value));
            foreach (int i in value)
                if ((uint)i >= (uint)_vertices.Length)
                    throw new ArgumentOutOfRangeException(nameof(value), $"index {i} outside the {_vertices.Length} vertices");
            _triangles = (int[])value.Clone();
            LayoutVersion++;
            Version++;
        }
    }

    // read-only views for the backend, without copies
    internal ReadOnlySpan<Vector3> VertexSpan => _vertices;

    internal ReadOnlySpan<Vector3> NormalSpan => _normals;

    internal ReadOnlySpan<Vector2> UvSpan => _uv;

    internal ReadOnlySpan<int> TriangleSpan => _triangles;

    /// <summary>The backend's upload of this mesh (null until first drawn).</summary>
    internal object? GpuHandle { get; set; }

    /// <summary>Sets all arrays at once (normals and texture coordinates may be null: zero).</summary>
    public void SetGeometry(Vector3[] vertices, Vector3[]? normals, Vector2[]? uv, int[] triangles)
    {
        _triangles = [];
        Vertices = vertices;
        Normals = normals ?? new Vector3[vertices.Length];
        Uv = uv ?? new Vector2[vertices.Length];
        Triangles = triangles;
    }

    /// <summary>Normals from the triangles: each vertex gets the normalised sum of the faces it belongs to.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        for (int t = 0; t + 2 < _triangles.Length; t += 3)
        {
            int a = _triangles[t], b = _triangles[t + 1], c = _triangles[t + 2];
            var face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            n[a] += face;
            n[b] += face;
            n[c] += face;
        }
        for (int i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        _normals = n;
        Version++;
    }

    /// <summary>Smallest and largest corner of the vertices (zero for an empty mesh).</summary>
    public (Vector3 Min, Vector3 Max) GetBounds()
    {
        if (_vertices.Length == 0)
            return (Vector3.Zero, Vector3.Zero);
        Vector3 min = _vertices[0], max = _vertices[0];
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        return (min, max);
    }

    /// <summary>An independent copy with its own arrays (drawn through its own upload).</summary>
    public Mesh Clone()
    {
        var copy = new Mesh(Name);
        copy.SetGeometry(_vertices, _normals, _uv, _triangles);
        return copy;
    }

    private void RequireVertexCount<T>(T[] value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (value.Length != _vertices.Length)
            throw new ArgumentException($"expected {_vertices.Length} entries, one per vertex, got {value.Length}", nameof(value));
    }

    private static T[] Resize<T>(T[] array, int length)
    {
        var copy = new T[length];
        Array.Copy(array, copy, Math.Min(array.Length, length));
        return copy;
    }
}
