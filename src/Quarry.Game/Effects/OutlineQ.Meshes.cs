using System.Numerics;
using Quarry.Platform.Graphics;

namespace Quarry.Game.Effects;

public sealed partial class OutlineQ
{
    /// <summary>
    /// Prepares the meshes under the object that no outline has prepared yet in this run: static meshes first, in
    /// hierarchy order, get their smoothed normals (baked ones when kept) in uv channel 3; skinned meshes get zeros
    /// there, so the fill falls back to their own normals. Either kind then gets its whole-mesh submesh where it can.
    /// </summary>
    public void LoadSmoothNormals()
    {
        var filters = new List<MeshFilter>();
        Object.CollectInChildren(filters, includeInactive: false);
        foreach (var filter in filters)
        {
            var mesh = filter.SharedMesh;
            if (mesh is null || !registeredMeshes.Add(mesh)) continue;
            mesh.SetUVs(3, BakedNormals(mesh) ?? SmoothNormals(mesh).ToArray());
            if (filter.Object.GetComponent<Renderer>() is { } renderer) CombineSubmeshes(mesh, renderer.SharedMaterials);
        }

        var skinned = new List<SkinnedMeshRenderer>();
        Object.CollectInChildren(skinned, includeInactive: false);
        foreach (var renderer in skinned)
        {
            var mesh = renderer.SharedMesh;
            if (mesh is null || !registeredMeshes.Add(mesh)) continue;
            mesh.SetUVs(3, new Vector2[mesh.VertexCount]);
            CombineSubmeshes(mesh, renderer.SharedMaterials);
        }
    }

    // The kept normals of a mesh, or null when none were baked for it. A list that no longer fits the mesh (the mesh
    // changed since it was baked) would corrupt the channel: it is passed over and the mesh smoothed afresh.
    private Vector3[]? BakedNormals(Mesh mesh)
    {
        int index = bakeKeys.IndexOf(mesh);
        if (index < 0 || index >= bakeValues.Count) return null;
        var data = bakeValues[index].data;
        if (data.Count == mesh.VertexCount) return data.ToArray();
        Log.Warning($"{Object.Path}: OutlineQ.bakeValues[{index}] holds {data.Count} normals for the {mesh.VertexCount} vertices of mesh '{mesh.Name}'; smoothing it again");
        return null;
    }

    /// <summary>
    /// Gives a mesh of several submeshes one more, holding every triangle, when the renderer's own materials cover all
    /// its submeshes: the outline materials after them then draw the whole mesh at once.
    /// </summary>
    public static void CombineSubmeshes(Mesh mesh, Material[] materials)
    {
        if (mesh.SubMeshCount == 1) return;
        if (mesh.SubMeshCount > materials.Length) return;
        mesh.SubMeshCount++;
        mesh.SetTriangles(mesh.Triangles, mesh.SubMeshCount - 1);
    }

    /// <summary>
    /// Smooths the normals of the static meshes under the object into <see cref="bakeKeys"/> and
    /// <see cref="bakeValues"/>, once per mesh, so creation later only looks them up. Changes no mesh; skinned meshes
    /// are never baked.
    /// </summary>
    public void Bake()
    {
        var seen = new HashSet<Mesh>(ReferenceEqualityComparer.Instance);
        var filters = new List<MeshFilter>();
        Object.CollectInChildren(filters, includeInactive: false);
        foreach (var filter in filters)
        {
            var mesh = filter.SharedMesh;
            if (mesh is null || !seen.Add(mesh)) continue;
            bakeKeys.Add(mesh);
            bakeValues.Add(new ListVector3 { data = SmoothNormals(mesh) });
        }
    }
}
