namespace Pelloro.Engine.Rendering;

/// <summary>
/// Holds the mesh that a <see cref="MeshRenderer"/> on the same object draws. <see cref="Mesh"/> gives this
/// filter its own copy of a shared mesh on first read; <see cref="SharedMesh"/> is the mesh as assigned.
/// </summary>
public sealed class MeshFilter : Component
{
    [TemplateField] private Mesh? _mesh;

    // A copied object shares the source's mesh until it asks for its own.
    private bool _owned;

    public Mesh? SharedMesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            _owned = false;
        }
    }

    /// <summary>This filter's own mesh (a copy of the shared one, made on first read); setting it owns the given mesh.</summary>
    public Mesh? Mesh
    {
        get
        {
            if (!_owned && _mesh is not null)
            {
                _mesh = _mesh.Copy();
                _owned = true;
            }
            return _mesh;
        }
        set
        {
            _mesh = value;
            _owned = value is not null;
        }
    }
}
