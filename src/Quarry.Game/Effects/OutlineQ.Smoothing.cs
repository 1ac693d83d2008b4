using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics.X86;
using Quarry.Platform.Graphics;

namespace Quarry.Game.Effects;

public sealed partial class OutlineQ
{
    private const float ZeroSumLength = 0.00001f;

    // Marks in a vertex's group entry: the first vertex of a group alone, or the first of a group with others.
    private const int AloneMark = -1;
    private const int SharedMark = -2;
    private const int PrefetchAhead = 8;

    /// <summary>
    /// One normal per vertex: every vertex that shares its position with others gets the normalised sum of all their
    /// normals (zero where they cancel out), so the split vertices of a hard edge point one common way; a vertex alone
    /// at its position keeps its own normal. Positions match when all three coordinates compare equal, so +0 and −0
    /// match and a NaN coordinate matches nothing. One hashing pass over the vertices.
    /// </summary>
    public static List<Vector3> SmoothNormals(Mesh mesh)
    {
        var positions = mesh.VertexSpan;
        var normals = mesh.NormalSpan;
        int count = positions.Length;
        if (normals.Length != count)
            throw new ArgumentException($"mesh '{mesh.Name}' has {normals.Length} normals for {count} vertices; outlines need one per vertex");

        var result = new List<Vector3>(count);
        CollectionsMarshal.SetCount(result, count);
        var smoothed = CollectionsMarshal.AsSpan(result);

        // group[i]: for a later vertex of a group the index of its first vertex, which is always lower; for a first
        // vertex one of the marks. A first vertex's entry of the result gathers its group's sum; the others are filled
        // in once the sums are done. The table holds first vertices, plus one, by the hash of their position. It
        // starts at two slots for every four vertices, room for meshes whose corners are shared, and doubles whenever
        // it is half full: a table much larger than the positions it holds costs more in cache misses than it saves.
        var group = GC.AllocateUninitializedArray<int>(count);
        int bits = Math.Max(4, BitOperations.Log2((uint)Math.Max(count, 1)));
        var table = new int[1 << bits];
        int entries = 0;
        for (int i = 0; i < count; i++)
        {
            if (i + PrefetchAhead < count) Prefetch(table, Hash(positions[i + PrefetchAhead]) >> (32 - bits));
            var p = positions[i];
            int first = float.IsNaN(p.X) || float.IsNaN(p.Y) || float.IsNaN(p.Z) ? i : FindOrAdd(ref table, ref bits, ref entries, positions, i);
            if (first == i)
            {
                group[i] = AloneMark;
                smoothed[i] = normals[i];
                continue;
            }
            group[i] = first;
            group[first] = SharedMark;
            smoothed[first] += normals[i];
        }

        // First vertices come before the rest of their group, so each group's sum is normalised before it is handed on.
        for (int i = 0; i < count; i++)
        {
            int first = group[i];
            if (first == SharedMark)
            {
                var sum = smoothed[i];
                float length = sum.Length();
                smoothed[i] = length > ZeroSumLength ? sum / length : Vector3.Zero;
            }
            else if (first >= 0) smoothed[i] = smoothed[first];
        }
        return result;
    }

    // The first vertex at vertex i's position, adding vertex i as the first when there is none yet.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int FindOrAdd(ref int[] table, ref int bits, ref int entries, ReadOnlySpan<Vector3> positions, int i)
    {
        int slotMask = table.Length - 1;
        int slot = (int)(Hash(positions[i]) >> (32 - bits));
        while (true)
        {
            int first = table[slot] - 1;
            if (first < 0)
            {
                table[slot] = i + 1;
                if (++entries * 2 > table.Length) table = Grown(table, positions, ++bits);
                return i;
            }
            if (Same(positions[first], positions[i])) return first;
            slot = (slot + 1) & slotMask;
        }
    }

    // A large mesh's table is bigger than the caches and read at random: asking for the slot of a vertex a few ahead
    // lets its fetch overlap the work on this one.
    private static unsafe void Prefetch(int[] table, uint slot)
    {
        if (!Sse.IsSupported) return;
        fixed (int* start = table) Sse.Prefetch0(start + slot);
    }

    private static bool Same(Vector3 a, Vector3 b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z;

    private static int[] Grown(int[] table, ReadOnlySpan<Vector3> positions, int bits)
    {
        var grown = new int[1 << bits];
        int slotMask = grown.Length - 1;
        foreach (int entry in table)
        {
            if (entry == 0) continue;
            int slot = (int)(Hash(positions[entry - 1]) >> (32 - bits));
            while (grown[slot] != 0) slot = (slot + 1) & slotMask;
            grown[slot] = entry;
        }
        return grown;
    }

    // Adding +0 turns −0 into +0, so the two hash alike, as they compare alike.
    private static uint Hash(Vector3 p)
    {
        uint x = (uint)BitConverter.SingleToInt32Bits(p.X + 0f);
        uint y = (uint)BitConverter.SingleToInt32Bits(p.Y + 0f);
        uint z = (uint)BitConverter.SingleToInt32Bits(p.Z + 0f);
        uint h = x * 0x9E3779B1u;
        h = (h ^ (h >> 15) ^ y) * 0x85EBCA77u;
        h = (h ^ (h >> 13) ^ z) * 0xC2B2AE3Du;
        return h ^ (h >> 16);
    }
}
