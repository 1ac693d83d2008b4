using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quarry.Desktop.Rendering;

/// <summary>
/// One GPU mesh that many small meshes are written into, already in world space, so they draw in one call.
/// The CPU arrays are ours (raylib is told to leave them alone); the GPU buffers grow when a rebuild outgrows them.
/// </summary>
internal sealed unsafe class BatchChunk : IDisposable
{
    public const int MaxVertices = ushort.MaxValue + 1;

    private Raylib_cs.Mesh _gpu;
    private int _vertexCapacity, _indexCapacity;

    public float* Positions;
    public float* Normals;
    public byte* Colors;
    public ushort* Indices;
    public int VertexCount;
    public int IndexCount;

    /// <summary>Makes room for the counts the next rebuild will write; the old contents may be lost.</summary>
    public void Reserve(int vertices, int indices)
    {
        if (vertices <= _vertexCapacity && indices <= _indexCapacity) return;
        FreeAll();
        _vertexCapacity = Math.Max(256, (int)Math.Min(MaxVertices, System.Numerics.BitOperations.RoundUpToPowerOf2((uint)vertices)));
        _indexCapacity = Math.Max(768, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)indices));
        Positions = (float*)NativeMemory.AllocZeroed((nuint)(_vertexCapacity * 3 * sizeof(float)));
        Normals = (float*)NativeMemory.AllocZeroed((nuint)(_vertexCapacity * 3 * sizeof(float)));
        Colors = (byte*)NativeMemory.AllocZeroed((nuint)(_vertexCapacity * 4));
        Indices = (ushort*)NativeMemory.AllocZeroed((nuint)(_indexCapacity * sizeof(ushort)));
        _gpu = new Raylib_cs.Mesh
        {
            VertexCount = _vertexCapacity, TriangleCount = _indexCapacity / 3,
            Vertices = Positions, Normals = Normals, Colors = Colors, Indices = Indices,
        };
        Raylib.UploadMesh(ref _gpu, true);
    }

    /// <summary>Sends what the rebuild wrote to the GPU.</summary>
    public void Upload()
    {
        Raylib.UpdateMeshBuffer(_gpu, 0, Positions, VertexCount * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(_gpu, 2, Normals, VertexCount * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(_gpu, 3, Colors, VertexCount * 4, 0);
        Raylib.UpdateMeshBuffer(_gpu, 6, Indices, IndexCount * sizeof(ushort), 0);
    }

    /// <summary>The GPU mesh, drawing only the triangles written last.</summary>
    public Raylib_cs.Mesh Mesh => _gpu with { TriangleCount = IndexCount / 3 };

    public void Dispose() => FreeAll();

    private void FreeAll()
    {
        if (_gpu.VaoId != 0)
        {
            // Raylib would free the CPU arrays too: they are ours.
            var gpu = _gpu with { Vertices = null, Normals = null, Colors = null, Indices = null };
            Raylib.UnloadMesh(gpu);
        }
        NativeMemory.Free(Positions);
        NativeMemory.Free(Normals);
        NativeMemory.Free(Colors);
        NativeMemory.Free(Indices);
        Positions = Normals = null;
        Colors = null;
        Indices = null;
        _gpu = default;
        _vertexCapacity = _indexCapacity = 0;
    }
}
