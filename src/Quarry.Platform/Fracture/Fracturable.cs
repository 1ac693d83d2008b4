using System.Numerics;
using Quarry.Platform.Content;
using Quarry.Platform.Graphics;
using Quarry.Platform.Physics;
using Quarry.Platform.Scene;

namespace Quarry.Platform.Fracture;

/// <summary>
/// Makes its object breakable. <see cref="Fracture"/> breaks every mesh drawn on the object and its descendants
/// (inactive ones too, so an object may be hidden first and broken after) into Voronoi pieces where they stand in the
/// world, hides the object, and puts the pieces, each a rigid body with a convex collider and the mass of its volume,
/// under one new root object that carries a <see cref="FractureResult"/>. The object itself is left as it was, only
/// inactive, so it can be broken again; the same settings always give the same pieces.
/// </summary>
public sealed class Fracturable : Component, IContentChecked
{
    // Pieces this much smaller than the whole are crumbs: too light to simulate well and too small to see.
    private const float CrumbShare = 1e-5f;

    private readonly VoronoiFracture _fracture = new();
    private readonly List<MeshFilter> _filters = new();
    private readonly List<(Mesh Mesh, Matrix4x4 ToWorld)> _meshes = new();
    private readonly List<MeshRenderer?> _renderers = new();
    private readonly List<float> _wholeVolumes = new();

    /// <summary>How many seeds the meshes are broken around; a cell that misses a mesh gives no piece of it.</summary>
    public int PieceCount { get; set; } = 16;

    public int Seed { get; set; } = 1;

    /// <summary>What the fresh breaks are drawn with; without one they take the mesh's last material.</summary>
    public Material? InsideMaterial { get; set; }

    /// <summary>Kilograms per cubic metre of piece.</summary>
    public float Density { get; set; } = 1000f;

    /// <summary>The tag every piece carries.</summary>
    public string PieceTag { get; set; } = "Untagged";

    /// <summary>Metres per second each piece flies out from the middle of the object, on top of the object's own.</summary>
    public float BurstSpeed { get; set; }

    /// <summary>Seconds after the break that the pieces shrink away and go; 0 leaves them lying.</summary>
    public float ClearAfter { get; set; }

    /// <summary>Seconds the pieces take to shrink away once they are cleared.</summary>
    public float ClearTime { get; set; } = 1f;

    public FractureResult Fracture()
    {
        CollectMeshes();
        var pieces = _meshes.Count > 0 ? _fracture.Break(_meshes, PieceCount, Seed) : [];
        Object.SetActive(false);

        var holder = Scene.CreateObject(Name + " (Fractured)");
        holder.Layer = Object.Layer;
        var result = holder.AddComponent<FractureResult>();
        result.Source = Object;
        result.ClearAfter = ClearAfter;
        result.ClearTime = ClearTime;

        var inherited = Object.GetComponentInParent<RigidBody>() is { } body ? body.Velocity : Vector3.Zero;
        var middle = _meshes.Count > 0 ? Middle(pieces) : Node.Position;
        foreach (var piece in pieces)
        {
            float volume = MeshMeasure.Volume(piece.Mesh);
            if (volume < CrumbShare * _wholeVolumes[piece.Source]) continue;
            result.Add(MakePiece(holder, piece, volume, inherited, middle));
        }
        // Their shapes are built now, as part of the break, rather than in the step that follows it.
        if (result.Pieces.Count > 0) Scene.GetSystem<PhysicsWorld>().BuildShapesOf(result.Pieces[^1].GetComponent<RigidBody>()!);
        return result;
    }

    public (string Field, string Problem)? CheckContent() =>
        PieceCount < 1 ? (nameof(PieceCount), "must be at least 1")
        : !(Density > 0) ? (nameof(Density), "must be greater than 0")
        : ClearAfter < 0 ? (nameof(ClearAfter), "must not be negative")
        : ClearTime < 0 ? (nameof(ClearTime), "must not be negative")
        : null;

    private SceneObject MakePiece(SceneObject holder, FracturePiece piece, float volume, Vector3 inherited, Vector3 middle)
    {
        var source = _filters[piece.Source];
        var obj = Scene.CreateObject(piece.Mesh.Name, holder.Node);
        obj.Tag = PieceTag;
        obj.Layer = source.Object.Layer;
        obj.Node.Position = piece.Position;
        obj.AddComponent<MeshFilter>().SharedMesh = piece.Mesh;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.SharedMaterials = Materials(_renderers[piece.Source], piece.Mesh.SubMeshCount);
        renderer.CastShadows = _renderers[piece.Source]?.CastShadows ?? true;
        var body = obj.AddComponent<RigidBody>();
        body.Mass = volume * Density;
        obj.AddComponent(new ConvexMeshCollider { Mesh = ColliderMesh(piece), MeshIsConvex = piece.Convex });
        var away = piece.Position - middle;
        body.Velocity = inherited + (away.LengthSquared() > 1e-12f ? Vector3.Normalize(away) * BurstSpeed : Vector3.Zero);
        return obj;
    }

    // A convex piece is its own hull; any other is held by the hull of its corners.
    private static Mesh ColliderMesh(FracturePiece piece) => piece.Convex ? piece.Mesh : HullPoints.Of(piece.Mesh);

    // The mesh's own materials for its own submeshes (its last one for any beyond), then the inside material for the
    // caps. A mesh drawn with nothing gives pieces drawn with the inside material alone, or with nothing.
    private Material[] Materials(MeshRenderer? source, int submeshes)
    {
        var own = source?.SharedMaterials ?? [];
        if (own.Length == 0) return InsideMaterial is null ? [] : Enumerable.Repeat(InsideMaterial, submeshes).ToArray();
        var materials = new Material[submeshes];
        for (int i = 0; i < submeshes - 1; i++) materials[i] = own[Math.Min(i, own.Length - 1)];
        materials[^1] = InsideMaterial ?? own[^1];
        return materials;
    }

    private void CollectMeshes()
    {
        _filters.Clear();
        _meshes.Clear();
        _renderers.Clear();
        _wholeVolumes.Clear();
        Object.CollectInChildren(_filters, includeInactive: true);
        _filters.RemoveAll(f => f.SharedMesh is not { VertexCount: >= 4 });
        foreach (var filter in _filters)
        {
            _meshes.Add((filter.SharedMesh!, filter.Node.LocalToWorld));
            _renderers.Add(filter.Object.GetComponent<MeshRenderer>());
            _wholeVolumes.Add(MeshMeasure.Volume(filter.SharedMesh!) * MathF.Abs(filter.Node.LocalToWorld.GetDeterminant()));
        }
    }

    private static Vector3 Middle(List<FracturePiece> pieces)
    {
        var sum = Vector3.Zero;
        foreach (var piece in pieces) sum += piece.Position;
        return pieces.Count > 0 ? sum / pieces.Count : sum;
    }
}
