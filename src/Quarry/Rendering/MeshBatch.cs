using System.Numerics;
using Quarry.Platform.Graphics;
using Material = Quarry.Platform.Graphics.Material;

namespace Quarry.Desktop.Rendering;

/// <summary>
/// The small opaque meshes that share one material and shadow settings, merged into world-space chunks so they draw
/// in a call or two rather than one each. The chunks are rebuilt only when a member joined, left, moved or changed its
/// mesh; a field of resting rocks costs nothing to keep.
/// </summary>
internal sealed unsafe class MeshBatch : IDisposable
{
    // The offset is where the member is drawn from its node (moving things are drawn between physics steps).
    private readonly record struct Member(Renderer Renderer, Mesh Mesh, int NodeVersion, int MeshVersion, Vector3 Offset);

    private readonly List<Member> _members = new();
    private readonly List<Member> _built = new();
    private readonly List<BatchChunk> _chunks = new();
    private int _chunksInUse;

    public MeshBatch(Material material, bool castShadows, bool receiveShadows)
    {
        Material = material;
        CastShadows = castShadows;
        ReceiveShadows = receiveShadows;
    }

    public Material Material { get; }
    public bool CastShadows { get; }
    public bool ReceiveShadows { get; }
    public int LastUsedFrame { get; private set; }
    public int Rebuilds { get; private set; }
    public int LastRebuiltFrame { get; private set; }
    public int ChunkCount => _chunksInUse;
    public int MemberCount => _members.Count;

    public Raylib_cs.Mesh ChunkMesh(int index) => _chunks[index].Mesh;

    public void Begin(int frame)
    {
        _members.Clear();
        LastUsedFrame = frame;
    }

    public void Add(Renderer renderer, Mesh mesh, Vector3 offset) =>
        _members.Add(new Member(renderer, mesh, renderer.Node.Version, mesh.Version, offset));

    /// <summary>Rebuilds and uploads the chunks when the members differ from the last build.</summary>
    public void Finish()
    {
        if (!Changed()) return;
        _built.Clear();
        _built.AddRange(_members);
        Rebuilds++;
        LastRebuiltFrame = LastUsedFrame;
        _chunksInUse = 0;
        int start = 0;
        while (start < _members.Count)
        {
            // Fill a chunk with as many members as fit under raylib's 16-bit indices.
            int end = start, vertices = 0, indices = 0;
            while (end < _members.Count && vertices + _members[end].Mesh.VertexCount <= BatchChunk.MaxVertices)
            {
                vertices += _members[end].Mesh.VertexCount;
                indices += _members[end].Mesh.TriangleSpan(0).Length;
                end++;
            }
            if (_chunksInUse == _chunks.Count) _chunks.Add(new BatchChunk());
            var chunk = _chunks[_chunksInUse++];
            chunk.Reserve(vertices, indices);
            chunk.VertexCount = chunk.IndexCount = 0;
            for (int i = start; i < end; i++) Write(chunk, _members[i]);
            chunk.Upload();
            start = end;
        }
    }

    public void Dispose()
    {
        foreach (var chunk in _chunks) chunk.Dispose();
        _chunks.Clear();
    }

    private bool Changed()
    {
        if (_members.Count != _built.Count) return true;
        for (int i = 0; i < _members.Count; i++)
            if (_members[i] != _built[i]) return true;
        return false;
    }

    private static void Write(BatchChunk chunk, in Member member)
    {
        var mesh = member.Mesh;
        var model = member.Renderer.Node.LocalToWorld;
        model.Translation += member.Offset;
        // Normals go through the inverse transpose, so squashed objects keep them at right angles to the surface.
        Matrix4x4.Invert(model, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var positions = mesh.VertexSpan;
        var normals = mesh.NormalSpan;
        var colors = mesh.ColorSpan;
        bool hasNormals = normals.Length == positions.Length, hasColors = colors.Length == positions.Length;
        int baseVertex = chunk.VertexCount;
        for (int v = 0; v < positions.Length; v++)
        {
            int at = baseVertex + v;
            var p = Vector3.Transform(positions[v], model);
            var n = hasNormals ? Vector3.TransformNormal(normals[v], normalMatrix) : Vector3.UnitY;
            float length = n.Length();
            if (length > 0) n /= length;
            chunk.Positions[at * 3] = p.X;
            chunk.Positions[at * 3 + 1] = p.Y;
            chunk.Positions[at * 3 + 2] = p.Z;
            chunk.Normals[at * 3] = n.X;
            chunk.Normals[at * 3 + 1] = n.Y;
            chunk.Normals[at * 3 + 2] = n.Z;
            var c = hasColors ? colors[v] : Color.White;
            chunk.Colors[at * 4] = GpuMeshCache.ToByte(c.R);
            chunk.Colors[at * 4 + 1] = GpuMeshCache.ToByte(c.G);
            chunk.Colors[at * 4 + 2] = GpuMeshCache.ToByte(c.B);
            chunk.Colors[at * 4 + 3] = GpuMeshCache.ToByte(c.A);
        }
        foreach (var index in mesh.TriangleSpan(0)) chunk.Indices[chunk.IndexCount++] = (ushort)(baseVertex + index);
        chunk.VertexCount += positions.Length;
    }
}
