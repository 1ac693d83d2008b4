namespace Quarry.Desktop;

/// <summary>
/// Frame times summed up in constant memory, however long the run: an exact mean, and quantiles from a histogram of
/// logarithmic buckets 1% wide between a microsecond and a hundred seconds (a time outside lands in the end bucket).
/// </summary>
internal sealed class FrameTimes
{
    private const double Smallest = 0.001;
    private const double Largest = 100_000;
    private static readonly double Growth = Math.Log(1.01);
    private static readonly int BucketCount = (int)Math.Ceiling(Math.Log(Largest / Smallest) / Growth) + 1;

    private readonly long[] _buckets = new long[BucketCount];
    private double _sum;

    public long Count { get; private set; }

    public double Mean => Count == 0 ? 0 : _sum / Count;

    public void Add(double ms)
    {
        _buckets[Bucket(ms)]++;
        _sum += ms;
        Count++;
    }

    /// <summary>The nearest-rank quantile, to within 1%: the middle of the bucket holding that rank; 0 when empty.</summary>
    public double Quantile(double p)
    {
        if (Count == 0) return 0;
        long rank = Math.Clamp((long)Math.Ceiling(p * Count), 1, Count), seen = 0;
        for (int i = 0; i < _buckets.Length; i++)
        {
            seen += _buckets[i];
            if (seen >= rank) return Math.Min(Smallest * Math.Exp((i + 0.5) * Growth), Largest);
        }
        return Largest;
    }

    private static int Bucket(double ms) =>
        !(ms > Smallest) ? 0 : (int)Math.Min(Math.Log(ms / Smallest) / Growth, BucketCount - 1);
}
