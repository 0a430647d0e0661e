/*
 * Keeps raylib's copy of an engine mesh in step with its source. Sync compares two version
 * numbers: a changed layout version frees and rebuilds the whole copy, while a changed version
 * alone refills the existing buffers. The CPU arrays stay in _mesh after the upload so that later
 * refills can reuse them. The owner is held weakly, so this copy does not keep the mesh alive, and
 * the memory is freed only through Unload.
 */
using System.Numerics;
using Raylib_cs;

namespace PigGuard.Engine;

/// <summary>The uploaded copy of a <see cref="Mesh"/>, refreshed when the mesh's version moves.</summary>
internal sealed unsafe class GpuMesh
{
    private Raylib_cs.Mesh _mesh;
    private int _layoutVersion = -1;
    private int _version = -1;

    public GpuMesh(PigGuard.Engine.Mesh owner) => Owner = new WeakReference<PigGuard.Engine.Mesh>(owner);

    public WeakReference<PigGuard.Engine.Mesh> Owner { get; }

    public bool Uploaded => _mesh.VaoId != 0;

    public ref Raylib_cs.Mesh Native => ref _mesh;

    /// <summary>Makes the GPU copy match <paramref name="mesh"/>; false when it has nothing to draw.</summary>
    public bool Sync(PigGuard.Engine.Mesh mesh)
    {
        if (mesh.TriangleSpan.Length == 0 || mesh.VertexCount == 0)
            return false;
        // Unload leaves both version fields as they were, so the Uploaded test is what forces a
        // rebuild after it.
        if (_layoutVersion != mesh.LayoutVersion || !Uploaded)
        {
            Unload();
            Allocate(mesh);
            CopyAttributes(mesh);
            Raylib.UploadMesh(ref _mesh, true);
            _layoutVersion = mesh.LayoutVersion;
            _version = mesh.Version;
        }
        else if (_version != mesh.Version)
        {
            CopyAttributes(mesh);
            int n = mesh.VertexCount;
            // Buffers 0, 1 and 2 are raylib's positions, texture coordinates and normals; 100
            // vertices send 1200, 800 and 1200 bytes. Indices are not resent, so a triangle change
            // needs a new layout version.
            Raylib.UpdateMeshBuffer(_mesh, 0, _mesh.Vertices, n * 3 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(_mesh, 1, _mesh.TexCoords, n * 2 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(_mesh, 2, _mesh.Normals, n * 3 * sizeof(float), 0);
            _version = mesh.Version;
        }
        return true;
    }

    public void Unload()
    {
        // The Vertices test also catches arrays that were allocated but got no vertex array
        // object.
        if (_mesh.VaoId != 0 || _mesh.Vertices != null)
            Raylib.UnloadMesh(_mesh); // frees the CPU arrays too: they came from raylib's allocator
        _mesh = default;
    }

    private void Allocate(PigGuard.Engine.Mesh mesh)
    {
        int n = mesh.VertexCount;
        int indices = mesh.TriangleSpan.Length;
        _mesh = new Raylib_cs.Mesh { VertexCount = n, TriangleCount = indices / 3 };
        _mesh.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        _mesh.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        _mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        _mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(indices * sizeof(ushort)));
        var tri = mesh.TriangleSpan;
        for (int i = 0; i < indices; i++)
            _mesh.Indices[i] = (ushort)tri[i];
    }

    private void CopyAttributes(PigGuard.Engine.Mesh mesh)
    {
        int n = mesh.VertexCount;
        mesh.VertexSpan.CopyTo(new Span<Vector3>(_mesh.Vertices, n));
        mesh.NormalSpan.CopyTo(new Span<Vector3>(_mesh.Normals, n));
        mesh.UvSpan.CopyTo(new Span<Vector2>(_mesh.TexCoords, n));
    }
}
