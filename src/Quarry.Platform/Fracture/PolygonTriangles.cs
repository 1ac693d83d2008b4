using System.Numerics;

namespace Quarry.Platform.Fracture;

/// <summary>
/// Turns one flat face of a piece into triangles. A convex face (every face of a convex solid, and most caps) is a fan
/// from its first corner; a concave cap, left by cutting a mesh that is not convex, is cut into ears so that no
/// triangle reaches outside it.
/// </summary>
internal static class PolygonTriangles
{
    /// <summary>Adds the triangles of the polygon, as corner vertex indices, to <paramref name="into"/>.</summary>
    public static void Fill(ReadOnlySpan<int> corners, List<CutSolid.Vertex> vertices, List<Vector3> points, List<int> into)
    {
        if (corners.Length < 3) return;
        var normal = Vector3.Zero;
        for (int i = 0; i < corners.Length; i++)
        {
            // Newell's normal: the polygon's area vector, sound for concave outlines too.
            Vector3 a = At(corners[i]), b = At(corners[(i + 1) % corners.Length]);
            normal += new Vector3((a.Y - b.Y) * (a.Z + b.Z), (a.Z - b.Z) * (a.X + b.X), (a.X - b.X) * (a.Y + b.Y));
        }
        if (normal.LengthSquared() > 0) normal = Vector3.Normalize(normal);
        if (corners.Length == 3 || IsConvex(corners, normal, At)) Fan(corners, into);
        else Ears(corners, normal, At, into);

        Vector3 At(int vertex) => points[vertices[vertex].Point];
    }

    private static void Fan(ReadOnlySpan<int> corners, List<int> into)
    {
        for (int i = 1; i + 1 < corners.Length; i++)
        {
            into.Add(corners[0]);
            into.Add(corners[i]);
            into.Add(corners[i + 1]);
        }
    }

    // Every turn along a convex outline bends the same way round the normal; a corner turning back is a dent. Corners
    // in line (a cut crossed a neighbouring face there) turn neither way.
    private static bool IsConvex(ReadOnlySpan<int> corners, Vector3 normal, Func<int, Vector3> at)
    {
        int n = corners.Length;
        for (int i = 0; i < n; i++)
            if (Bends(at(corners[i]), at(corners[(i + 1) % n]), at(corners[(i + 2) % n]), normal) < 0) return false;
        return true;
    }

    private static float Turn(Vector3 a, Vector3 b, Vector3 c, Vector3 normal) => Vector3.Dot(Vector3.Cross(b - a, c - b), normal);

    // The turn with rounding taken out: +1 with the outline, −1 against it, 0 for corners in line.
    private static int Bends(Vector3 a, Vector3 b, Vector3 c, Vector3 normal)
    {
        float turn = Turn(a, b, c, normal), scale = 1e-5f * (b - a).Length() * (c - b).Length();
        return turn > scale ? 1 : turn < -scale ? -1 : 0;
    }

    private static void Ears(ReadOnlySpan<int> corners, Vector3 normal, Func<int, Vector3> at, List<int> into)
    {
        var left = new List<int>(corners.ToArray());
        int guard = left.Count * left.Count;
        while (left.Count > 3 && guard-- > 0)
        {
            bool cut = false;
            for (int i = 0; i < left.Count && !cut; i++)
            {
                int a = left[(i + left.Count - 1) % left.Count], b = left[i], c = left[(i + 1) % left.Count];
                Vector3 pa = at(a), pb = at(b), pc = at(c);
                if (Bends(pa, pb, pc, normal) <= 0) continue;
                bool empty = true;
                foreach (int other in left)
                    if (other != a && other != b && other != c && Inside(at(other), pa, pb, pc, normal)) { empty = false; break; }
                if (!empty) continue;
                into.Add(a);
                into.Add(b);
                into.Add(c);
                left.RemoveAt(i);
                cut = true;
            }
            // An outline that folds on itself has no ear left: what remains is fanned, which still closes it.
            if (!cut) break;
        }
        Fan(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(left), into);
    }

    private static bool Inside(Vector3 p, Vector3 a, Vector3 b, Vector3 c, Vector3 normal) =>
        Turn(a, b, p, normal) >= 0 && Turn(b, c, p, normal) >= 0 && Turn(c, a, p, normal) >= 0;
}
