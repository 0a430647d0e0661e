using System.Numerics;

namespace PigGuard.Engine;

/// <summary>
/// Draws the mesh of its object's <see cref="MeshFilter"/> with one material per slot (every slot draws the
/// whole mesh). <see cref="SharedMaterials"/> are the materials as assigned; reading <see cref="Materials"/>
/// or <see cref="Material"/> first replaces them by copies owned by this renderer, so that changing them
/// changes this object only.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    private Material?[] _materials = [];
    private bool _ownsMaterials;
    private MeshFilter? _filter;

    /// <summary>The slots as assigned (copied array; the materials themselves are shared).</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])_materials.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _materials = (Material?[])value.Clone();
            _ownsMaterials = false;
        }
    }

    /// <summary>The first slot as assigned; setting it keeps the other slots.</summary>
    public Material? SharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            if (_materials.Length == 0)
                _materials = new Material?[1];
            else
                _materials = (Material?[])_materials.Clone();
            _materials[0] = value;
            _ownsMaterials = false;
        }
    }

    /// <summary>This renderer's own materials (copies made on first read). Setting fills the slots as given and owns them.</summary>
    // copies make their own from SharedMaterials on first read; carrying these over would share them
    [TemplateIgnore]
    public Material?[] Materials
    {
        get
        {
            MakeOwnCopies();
            return (Material?[])_materials.Clone();
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _materials = (Material?[])value.Clone();
            _ownsMaterials = true;
        }
    }

    /// <summary>This renderer's own first material.</summary>
    [TemplateIgnore]
    public Material? Material
    {
        get
        {
            MakeOwnCopies();
            return _materials.Length > 0 ? _materials[0] : null;
        }
        set
        {
            MakeOwnCopies();
            if (_materials.Length == 0)
                _materials = new Material?[1];
            _materials[0] = value;
        }
    }

    public int MaterialCount => _materials.Length;

    internal override void Draw(IGraphicsBackend backend, in CameraView view)
    {
        if (_filter is null || _filter.IsDestroyed)
            _filter = GetComponent<MeshFilter>();
        var mesh = _filter?.SharedMesh;
        if (mesh is null || mesh.VertexCount == 0 || _materials.Length == 0)
            return;
        Matrix4x4 world = Transform.LocalToWorldMatrix;
        foreach (var m in _materials)
            if (m is not null)
                backend.DrawMesh(mesh, m, world);
    }

    private void MakeOwnCopies()
    {
        if (_ownsMaterials)
            return;
        var copies = new Material?[_materials.Length];
        for (int i = 0; i < copies.Length; i++)
            copies[i] = _materials[i] is { } m ? new Material(m) : null;
        _materials = copies;
        _ownsMaterials = true;
    }
}
