using System.Numerics;

namespace Quarry.Platform.Graphics;

/// <summary>
/// The built-in shapes, centred on the origin: a unit cube, a sphere of diameter 1, a cylinder and a capsule 2 tall
/// and 1 across (upright on Y), a 10 × 10 plane facing up, and a unit quad facing −Z (towards a camera looking along +Z).
/// </summary>
public static class PrimitiveMeshes
{
    private const int Segments = 24;
    private const int Rings = 16;

    public static Mesh Create(PrimitiveType type) => type switch
    {
        PrimitiveType.Cube => Cube(),
        PrimitiveType.Sphere => Sphere(),
        PrimitiveType.Cylinder => Cylinder(),
        PrimitiveType.Capsule => Capsule(),
        PrimitiveType.Plane => Plane(),
        PrimitiveType.Quad => Quad(),
        _ => throw new ArgumentOutOfRangeException(nameof(type)),
    };

    public static Mesh Cube()
    {
        var b = new MeshBuilder();
        foreach (var (normal, up) in new[]
                 {
                     (Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitX, Vector3.UnitY), (Vector3.UnitY, Vector3.UnitZ),
                     (-Vector3.UnitY, Vector3.UnitZ), (Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitY),
                 })
            AddFace(b, normal * 0.5f, Vector3.Cross(normal, up) * 0.5f, up * 0.5f, normal);
        return b.Build("Cube");
    }

    public static Mesh Quad()
    {
        var b = new MeshBuilder();
        AddFace(b, Vector3.Zero, Vector3.UnitX * 0.5f, Vector3.UnitY * 0.5f, -Vector3.UnitZ);
        return b.Build("Quad");
    }

    public static Mesh Plane()
    {
        const int cells = 10;
        var b = new MeshBuilder();
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
                b.AddVertex(new Vector3(x - cells / 2f, 0, z - cells / 2f), Vector3.UnitY, new Vector2((float)x / cells, (float)z / cells));
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                int i = z * (cells + 1) + x;
                b.AddTriangle(i, i + cells + 1, i + cells + 2, Vector3.UnitY);
                b.AddTriangle(i, i + cells + 2, i + 1, Vector3.UnitY);
            }
        return b.Build("Plane");
    }

    public static Mesh Sphere() => RoundedBody("Sphere", 0f);

    public static Mesh Capsule() => RoundedBody("Capsule", 0.5f);

    public static Mesh Cylinder()
    {
        const float radius = 0.5f, half = 1f;
        var b = new MeshBuilder();
        int side = b.VertexCount;
        for (int s = 0; s <= Segments; s++)
        {
            var around = Around(s);
            var u = new Vector2((float)s / Segments, 0);
            b.AddVertex(around * radius - Vector3.UnitY * half, around, u);
            b.AddVertex(around * radius + Vector3.UnitY * half, around, u + Vector2.UnitY);
        }
        for (int s = 0; s < Segments; s++)
        {
            int i = side + s * 2;
            var outward = Around(s) + Around(s + 1);
            b.AddTriangle(i, i + 1, i + 3, outward);
            b.AddTriangle(i, i + 3, i + 2, outward);
        }
        foreach (float sign in new[] { 1f, -1f })
        {
            var normal = Vector3.UnitY * sign;
            int centre = b.AddVertex(normal * half, normal, new Vector2(0.5f, 0.5f));
            for (int s = 0; s <= Segments; s++)
            {
                var around = Around(s);
                b.AddVertex(around * radius + normal * half, normal, new Vector2(0.5f + around.X * 0.5f, 0.5f + around.Z * 0.5f));
            }
            for (int s = 0; s < Segments; s++) b.AddTriangle(centre, centre + 1 + s, centre + 2 + s, normal);
        }
        return b.Build("Cylinder");
    }

    // A sphere of radius 0.5 whose upper and lower halves are pulled apart by twice the stretch: 0 gives a sphere.
    private static Mesh RoundedBody(string name, float stretch)
    {
        const float radius = 0.5f;
        var b = new MeshBuilder();
        var rows = new List<int>();
        // The equator appears twice when stretched, once for each half.
        for (int r = 0; r <= Rings; r++)
        {
            float theta = MathF.PI * r / Rings;
            var copies = stretch > 0 && r == Rings / 2 ? new[] { stretch, -stretch } : new[] { r <= Rings / 2 ? stretch : -stretch };
            foreach (float offset in copies)
            {
                rows.Add(b.VertexCount);
                for (int s = 0; s <= Segments; s++)
                {
                    var normal = new Vector3(MathF.Sin(theta) * Around(s).X, MathF.Cos(theta), MathF.Sin(theta) * Around(s).Z);
                    b.AddVertex(normal * radius + Vector3.UnitY * offset, normal, new Vector2((float)s / Segments, 1f - (float)r / Rings));
                }
            }
        }
        for (int row = 0; row + 1 < rows.Count; row++)
            for (int s = 0; s < Segments; s++)
            {
                int a = rows[row] + s, c = rows[row + 1] + s;
                var outward = (b.Position(a) + b.Position(c + 1)) * 0.5f;
                outward.Y = outward.Y > 0 ? outward.Y - stretch : outward.Y < 0 ? outward.Y + stretch : 0;
                if ((b.Position(a) - b.Position(a + 1)).LengthSquared() > 1e-10f) b.AddTriangle(a, a + 1, c + 1, outward);
                if ((b.Position(c) - b.Position(c + 1)).LengthSquared() > 1e-10f) b.AddTriangle(a, c + 1, c, outward);
            }
        return b.Build(name);
    }

    private static Vector3 Around(int segment)
    {
        float phi = MathF.Tau * segment / Segments;
        return new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
    }

    // A square face at centre, spanning ±right and ±up, facing normal.
    private static void AddFace(MeshBuilder b, Vector3 centre, Vector3 right, Vector3 up, Vector3 normal) =>
        b.AddQuad(centre - right - up, centre - right + up, centre + right + up, centre + right - up, normal);
}
