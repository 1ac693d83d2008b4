namespace Quarry.Platform.Graphics;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on its own object.</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? _filter;

    public override Mesh? DrawMesh
    {
        get
        {
            if (_filter is null || _filter.IsDestroyed) _filter = Object.GetComponent<MeshFilter>();
            return _filter?.SharedMesh;
        }
    }
}
