/*
 * Builds each shape in code with a fresh MeshBuilder, so no state passes between calls. Create
 * picks the method for a PrimitiveType; Sphere and Capsule share RoundedBody and differ only in
 * stretch and name. Vertices go in before the triangles that index them, and RoundedBody reads
 * their positions back to tell which way a face points.
 */
using System.Numerics;

namespace Quarry.Platform.Graphics;

/// <summary>
/// The built-in shapes, centred on the origin: a unit cube, a sphere of diameter 1, a cylinder and a capsule 2 tall
/// and 1 across (upright on Y), a 10 × 10 plane facing up, and a unit quad facing −Z (towards a camera looking along +Z).
/// </summary>
public static class PrimitiveMeshes
{
    private const int Segments = 24;
    /// <summary>
    /// Must stay even: RoundedBody takes row Rings / 2 as the equator, and an odd count would put
    /// that row above it.
    /// </summary>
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
        b.AddBox(Vector3.Zero, Vector3.One, Quaternion.Identity);
        return b.Build("Cube");
    }

    public static Mesh Quad()
    {
        var b = new MeshBuilder();
        b.AddQuad(new Vector3(-0.5f, -0.5f, 0), new Vector3(-0.5f, 0.5f, 0), new Vector3(0.5f, 0.5f, 0), new Vector3(0.5f, -0.5f, 0), -Vector3.UnitZ);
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
                // A row holds cells + 1 = 11 vertices, so the cell at x = 2, z = 1 starts at 13
                // and its corners in the next row are 24 and 25.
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
        var b = new MeshBuilder();
        b.AddCylinder(Vector3.Zero, Quaternion.Identity, 0.5f, 2f, Segments);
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
            // Rows up to the equator move up, later ones down. A capsule's row 8 goes in at +0.5
            // and −0.5, making 18 rows to the sphere's 17; the gap between the copies becomes the
            // straight wall.
            var copies = stretch > 0 && r == Rings / 2 ? new[] { stretch, -stretch } : new[] { r <= Rings / 2 ? stretch : -stretch };
            foreach (float offset in copies)
            {
                rows.Add(b.VertexCount);
                // The extra last vertex closes the ring with u = 1, so the texture does not run
                // backwards across the seam.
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
                // Takes the stretch back out to measure from the centre of the face's own half: y
                // = 0.7 on a capsule becomes 0.2.
                outward.Y = outward.Y > 0 ? outward.Y - stretch : outward.Y < 0 ? outward.Y + stretch : 0;
                // At a pole the whole row meets in one point, so one triangle of each pair has no
                // area and is skipped.
                if ((b.Position(a) - b.Position(a + 1)).LengthSquared() > 1e-10f) b.AddTriangle(a, a + 1, c + 1, outward);
                if ((b.Position(c) - b.Position(c + 1)).LengthSquared() > 1e-10f) b.AddTriangle(a, c + 1, c, outward);
            }
        return b.Build(name);
    }

    private static Vector3 Around(int segment) => MeshBuilder.Around(segment, Segments);
}
