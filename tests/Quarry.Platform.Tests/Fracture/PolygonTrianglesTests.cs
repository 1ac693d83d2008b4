/*
 * Tests PolygonTriangles.Fill on concave outlines with doubled and collinear corners. Each outline
 * is laid in the ground plane and filled, then the triangles are checked for count, for facing and
 * for total area against the outline's own.
 */
using System.Numerics;
using Quarry.Platform.Fracture;

namespace Quarry.Platform.Tests.Fracture;

public class PolygonTrianglesTests
{
    // Outlines in the ground plane, turning anticlockwise seen from above. Repeated corners are separate vertices at
    // one spot, as a cut leaves them where it passes through a corner.
    public static TheoryData<string, float[]> Outlines => new()
    {
        { "a U with a doubled corner", [0, 0, 3, 0, 3, 3, 3, 3, 2, 3, 2, 1, 1, 1, 1, 3, 0, 3] },
        { "a U with corners in line along its foot", [0, 0, 1, 0, 2, 0, 3, 0, 3, 3, 2, 3, 2, 1, 1.5f, 1, 1, 1, 1, 3, 0, 3] },
        { "a comb with a doubled dent and corners in line", [0, 0, 4, 0, 4, 2, 3.5f, 2, 3, 1, 3, 1, 2.5f, 2, 2, 2, 1.5f, 1, 1, 2, 0.5f, 2, 0, 2, 0, 1] },
        { "an L with a corner doubled where the dent turns", [0, 0, 2, 0, 2, 1, 1, 1, 1, 1, 1, 2, 0, 2] },
    };

    [Theory]
    [MemberData(nameof(Outlines))]
    public void A_concave_outline_is_covered_once_by_triangles_facing_its_way(string outline, float[] xz)
    {
        // Seen from above (+Y), x then −z turns anticlockwise.
        var points = Enumerable.Range(0, xz.Length / 2).Select(i => new Vector3(xz[2 * i], 0, -xz[2 * i + 1])).ToList();
        var triangles = new List<int>();
        PolygonTriangles.Fill(points, triangles);

        // Doubled corners count as vertices: the first U has 9 points, so 7 triangles and 21
        // indices are expected.
        Assert.Equal((points.Count - 2) * 3, triangles.Count);
        float covered = 0;
        for (int i = 0; i < triangles.Count; i += 3)
        {
            float up = Vector3.Cross(points[triangles[i + 1]] - points[triangles[i]], points[triangles[i + 2]] - points[triangles[i]]).Y / 2;
            // Zero is allowed, since a doubled or collinear corner can force a triangle with no
            // area.
            Assert.True(up >= 0, $"{outline}: triangle {triangles[i]} {triangles[i + 1]} {triangles[i + 2]} is turned over");
            covered += up;
        }
        // An overlap adds to the sum and a gap takes from it, so the total must match the
        // outline's area.
        Assert.Equal(Area(xz), covered, 1e-5f);
    }

    /// <summary>
    /// Shoelace formula, positive for anticlockwise outlines. The L gives 2 + 1 + 1 + 2 = 6, halved
    /// to 3; its doubled corner adds 1·1 − 1·1 = 0.
    /// </summary>
    private static float Area(float[] xz)
    {
        float twice = 0;
        int n = xz.Length / 2;
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            twice += xz[2 * i] * xz[2 * j + 1] - xz[2 * j] * xz[2 * i + 1];
        }
        return twice / 2;
    }
}
