using System.Numerics;

namespace Quarry.Platform.Graphics;

/// <summary>
/// Collects vertices and triangles for a procedural mesh. Triangles given with an outward hint are turned to face it,
/// so builders need not track winding by hand.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<Color> _colors = new();
    private readonly List<List<int>> _submeshes = [new()];
    private int _submesh;

    public int VertexCount => _positions.Count;
    public Color Color { get; set; } = Color.White;

    /// <summary>Later triangles go into this submesh, made as needed.</summary>
    public void UseSubmesh(int index)
    {
        while (_submeshes.Count <= index) _submeshes.Add(new List<int>());
        _submesh = index;
    }

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _positions.Add(position);
        _normals.Add(normal);
        _uvs.Add(uv);
        _colors.Add(Color);
        return _positions.Count - 1;
    }

    public Vector3 Position(int index) => _positions[index];

    public void AddTriangle(int a, int b, int c)
    {
        var list = _submeshes[_submesh];
        list.Add(a);
        list.Add(b);
        list.Add(c);
    }

    /// <summary>Adds the triangle wound so that its front faces along <paramref name="outward"/>.</summary>
    public void AddTriangle(int a, int b, int c, Vector3 outward)
    {
        var face = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
        if (Vector3.Dot(face, outward) < 0) (b, c) = (c, b);
        AddTriangle(a, b, c);
    }

    /// <summary>A flat quad from four corners in order around it, facing <paramref name="normal"/>.</summary>
    public void AddQuad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normal)
    {
        int a = AddVertex(p0, normal, new Vector2(0, 0));
        int b = AddVertex(p1, normal, new Vector2(0, 1));
        int c = AddVertex(p2, normal, new Vector2(1, 1));
        int d = AddVertex(p3, normal, new Vector2(1, 0));
        AddTriangle(a, b, c, normal);
        AddTriangle(a, c, d, normal);
    }

    /// <summary>A flat triangle with its own vertices, facing away from <paramref name="inside"/>: the faceted low-poly look.</summary>
    public void AddFacet(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 inside)
    {
        var normal = Vector3.Cross(p1 - p0, p2 - p0);
        if (Vector3.Dot(normal, (p0 + p1 + p2) / 3f - inside) < 0) { (p1, p2) = (p2, p1); normal = -normal; }
        normal = normal.LengthSquared() > 0 ? Vector3.Normalize(normal) : Vector3.UnitY;
        int a = AddVertex(p0, normal, new Vector2(p0.X, p0.Z));
        int b = AddVertex(p1, normal, new Vector2(p1.X, p1.Z));
        int c = AddVertex(p2, normal, new Vector2(p2.X, p2.Z));
        AddTriangle(a, b, c);
    }

    public Mesh Build(string name)
    {
        var mesh = new Mesh(name)
        {
            Vertices = _positions.ToArray(),
        };
        mesh.Normals = _normals.ToArray();
        mesh.Uv = _uvs.ToArray();
        mesh.Colors = _colors.ToArray();
        mesh.SubMeshCount = _submeshes.Count;
        for (int i = 0; i < _submeshes.Count; i++) mesh.SetTriangles(_submeshes[i].ToArray(), i);
        return mesh;
    }
}
