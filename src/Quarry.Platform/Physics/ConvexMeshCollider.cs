using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Quarry.Platform.Content;
using Quarry.Platform.Graphics;

namespace Quarry.Platform.Physics;

/// <summary>
/// The convex hull of a mesh's vertices, in the node's space and scaled with it. Without a mesh of its own it takes
/// the one on the object's <see cref="MeshFilter"/>. Editing the mesh in place reshapes the collider at the next step.
/// </summary>
public sealed class ConvexMeshCollider : Collider, IContentChecked
{
    private Mesh? _mesh;
    private Mesh? _builtFrom;
    private int _builtVersion;

    private bool _meshIsConvex;

    public Mesh? Mesh
    {
        get => _mesh;
        set => SetShape(ref _mesh, value);
    }

    /// <summary>
    /// Set when the mesh is closed and convex (a fracture piece): its own triangles are then the hull, exact in mass
    /// and built in a fraction of the time it takes to wrap its points. Left false for any other mesh, whose triangles
    /// would mislead the contact search.
    /// </summary>
    public bool MeshIsConvex
    {
        get => _meshIsConvex;
        set => SetShape(ref _meshIsConvex, value);
    }

    private Mesh? Source => _mesh ?? Object.GetComponent<MeshFilter>()?.SharedMesh;

    internal override bool CanChangeGeometry => true;

    internal override bool GeometryChanged
    {
        get
        {
            var source = Source;
            return source != _builtFrom || (source is not null && source.Version != _builtVersion);
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var source = Source;
        _builtFrom = source;
        _builtVersion = source?.Version ?? 0;
        var vertices = source is null ? default : source.VertexSpan;
        if (_meshIsConvex && source is not null && HullOfTriangles(source, scale) is { } exact) return exact;
        if (vertices.Length >= 4)
        {
            var points = new JVector[vertices.Length];
            for (int i = 0; i < vertices.Length; i++) points[i] = vertices[i] * scale;
            var hull = new PointCloudShape(points);
            hull.CalculateMassInertia(out _, out _, out float volume);
            if (volume > 1e-9f) return hull;
        }
        // A missing or flat mesh would give a shape without volume; the corners of its bounds, each side at least the
        // thinnest a shape may be, stand in for it.
        Log.Warning($"ConvexMeshCollider on '{Object.Path}': the mesh has no volume to wrap; using its bounding box");
        var bounds = source?.Bounds ?? default;
        var center = bounds.Center * scale;
        var half = new Vector3(Extent(bounds.Size.X * scale.X), Extent(bounds.Size.Y * scale.Y), Extent(bounds.Size.Z * scale.Z)) / 2f;
        var corners = new JVector[8];
        for (int i = 0; i < 8; i++)
            corners[i] = center + half * new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1);
        return new PointCloudShape(corners);
    }

    private static ConvexHullShape? HullOfTriangles(Mesh mesh, Vector3 scale)
    {
        var vertices = mesh.VertexSpan;
        var triangles = new List<JTriangle>();
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var indices = mesh.TriangleSpan(s);
            for (int i = 0; i + 2 < indices.Length; i += 3)
            {
                JVector a = vertices[indices[i]] * scale, b = vertices[indices[i + 1]] * scale, c = vertices[indices[i + 2]] * scale;
                triangles.Add(new JTriangle(a, b, c));
            }
        }
        if (triangles.Count < 4) return null;
        try { return new ConvexHullShape(triangles); }
        catch (InvalidOperationException) { return null; }
    }

    public (string Field, string Problem)? CheckContent() =>
        Source is { VertexCount: >= 4 } ? null : (nameof(Mesh), "needs a mesh of at least 4 vertices, here or on the object's MeshFilter");
}
