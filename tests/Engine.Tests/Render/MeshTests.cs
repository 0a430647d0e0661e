/*
 * Checks the built-in primitive shapes and the rules a Mesh applies to its data. Shape tests walk
 * the vertex, normal and triangle arrays to verify corner order, winding and size. The others show
 * that arrays are handed out as copies, that setters validate them, and that a MeshFilter makes a
 * private mesh when its Mesh property is first read.
 */
using System.Numerics;
using PigGuard.Engine;

namespace PigGuard.Engine.Tests.Render;

public sealed class MeshTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void The_box_lists_each_corner_once_in_its_first_eight_vertices_and_again_at_the_corner_table()
    {
        var v = Primitives.CreateBox().Vertices;
        Assert.Equal(24, v.Length);
        Assert.Equal(8, v.Take(8).Distinct().Count());
        // Row k lists the other places where corner k occurs. A box has 8 corners with one vertex
        // for each of the 3 faces that meet there, 24 in all, and the set proves that the rows
        // cover every index exactly once. Changing the vertex order in CreateBox breaks this
        // table.
        int[][] table = [[0, 13, 23], [1, 14, 16], [2, 8, 22], [3, 9, 17], [4, 10, 21], [5, 11, 18], [6, 12, 20], [7, 15, 19]];
        var seen = new HashSet<int>();
        for (int k = 0; k < 8; k++)
        {
            foreach (int i in table[k])
            {
                Assert.Equal(v[k], v[i]);
                Assert.True(seen.Add(i), $"vertex {i} listed twice");
            }
        }
        Assert.Equal(24, seen.Count);
        Assert.All(v, p => Assert.Equal(new Vector3(0.5f), Vector3.Abs(p)));
    }

    public static TheoryData<PrimitiveType> AllPrimitives() => new(Enum.GetValues<PrimitiveType>());

    [Theory]
    [MemberData(nameof(AllPrimitives))]
    public void Every_triangle_faces_outwards_and_agrees_with_its_normals(PrimitiveType type)
    {
        var mesh = Primitives.Create(type);
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var tri = mesh.Triangles;
        Assert.NotEmpty(tri);
        for (int t = 0; t < tri.Length; t += 3)
        {
            // The cross product of two edges gives the direction the winding faces, with a length
            // of twice the area. A zero length therefore means that two corners coincide or all
            // three lie on a line.
            var face = Vector3.Cross(v[tri[t + 1]] - v[tri[t]], v[tri[t + 2]] - v[tri[t]]);
            Assert.True(face.LengthSquared() > 0, $"{type}: triangle {t / 3} is degenerate");
            var centre = (v[tri[t]] + v[tri[t + 1]] + v[tri[t + 2]]) / 3f;
            // The sum is enough here, as only the sign of the dot product matters and not the
            // length of the normal.
            var normal = n[tri[t]] + n[tri[t + 1]] + n[tri[t + 2]];
            Assert.True(Vector3.Dot(face, normal) > 0, $"{type}: triangle {t / 3} is wound against its normals");
            // The solid shapes are convex around the origin, so an outward face points the same
            // way as its centre. A flat quad has no inside, so it is checked against its normals
            // alone.
            if (type != PrimitiveType.Quad)
                Assert.True(Vector3.Dot(face, centre) > 0, $"{type}: triangle {t / 3} faces inwards");
        }
    }

    /// <summary>
    /// Sizes are given as half extents, so a cylinder or capsule of 0.5 and 1 is 1 wide and 2 high.
    /// </summary>
    [Theory]
    [InlineData(PrimitiveType.Box, 0.5f, 0.5f)]
    [InlineData(PrimitiveType.Sphere, 0.5f, 0.5f)]
    [InlineData(PrimitiveType.Cylinder, 0.5f, 1f)]
    [InlineData(PrimitiveType.Capsule, 0.5f, 1f)]
    [InlineData(PrimitiveType.Quad, 0.5f, 0.5f)]
    public void Primitives_are_centred_with_the_documented_size(PrimitiveType type, float halfWidth, float halfHeight)
    {
        var (min, max) = Primitives.Create(type).GetBounds();
        Assert.Equal(halfWidth, max.X, 3);
        Assert.Equal(-halfWidth, min.X, 3);
        Assert.Equal(halfHeight, max.Y, 3);
        Assert.Equal(-halfHeight, min.Y, 3);
    }

    [Fact]
    public void Vertices_are_handed_out_as_copies_and_assigning_them_back_bumps_the_version()
    {
        var mesh = Primitives.CreateBox();
        var copy = mesh.Vertices;
        copy[0] = new Vector3(9, 9, 9);
        Assert.NotEqual(copy[0], mesh.Vertices[0]);
        int version = mesh.Version;
        // Editing the copy changes nothing until it is assigned back. That assignment is also what
        // raises the version, so code that changes vertices must go through the setter.
        mesh.Vertices = copy;
        Assert.Equal(new Vector3(9, 9, 9), mesh.Vertices[0]);
        Assert.True(mesh.Version > version);
    }

    [Fact]
    public void Bad_geometry_is_refused()
    {
        var mesh = Primitives.CreateQuad();
        Assert.Throws<ArgumentException>(() => mesh.Normals = new Vector3[3]);
        Assert.Throws<ArgumentException>(() => mesh.Triangles = [0, 1]);
        // Index 4 is the first one past the quad's four vertices. Assert.Throws wants the exact
        // exception type, so an index out of range has to stay distinct from an array of the wrong
        // length.
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.Triangles = [0, 1, 4]);
        Assert.Throws<ArgumentException>(() => mesh.Vertices = new Vector3[Mesh.MaxVertices + 1]);
    }

    [Fact]
    public void A_filter_copies_a_shared_mesh_on_first_use_so_edits_stay_with_its_object()
    {
        var shared = Primitives.CreateBox();
        var a = _t.Create("A").AddComponent<MeshFilter>();
        var b = _t.Create("B").AddComponent<MeshFilter>();
        a.SharedMesh = shared;
        b.SharedMesh = shared;

        // Reading Mesh replaces the filter's shared mesh with a copy, so SharedMesh returns that
        // copy afterwards as well. The other filter still sees the untouched corner.
        var own = a.Mesh!;
        var v = own.Vertices;
        v[0] = Vector3.Zero;
        own.Vertices = v;

        Assert.NotSame(shared, own);
        Assert.Same(own, a.Mesh);
        Assert.Same(own, a.SharedMesh);
        Assert.Equal(new Vector3(0.5f, -0.5f, 0.5f), b.SharedMesh!.Vertices[0]);
    }

    [Fact]
    public void Recalculated_normals_of_the_box_point_out_of_their_faces()
    {
        var mesh = Primitives.CreateBox();
        var before = mesh.Normals;
        mesh.RecalculateNormals();
        // The faces don't share vertices, so recalculation has nothing to average across an edge
        // and must give back the same flat normals.
        Assert.Equal(before, mesh.Normals);
    }
}
