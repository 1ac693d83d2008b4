using Quarry.Platform.Scene;

namespace Quarry.Platform.Graphics;

/// <summary>
/// Holds the mesh an object's <see cref="MeshRenderer"/> draws. <see cref="SharedMesh"/> is the asset; the first read of
/// <see cref="Mesh"/> swaps in a copy of this object's own, which may then be changed without touching the asset.
/// </summary>
public sealed class MeshFilter : Component
{
    private Mesh? _sharedMesh;
    private bool _ownsMesh;

    public Mesh? SharedMesh
    {
        get => _sharedMesh;
        set
        {
            _sharedMesh = value;
            _ownsMesh = false;
        }
    }

    /// <summary>This object's own mesh, copied from the shared one on first read; null when there is none.</summary>
    [Transient]
    public Mesh? Mesh
    {
        get
        {
            if (!_ownsMesh && _sharedMesh is not null)
            {
                _sharedMesh = _sharedMesh.Copy(_sharedMesh.Name + " (Instance)");
                _ownsMesh = true;
            }
            return _sharedMesh;
        }
        set
        {
            _sharedMesh = value;
            _ownsMesh = value is not null;
        }
    }
}
