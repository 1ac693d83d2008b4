using System.Numerics;
using System.Runtime.InteropServices;
using Quarry.Platform.Graphics;

namespace Quarry.Game.Effects;

public sealed partial class OutlineQ
{
    private const float ZeroSumLength = 0.00001f;

    // Marks in a vertex's group entry: the first vertex of a group alone, or the first of a group with others.
    private const int AloneMark = -1;
    private const int SharedMark = -2;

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
        normals.CopyTo(smoothed);

        // group[i]: for a later vertex of a group the index of its first vertex, which is always lower; for a first
        // vertex one of the marks. The table holds first vertices, plus one, by the hash of their position.
        var group = new int[count];
        int bits = 2 + BitOperations.Log2((uint)Math.Max(count, 4));
        var table = new int[1 << bits];
        int slotMask = table.Length - 1;
        for (int i = 0; i < count; i++)
        {
            var p = positions[i];
            group[i] = AloneMark;
            if (float.IsNaN(p.X) || float.IsNaN(p.Y) || float.IsNaN(p.Z)) continue;
            int slot = (int)(Hash(p) >> (32 - bits));
            while (true)
            {
                int first = table[slot] - 1;
                if (first < 0)
                {
                    table[slot] = i + 1;
                    break;
                }
                var q = positions[first];
                if (p.X == q.X && p.Y == q.Y && p.Z == q.Z)
                {
                    group[i] = first;
                    group[first] = SharedMark;
                    smoothed[first] += normals[i];
                    break;
                }
                slot = (slot + 1) & slotMask;
            }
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
