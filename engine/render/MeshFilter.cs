namespace PigGuard.Engine;

/// <summary>Holds the mesh its object's <see cref="MeshRenderer"/> draws.</summary>
public sealed class MeshFilter : Component
{
    private Mesh? _shared;
    private bool _ownsMesh;

    /// <summary>The mesh as assigned, possibly shared with other filters.</summary>
    public Mesh? SharedMesh
    {
        get => _shared;
        set
        {
            _shared = value;
            _ownsMesh = false;
        }
    }

    /// <summary>
    /// This filter's own mesh: the first read copies a shared mesh so that edits reach this object only.
    /// Setting it makes the given mesh this filter's own.
    /// </summary>
    // a copy gets its own mesh from SharedMesh on first read; carrying this one over would share it
    [TemplateIgnore]
    public Mesh? Mesh
    {
        get
        {
            if (_shared is not null && !_ownsMesh)
            {
                _shared = _shared.Clone();
                _ownsMesh = true;
            }
            return _shared;
        }
        set
        {
            _shared = value;
            _ownsMesh = value is not null;
        }
    }
}
