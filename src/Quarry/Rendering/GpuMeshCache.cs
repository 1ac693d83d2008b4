/*
 * Turns platform meshes into raylib meshes on demand and keeps them by mesh object. Get compares
 * the stored version with the mesh's: when they differ it frees the old copies and runs Upload for
 * each submesh, otherwise it only stamps the entry with the current frame. EndFrame advances the
 * counter those stamps are measured against and now and then frees entries left behind. Upload
 * fills native arrays that raylib owns from then on, and Free gives them back together with the
 * GPU buffers.
 */
using System.Numerics;
using Raylib_cs;
using Mesh = Quarry.Platform.Graphics.Mesh;

namespace Quarry.Desktop.Rendering;

/// <summary>
/// The GPU copies of platform meshes, one raylib mesh per submesh. A mesh is uploaded on first draw and again only
/// when its <see cref="Mesh.Version"/> moved; copies not drawn for a while are freed. Main thread only, with a window open.
/// </summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    /// <summary>
    /// Counted in EndFrame calls. The sweep runs only each 60th frame, so a mesh last drawn at
    /// frame 0 survives the sweep at 300 and goes at 360.
    /// </summary>
    private const int FramesKeptUnused = 300;
    /// <summary>
    /// A 16-bit index reaches 0 to 65535, which makes 65536 vertices.
    /// </summary>
    private const int MaxIndexedVertices = ushort.MaxValue + 1;

    private sealed class Entry
    {
        /// <summary>
        /// Matches no version of 0 or more, so the first Get uploads.
        /// </summary>
        public int Version = -1;
        public Raylib_cs.Mesh[] Submeshes = [];
        public int LastUsed;
    }

    /// <summary>
    /// Keyed by reference, so editing a mesh keeps its entry and two equal meshes have separate
    /// copies.
    /// </summary>
    private readonly Dictionary<Mesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> _stale = new();
    /// <summary>
    /// Scratch for Upload, from a mesh's vertex index to the submesh's own; it grows to the largest
    /// mesh seen.
    /// </summary>
    private int[] _remap = [];
    private int _frame;

    public int Uploads { get; private set; }
    public int Count => _entries.Count;

    /// <summary>The uploaded submeshes of <paramref name="mesh"/> as it is now.</summary>
    public ReadOnlySpan<Raylib_cs.Mesh> Get(Mesh mesh)
    {
        if (!_entries.TryGetValue(mesh, out var entry)) _entries[mesh] = entry = new Entry();
        entry.LastUsed = _frame;
        if (entry.Version != mesh.Version)
        {
            Free(entry);
            entry.Submeshes = new Raylib_cs.Mesh[mesh.SubMeshCount];
            for (int i = 0; i < mesh.SubMeshCount; i++) entry.Submeshes[i] = Upload(mesh, i);
            // Set only after the uploads, so if one throws, the next Get frees the partial set and
            // tries again.
            entry.Version = mesh.Version;
            Uploads++;
        }
        // The span views live copies: a later re-upload or sweep unloads them, so don't hold it
        // across frames.
        return entry.Submeshes;
    }

    /// <summary>Call once per frame: frees the copies of meshes no longer drawn.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 60 != 0) return;
        foreach (var (mesh, entry) in _entries)
            if (_frame - entry.LastUsed > FramesKeptUnused) _stale.Add(mesh);
        // Removal waits until the enumeration above is over.
        foreach (var mesh in _stale)
        {
            Free(_entries[mesh]);
            _entries.Remove(mesh);
        }
        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values) Free(entry);
        _entries.Clear();
    }

    private static void Free(Entry entry)
    {
        // An empty submesh has VaoId 0 and nothing to unload.
        foreach (var gpu in entry.Submeshes)
            if (gpu.VaoId != 0) Raylib.UnloadMesh(gpu);
        entry.Submeshes = [];
    }

    // Only the vertices the submesh uses go up, renumbered; past raylib's 16-bit indices the triangles go up unindexed.
    private Raylib_cs.Mesh Upload(Mesh mesh, int submesh)
    {
        var triangles = mesh.TriangleSpan(submesh);
        // The blank mesh holds the submesh's place, so positions in the array still match submesh
        // numbers.
        if (triangles.Length == 0) return default;
        if (_remap.Length < mesh.VertexCount) _remap = new int[mesh.VertexCount];
        Array.Fill(_remap, -1, 0, mesh.VertexCount);
        int used = 0;
        // Numbers vertices by first use: triangles 7, 9, 12 and 12, 9, 20 map to 0, 1, 2 and 2, 1,
        // 3, with used ending at 4.
        foreach (var index in triangles)
            if (_remap[index] < 0) _remap[index] = used++;
        bool indexed = used <= MaxIndexedVertices;
        int vertexCount = indexed ? used : triangles.Length;

        var gpu = new Raylib_cs.Mesh { VertexCount = vertexCount, TriangleCount = triangles.Length / 3 };
        gpu.Vertices = Alloc<float>(vertexCount * 3);
        gpu.Normals = Alloc<float>(vertexCount * 3);
        gpu.TexCoords = Alloc<float>(vertexCount * 2);
        gpu.Colors = Alloc<byte>(vertexCount * 4);
        var positions = mesh.VertexSpan;
        var normals = mesh.NormalSpan;
        var colors = mesh.ColorSpan;
        var uv0 = mesh.UvSpan(0);
        var uv1 = mesh.UvSpan(1);
        var uv3 = mesh.UvSpan(3);
        int n = mesh.VertexCount;
        // An attribute counts only with one value per vertex; otherwise a default is written
        // below, or for uv1 and uv3 the array stays null.
        bool hasNormals = normals.Length == n, hasColors = colors.Length == n, hasUv0 = uv0.Length == n;
        if (uv1.Length == n) gpu.TexCoords2 = Alloc<float>(vertexCount * 2);
        // The outline's smoothed normals (uv channel 3) ride in the tangent attribute.
        if (uv3.Length == n) gpu.Tangents = Alloc<float>(vertexCount * 4);
        if (indexed) gpu.Indices = Alloc<ushort>(triangles.Length);

        for (int t = 0; t < triangles.Length; t++)
        {
            int source = triangles[t];
            // Indexed, a shared vertex is rewritten with the same values; unindexed, each triangle
            // corner has its own slot.
            int target = indexed ? _remap[source] : t;
            if (indexed) gpu.Indices[t] = (ushort)target;
            Put3(gpu.Vertices, target, positions[source]);
            Put3(gpu.Normals, target, hasNormals ? normals[source] : Vector3.UnitY);
            var uv = hasUv0 ? uv0[source] : Vector3.Zero;
            gpu.TexCoords[target * 2] = uv.X;
            gpu.TexCoords[target * 2 + 1] = uv.Y;
            var c = hasColors ? colors[source] : Platform.Graphics.Color.White;
            gpu.Colors[target * 4] = ToByte(c.R);
            gpu.Colors[target * 4 + 1] = ToByte(c.G);
            gpu.Colors[target * 4 + 2] = ToByte(c.B);
            gpu.Colors[target * 4 + 3] = ToByte(c.A);
            if (gpu.TexCoords2 != null)
            {
                gpu.TexCoords2[target * 2] = uv1[source].X;
                gpu.TexCoords2[target * 2 + 1] = uv1[source].Y;
            }
            if (gpu.Tangents != null)
            {
                Put3(gpu.Tangents, target, uv3[source], stride: 4);
                gpu.Tangents[target * 4 + 3] = 1f;
            }
        }
        // Writes the buffer ids into gpu, so the copy returned must be taken afterwards.
        Raylib.UploadMesh(ref gpu, false);
        return gpu;
    }

    /// <summary>
    /// UnloadMesh releases these arrays with raylib's allocator, so they must come from it too.
    /// </summary>
    private static T* Alloc<T>(int count) where T : unmanaged => (T*)Raylib.MemAlloc((uint)(count * sizeof(T)));

    private static void Put3(float* array, int index, Vector3 value, int stride = 3)
    {
        array[index * stride] = value.X;
        array[index * stride + 1] = value.Y;
        array[index * stride + 2] = value.Z;
    }

    /// <summary>
    /// Clamped before the cast, so a bright 2.0 gives 255 rather than wrapping round.
    /// </summary>
    public static byte ToByte(float value) => (byte)Math.Clamp(MathF.Round(value * 255f), 0f, 255f);
}
