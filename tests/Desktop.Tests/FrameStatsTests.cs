using Morlisk.Desktop;

namespace Desktop.Tests;

public sealed class FrameStatsTests
{
    [Fact]
    public void Median_and_high_percentile_use_the_nearest_rank()
    {
        var stats = new FrameStats();
        for (var i = 100; i >= 1; i--) stats.Add(i);
        Assert.Equal(50, stats.Median);
        Assert.Equal(99, stats.Percentile(0.99));
        Assert.Equal(100, stats.Percentile(1));
        Assert.Equal(1, stats.Percentile(0));
    }

    [Fact]
    public void No_frames_and_unusable_times_give_zero_instead_of_failing()
    {
        var stats = new FrameStats();
        stats.Add(double.NaN);
        stats.Add(-1);
        stats.Add(double.PositiveInfinity);
        Assert.Equal(0, stats.Count);
        Assert.Equal(0, stats.Median);
        Assert.Contains("frames 0", stats.Summary());
    }
}
