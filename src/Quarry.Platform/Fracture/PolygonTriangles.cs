using System.Numerics;

namespace Quarry.Platform.Fracture;

/// <summary>
/// Turns one flat polygon into triangles. A convex one (every face of a convex solid, and most caps) is a fan from
/// its first corner; a concave one, such as a cap left by cutting a mesh that is not convex, is cut into ears so that
/// no triangle reaches outside it.
/// </summary>
public static class PolygonTriangles
{
    /// <summary>
    /// Adds the triangles of the flat polygon with the corners <paramref name="outline"/>, in order round its edge, as
    /// indices into it; they turn the way the outline does.
    /// </summary>
    public static void Fill(IReadOnlyList<Vector3> outline, List<int> into)
    {
        var corners = new int[outline.Count];
        for (int i = 0; i < corners.Length; i++) corners[i] = i;
        Fill(corners, i => outline[i], into);
    }

    /// <summary>Adds the triangles of a piece's face, as corner vertex indices, to <paramref name="into"/>.</summary>
    internal static void Fill(ReadOnlySpan<int> corners, List<CutSolid.Vertex> vertices, List<Vector3> points, List<int> into) =>
        Fill(corners, vertex => points[vertices[vertex].Point], into);

    private static void Fill(ReadOnlySpan<int> corners, Func<int, Vector3> at, List<int> into)
    {
        if (corners.Length < 3) return;
        var normal = Normal(corners, at);
        if (corners.Length == 3 || IsConvex(corners, normal, at)) Fan(corners, into);
        else Ears(corners, normal, at, into);
    }

    /// <summary>Newell's normal of the polygon: its area vector made unit, sound for concave outlines too.</summary>
    internal static Vector3 Normal(ReadOnlySpan<int> corners, Func<int, Vector3> at)
    {
        var normal = Vector3.Zero;
        for (int i = 0; i < corners.Length; i++)
        {
            Vector3 a = at(corners[i]), b = at(corners[(i + 1) % corners.Length]);
            normal += new Vector3((a.Y - b.Y) * (a.Z + b.Z), (a.Z - b.Z) * (a.X + b.X), (a.X - b.X) * (a.Y + b.Y));
        }
        return normal.LengthSquared() > 0 ? Vector3.Normalize(normal) : normal;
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

    // Cuts off one ear after another: a corner turning with the outline whose triangle holds no other corner. A corner
    // in line with its neighbours, or on top of one (a cut through a corner leaves two at one spot), is no ear; once
    // only such corners are left, one of them goes with a triangle of no area, which keeps the outline whole.
    private static void Ears(ReadOnlySpan<int> corners, Vector3 normal, Func<int, Vector3> at, List<int> into)
    {
        var left = new List<int>(corners.ToArray());
        while (left.Count > 3)
        {
            int ear = FindEar(left, normal, at);
            if (ear < 0) ear = FindInLine(left, normal, at);
            // An outline that folds on itself may have neither: what remains is fanned, which still closes it.
            if (ear < 0) break;
            into.Add(left[(ear + left.Count - 1) % left.Count]);
            into.Add(left[ear]);
            into.Add(left[(ear + 1) % left.Count]);
            left.RemoveAt(ear);
        }
        Fan(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(left), into);
    }

    private static int FindEar(List<int> left, Vector3 normal, Func<int, Vector3> at)
    {
        for (int i = 0; i < left.Count; i++)
        {
            Vector3 a = at(left[(i + left.Count - 1) % left.Count]), b = at(left[i]), c = at(left[(i + 1) % left.Count]);
            if (Bends(a, b, c, normal) <= 0) continue;
            bool empty = true;
            foreach (int other in left)
            {
                var p = at(other);
                if (p != a && p != b && p != c && Inside(p, a, b, c, normal)) { empty = false; break; }
            }
            if (empty) return i;
        }
        return -1;
    }

    private static int FindInLine(List<int> left, Vector3 normal, Func<int, Vector3> at)
    {
        for (int i = 0; i < left.Count; i++)
            if (Bends(at(left[(i + left.Count - 1) % left.Count]), at(left[i]), at(left[(i + 1) % left.Count]), normal) == 0) return i;
        return -1;
    }

    private static bool Inside(Vector3 p, Vector3 a, Vector3 b, Vector3 c, Vector3 normal) =>
        Turn(a, b, p, normal) >= 0 && Turn(b, c, p, normal) >= 0 && Turn(c, a, p, normal) >= 0;
}
