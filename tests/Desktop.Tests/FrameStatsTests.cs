/*
 * Checks the figures that FrameStats gives for frame times, memory and draw counts, and the
 * wording of its summary.
 */
using Morlisk.Desktop;

namespace Desktop.Tests;

public sealed class FrameStatsTests
{
    [Fact]
    public void Median_and_high_percentile_use_the_nearest_rank()
    {
        var stats = new FrameStats();
        // Added from largest to smallest, so the result cannot depend on arrival order; of 100
        // values the median is the 50th smallest, which is 50.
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
        // None of these three may be counted as a frame.
        stats.Add(double.NaN);
        stats.Add(-1);
        stats.Add(double.PositiveInfinity);
        Assert.Equal(0, stats.Count);
        Assert.Equal(0, stats.Median);
        Assert.Contains("frames 0", stats.Summary());
    }

    [Fact]
    public void Allocation_is_summarised_per_frame_and_collections_are_counted_only_after_the_first_seconds()
    {
        var stats = new FrameStats();
        stats.Add(16);
        stats.AddMemory(90_000, collections: 5, secondsIntoRun: 1);
        Assert.Null(stats.CollectionsAfterSettling);
        // The sample at 1 second is too early for the collection count, so counting runs from 7 at
        // 3 seconds to 9 at 5 seconds, giving 2. Its bytes do count: sorted, the four samples are
        // 0, 0, 120 and 90,000, so the median is 0 and the top is 90,000.
        foreach (var (bytes, collections, at) in new[] { (0L, 7, 3.0), (0L, 7, 4.0), (120L, 9, 5.0) }) stats.AddMemory(bytes, collections, at);

        Assert.Equal(2, stats.CollectionsAfterSettling);
        Assert.Equal(0, stats.AllocatedPercentile(0.5));
        Assert.Equal(90_000, stats.AllocatedPercentile(1));
        Assert.Contains("allocated per frame median 0 B", stats.Summary());
        Assert.Contains("2 gen-0 collections after the first 3 s", stats.Summary());
    }

    [Fact]
    public void World_pass_draws_are_summarised_by_their_median_and_most()
    {
        var stats = new FrameStats();
        stats.Add(16);
        // The median stays 3 and the most 47 whether or not the -1 is counted.
        foreach (var draws in new[] { 3, 3, 47, 3, -1 }) stats.AddDraws(draws);
        Assert.Contains("world pass draws median 3, most 47", stats.Summary());
    }
}
