/*
 * Keeps one 32-bit row per layer, bit b of row a telling whether a and b meet; Set writes both
 * mirrored bits, so Meet needs to test only one.
 */
namespace Quarry.Platform.Physics;

/// <summary>Which of the 32 layers meet which: every pair does until told otherwise. Symmetric.</summary>
internal sealed class LayerMatrix
{
    public const int Count = 32;

    private readonly uint[] _meets = new uint[Count];

    public LayerMatrix() => Reset();

    /// <summary>
    /// Wraps both layers into 0 to 31, so 33 reads as 1.
    /// </summary>
    public bool Meet(int a, int b) => (_meets[a & (Count - 1)] & (1u << (b & (Count - 1)))) != 0;

    /// <summary>
    /// Needs layers that pass InRange, as the array index is not wrapped here.
    /// </summary>
    public void Set(int a, int b, bool meet)
    {
        if (meet)
        {
            _meets[a] |= 1u << b;
            _meets[b] |= 1u << a;
        }
        else
        {
            _meets[a] &= ~(1u << b);
            _meets[b] &= ~(1u << a);
        }
    }

    public void Reset() => Array.Fill(_meets, uint.MaxValue);

    public static bool InRange(int layer) => layer is >= 0 and < Count;
}
