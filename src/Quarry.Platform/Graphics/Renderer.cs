using Quarry.Platform.Scene;

namespace Quarry.Platform.Graphics;

/// <summary>
/// Draws a mesh with a list of materials, one draw per material: material i draws submesh i, and materials beyond
/// the submesh count draw the last submesh. <see cref="SharedMaterials"/> are the assets themselves; the first read
/// of <see cref="Materials"/> gives this renderer copies of its own, so changing them affects it alone.
/// </summary>
public abstract class Renderer : Component
{
    private Material[] _materials = [];
    private bool _ownsMaterials;

    public Material[] SharedMaterials
    {
        get => (Material[])_materials.Clone();
        set
        {
            _materials = (Material[])value.Clone();
            _ownsMaterials = false;
        }
    }

    /// <summary>The first shared material; setting it replaces the first entry (or makes the list when empty).</summary>
    public Material? SharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            if (value is null) { _materials = []; return; }
            if (_materials.Length == 0) _materials = [value];
            else _materials[0] = value;
            _ownsMaterials = false;
        }
    }

    /// <summary>This renderer's own materials, copied from the shared ones on first read.</summary>
    [Transient]
    public Material[] Materials
    {
        get
        {
            MakeOwnMaterials();
            return (Material[])_materials.Clone();
        }
        set
        {
            _materials = (Material[])value.Clone();
            _ownsMaterials = true;
        }
    }

    /// <summary>This renderer's own first material, copied on first read; null when it has none.</summary>
    [Transient]
    public Material? Material
    {
        get
        {
            MakeOwnMaterials();
            return _materials.Length > 0 ? _materials[0] : null;
        }
        set
        {
            SharedMaterial = value;
            _ownsMaterials = value is not null;
        }
    }

    public bool CastShadows { get; set; } = true;
    public bool ReceiveShadows { get; set; } = true;

    public int MaterialCount => _materials.Length;

    /// <summary>The material in slot <paramref name="index"/> as it is now, shared or own; no copy is made.</summary>
    public Material GetDrawMaterial(int index) => _materials[index];

    /// <summary>The mesh this renderer draws this frame, or null.</summary>
    public abstract Mesh? DrawMesh { get; }

    /// <summary>The world-space box around the drawn mesh; empty at the node's position without one.</summary>
    public Bounds Bounds => DrawMesh is { } mesh
        ? mesh.Bounds.Transformed(Node.LocalToWorld)
        : new Bounds(Node.Position, default);

    /// <summary>True when the renderer would draw: enabled on an active object, with a mesh and a material.</summary>
    public bool IsVisible => IsActiveAndEnabled && _materials.Length > 0 && DrawMesh is { VertexCount: > 0 };

    protected internal override void OnEnable() => Scene.GetSystem<RenderWorld>().Add(this);

    protected internal override void OnDisable() => Scene.GetSystem<RenderWorld>().Remove(this);

    private void MakeOwnMaterials()
    {
        if (_ownsMaterials) return;
        for (int i = 0; i < _materials.Length; i++) _materials[i] = _materials[i].Copy(_materials[i].Name + " (Instance)");
        _ownsMaterials = true;
    }
}
