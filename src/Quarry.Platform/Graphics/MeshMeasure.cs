using System.Numerics;
using Quarry.Platform.Scene;

namespace Quarry.Platform.Graphics;

/// <summary>
/// Volumes of meshes and boxes around points, corners and whole object trees. The arithmetic is fixed to the last
/// rounding (single floats, summed in triangle order), so a piece measured twice, or by two callers, agrees exactly.
/// Nothing here allocates: meshes are read through their spans.
/// </summary>
public static class MeshMeasure
{
    /// <summary>Boxes whose size has a smaller squared length than this count as empty.</summary>
    public const float EmptySizeSquared = 9.99999944e-11f;

    /// <summary>
    /// The signed volume of the tetrahedron from the origin to the triangle, p1 · (p2 × p3) / 6: positive when the
    /// triangle winds counter-clockwise seen from the origin.
    /// </summary>
    public static float SignedVolumeOfTriangle(Vector3 p1, Vector3 p2, Vector3 p3)
    {
        float v321 = p3.X * p2.Y * p1.Z;
        float v231 = p2.X * p3.Y * p1.Z;
        float v312 = p3.X * p1.Y * p2.Z;
        float v132 = p1.X * p3.Y * p2.Z;
        float v213 = p2.X * p1.Y * p3.Z;
        float v123 = p1.X * p2.Y * p3.Z;
        return 1f / 6f * (-v321 + v231 + v312 - v132 - v213 + v123);
    }

    /// <summary>
    /// The enclosed volume in mesh units, whichever way the triangles wind: the absolute running sum of the triangles'
    /// signed volumes over all submeshes in order. Scale of any node is not applied; an open mesh gives what the sum gives.
    /// </summary>
    public static float Volume(Mesh mesh)
    {
        float sum = 0f;
        for (int submesh = 0; submesh < mesh.SubMeshCount; submesh++)
            sum = AddSignedVolumes(sum, mesh.VertexSpan, mesh.TriangleSpan(submesh));
        return MathF.Abs(sum);
    }

    /// <summary>The volume of raw geometry: <paramref name="triangles"/> holds three vertex indices per triangle.</summary>
    public static float Volume(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> triangles) =>
        MathF.Abs(AddSignedVolumes(0f, vertices, triangles));

    private static float AddSignedVolumes(float sum, ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> triangles)
    {
        for (int i = 0; i + 2 < triangles.Length; i += 3)
            sum += SignedVolumeOfTriangle(vertices[triangles[i]], vertices[triangles[i + 1]], vertices[triangles[i + 2]]);
        return sum;
    }

    /// <summary>Per coordinate: a when a &lt; b, else b (so a NaN in a gives b).</summary>
    public static Vector3 Min(Vector3 a, Vector3 b) =>
        new(a.X < b.X ? a.X : b.X, a.Y < b.Y ? a.Y : b.Y, a.Z < b.Z ? a.Z : b.Z);

    /// <summary>Per coordinate: a when a &gt; b, else b.</summary>
    public static Vector3 Max(Vector3 a, Vector3 b) =>
        new(a.X > b.X ? a.X : b.X, a.Y > b.Y ? a.Y : b.Y, a.Z > b.Z ? a.Z : b.Z);

    /// <summary>The smallest box around the points; no points give the zero box.</summary>
    public static Bounds BoundsOfPoints(ReadOnlySpan<Vector3> points)
    {
        if (points.IsEmpty) return default;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(-float.MaxValue);
        foreach (var point in points)
        {
            min = Min(point, min);
            max = Max(point, max);
        }
        var size = max - min;
        return new Bounds(min + size * 0.5f, size);
    }

    /// <summary>
    /// Writes the box's eight corners into <paramref name="corners"/>: x changes fastest, then z, then y, starting
    /// from the minimum corner and ending at the maximum.
    /// </summary>
    public static void Corners(Bounds box, Span<Vector3> corners)
    {
        if (corners.Length < 8) throw new ArgumentException("a box has eight corners", nameof(corners));
        Vector3 c = box.Center, e = box.Extents;
        for (int i = 0; i < 8; i++)
            corners[i] = new Vector3(
                (i & 1) == 0 ? c.X - e.X : c.X + e.X,
                (i & 4) == 0 ? c.Y - e.Y : c.Y + e.Y,
                (i & 2) == 0 ? c.Z - e.Z : c.Z + e.Z);
    }

    /// <summary>A point in <paramref name="from"/>'s local space, re-expressed in <paramref name="to"/>'s through world space.</summary>
    public static Vector3 TransformPoint(SceneNode from, Vector3 point, SceneNode to) =>
        to.InverseTransformPoint(from.TransformPoint(point));

    /// <summary>A box in <paramref name="from"/>'s local space as the smallest box in <paramref name="to"/>'s that holds its corners.</summary>
    public static Bounds TransformBounds(SceneNode from, SceneNode to, Bounds box)
    {
        Span<Vector3> corners = stackalloc Vector3[8];
        Corners(box, corners);
        for (int i = 0; i < 8; i++) corners[i] = TransformPoint(from, corners[i], to);
        return BoundsOfPoints(corners);
    }

    /// <summary>
    /// One box in the object's local space around the meshes of every <see cref="MeshFilter"/> on it and below it, in
    /// hierarchy order. Objects switched off count only with <paramref name="includeInactive"/>; with
    /// <paramref name="sharedMesh"/> the filters' shared meshes are measured, else their own copies (made on first
    /// use, as <see cref="MeshFilter.Mesh"/> does). Empty boxes are left out (a NaN size is kept); none left gives the zero box.
    /// </summary>
    public static Bounds CompositeBounds(SceneObject root, bool includeInactive = false, bool sharedMesh = false)
    {
        var composite = new Composite(root.Node, includeInactive, sharedMesh);
        composite.Add(root);
        return composite.Box;
    }

    private struct Composite(SceneNode target, bool includeInactive, bool sharedMesh)
    {
        public Bounds Box;
        private bool _any;

        public void Add(SceneObject obj)
        {
            if (!includeInactive && !obj.ActiveInHierarchy) return;
            var components = obj.Components;
            for (int c = 0; c < components.Count; c++)
            {
                if (components[c] is not MeshFilter filter || filter.IsDestroyed) continue;
                var mesh = sharedMesh ? filter.SharedMesh : filter.Mesh;
                if (mesh is null) continue;
                var box = TransformBounds(obj.Node, target, mesh.Bounds);
                if (box.Size.LengthSquared() < EmptySizeSquared) continue;
                if (_any) Box.Encapsulate(box);
                else Box = box;
                _any = true;
            }
            for (int i = 0; i < obj.Node.ChildCount; i++) Add(obj.Node.GetChild(i).Object);
        }
    }
}
