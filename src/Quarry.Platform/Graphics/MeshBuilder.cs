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

    public void SetPosition(int index, Vector3 position) => _positions[index] = position;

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

    private static readonly (Vector3 Normal, Vector3 Up)[] BoxFaces =
    [
        (Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitX, Vector3.UnitY), (Vector3.UnitY, Vector3.UnitZ),
        (-Vector3.UnitY, Vector3.UnitZ), (Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitY),
    ];

    /// <summary>A box with flat faces, turned by <paramref name="rotation"/> about its centre.</summary>
    public void AddBox(Vector3 centre, Vector3 size, Quaternion rotation)
    {
        foreach (var (normal, up) in BoxFaces)
        {
            var right = Vector3.Cross(normal, up);
            var n = Vector3.Transform(normal, rotation);
            var face = centre + n * Along(normal, size) * 0.5f;
            var r = Vector3.Transform(right, rotation) * Along(right, size) * 0.5f;
            var u = Vector3.Transform(up, rotation) * Along(up, size) * 0.5f;
            AddQuad(face - r - u, face - r + u, face + r + u, face + r - u, n);
        }
    }

    /// <summary>A cylinder with smooth sides and flat caps, its axis along the rotated Y.</summary>
    public void AddCylinder(Vector3 centre, Quaternion rotation, float radius, float height, int segments)
    {
        var axis = Vector3.Transform(Vector3.UnitY, rotation);
        var half = axis * height * 0.5f;
        int side = VertexCount;
        for (int s = 0; s <= segments; s++)
        {
            var around = Vector3.Transform(Around(s, segments), rotation);
            var u = new Vector2((float)s / segments, 0);
            AddVertex(centre + around * radius - half, around, u);
            AddVertex(centre + around * radius + half, around, u + Vector2.UnitY);
        }
        for (int s = 0; s < segments; s++)
        {
            int i = side + s * 2;
            var outward = Position(i) + Position(i + 3) - 2 * centre;
            AddTriangle(i, i + 1, i + 3, outward);
            AddTriangle(i, i + 3, i + 2, outward);
        }
        foreach (float sign in new[] { 1f, -1f })
        {
            var normal = axis * sign;
            int middle = AddVertex(centre + half * sign, normal, new Vector2(0.5f, 0.5f));
            for (int s = 0; s <= segments; s++)
            {
                var local = Around(s, segments);
                AddVertex(centre + Vector3.Transform(local, rotation) * radius + half * sign, normal, new Vector2(0.5f + local.X * 0.5f, 0.5f + local.Z * 0.5f));
            }
            for (int s = 0; s < segments; s++) AddTriangle(middle, middle + 1 + s, middle + 2 + s, normal);
        }
    }

    /// <summary>A unit direction in the XZ plane, the given step of a full turn.</summary>
    public static Vector3 Around(int step, int steps)
    {
        float phi = MathF.Tau * step / steps;
        return new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
    }

    private static float Along(Vector3 axis, Vector3 size) => MathF.Abs(axis.X) * size.X + MathF.Abs(axis.Y) * size.Y + MathF.Abs(axis.Z) * size.Z;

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
