/*
 * Checks the FrameTimes statistics on their own, without a window: mean, count and quantiles for a
 * known series, for values beyond its range and for no values.
 */
namespace Quarry.Desktop.Tests;

public sealed class FrameTimesTests
{
    [Fact]
    public void Quantiles_come_within_one_percent_of_the_exact_ranks_and_the_mean_is_exact()
    {
        var times = new FrameTimes();
        var all = Enumerable.Range(1, 10_000).Select(i => i * 0.01).ToArray();
        // The exact answers are known: rank 5,000 of 0.01 to 100.00 is 50.0 and rank 9,900 is
        // 99.0. Adding in falling order shows that samples need not arrive sorted.
        foreach (var ms in all.Reverse()) times.Add(ms);

        Assert.Equal(all.Average(), times.Mean, 9);
        Assert.Equal(50.0, times.Quantile(0.5), 50.0 * 0.01);
        Assert.Equal(99.0, times.Quantile(0.99), 99.0 * 0.01);
        Assert.Equal(10_000, times.Count);
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(-3.0)]
    [InlineData(double.NaN)]
    [InlineData(1e12)]
    public void A_time_outside_the_buckets_is_counted_at_the_nearest_end(double ms)
    {
        var times = new FrameTimes();
        times.Add(ms);
        times.Add(ms);

        Assert.Equal(2, times.Count);
        Assert.InRange(times.Quantile(0.5), 0.0, 1e5 * 1.01);
    }

    [Fact]
    public void No_frame_time_reads_as_zero()
    {
        var times = new FrameTimes();
        Assert.Equal((0.0, 0.0), (times.Mean, times.Quantile(0.99)));
    }
}
