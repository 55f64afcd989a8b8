/*
 * Checks the figures drawn from a play history: moving average, trend and its sentence, chart
 * axis, days and bests. Most tests are tables of values small enough to work out by hand and need
 * no stored data. The last one builds a real history from folded days and whole plays, and for
 * that the world must be current so that the model can load and save.
 */
namespace Game.Tests.History;

public sealed class HistoryStatsTests : IDisposable
{
    private readonly ConfigWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// In the last row the tenth mean is 10 / 10 = 1. The eleventh covers eight zeros, 10 and 110,
    /// so it is 120 / 10 = 12; with the first value still in it would be 120 / 11.
    /// </summary>
    [Theory]
    [InlineData(new double[] { }, new double[] { })]
    [InlineData(new double[] { 10 }, new double[] { 10 })]
    [InlineData(new double[] { 10, 20, 30 }, new double[] { 10, 15, 20 })]
    // Over 10: the eleventh value drops the first.
    [InlineData(new double[] { 0, 0, 0, 0, 0, 0, 0, 0, 0, 10, 110 }, new double[] { 0, 0, 0, 0, 0, 0, 0, 0, 0, 1, 12 })]
    public void The_moving_average_is_the_mean_of_up_to_ten_values_ending_at_each(double[] values, double[] expected)
    {
        var average = HistoryStats.MovingAverage(values);
        Assert.Equal(expected.Length, average.Length);
        for (var i = 0; i < expected.Length; i++) Assert.Equal(expected[i], average[i], 9);
    }

    /// <summary>
    /// The result is the line's slope times the steps between the first and last play, not the
    /// slope itself: five values falling by 10 give -10 × 4 = -40. Fewer than five values give
    /// null. The flat row reads the same backwards, so its slope is exactly 0.
    /// </summary>
    [Theory]
    // A steady rise of 1 a play: 19 over 20 plays, whatever came before them.
    [InlineData(new double[] { 500, 500, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20 }, 19.0)]
    [InlineData(new double[] { 50, 40, 30, 20, 10 }, -40.0)]
    // Noise around a flat line has no trend.
    [InlineData(new double[] { 60, 80, 60, 80, 70, 70, 80, 60, 80, 60 }, 0.0)]
    [InlineData(new double[] { 10, 20, 30, 40 }, null)]
    public void The_trend_is_the_rise_of_the_least_squares_line_over_the_last_twenty(double[] values, double? expected)
    {
        var trend = HistoryStats.Trend(values);
        if (expected == null) Assert.Null(trend);
        else Assert.Equal(expected.Value, trend!.Value, 9);
    }

    /// <summary>
    /// Six speeds rising by 2 make 2 × 5 = +10. Below five plays the line says how many are
    /// missing, with the singular for one, and a zero trend is written with ±.
    /// </summary>
    [Theory]
    [InlineData(new double[] { 100, 102, 104, 106, 108, 110 }, "+10 letters a minute over your last 6 plays")]
    [InlineData(new double[] { 50, 40, 30, 20, 10 }, "-40 letters a minute over your last 5 plays")]
    [InlineData(new double[] { 70, 70, 70, 70, 70 }, "±0 letters a minute over your last 5 plays")]
    [InlineData(new double[] { 70, 70, 70, 70 }, "Play 1 more level to see your trend")]
    [InlineData(new double[] { }, "Play 5 more levels to see your trend")]
    public void The_trend_line_says_it_in_words(double[] speeds, string line) => Assert.Equal(line, HistoryStats.TrendLine(speeds));

    /// <summary>
    /// For 123 to 232 a step of 20 would need six steps from 120 to 240, so 50 is taken and the
    /// axis runs from 100 to 250. NaN is left out, so a row holding nothing else gets the default
    /// axis.
    /// </summary>
    [Theory]
    // Round steps of 1, 2 or 5 times a power of ten, at most five of them, holding every value.
    [InlineData(new double[] { 123, 232 }, 0, 100, 250, 50)]
    [InlineData(new double[] { 86.2, 99.1 }, 0, 85, 100, 5)]
    // Whole-number labels step by at least 1: no two read alike.
    [InlineData(new double[] { 99.6, 100 }, 1, 99, 100, 1)]
    // One value gets an axis around it; nothing at all the default axis.
    [InlineData(new double[] { 70 }, 1, 60, 80, 5)]
    [InlineData(new double[] { }, 1, 0, 100, 20)]
    [InlineData(new double[] { double.NaN }, 1, 0, 100, 20)]
    public void The_value_axis_has_round_steps_and_holds_every_value(double[] values, double minStep, double min, double max, double step)
    {
        var scale = ChartScale.For(values, minStep: minStep);
        Assert.Equal((min, max, step), (scale.Min, scale.Max, scale.Step));
        // There is one tick more than there are steps, hence the + 1, and even the shortest axis
        // has both its ends.
        Assert.InRange(scale.Ticks().Count(), 2, ChartScale.MaxSteps + 1);
    }

    [Fact]
    public void Days_join_folded_and_whole_plays_and_the_bests_say_when()
    {
        var history = new PlayHistoryModel();
        history.Load();
        var today = 20_000L;
        // Builds a time from a day number counted from the Unix epoch and a minute within that
        // day.
        long At(long day, int minute) => day * PlayDay.MillisecondsADay + minute * 60_000L;
        history.Days.Add(new PlayDay { Day = today - 40, Plays = 3, Typed = 3, MeanSpeed = 300, BestSpeed = 400, MeanAccuracy = 1, BestAccuracy = 1 });
        history.Days.Add(new PlayDay { Day = today - 5, Plays = 2, Typed = 2, MeanSpeed = 80, BestSpeed = 90, MeanAccuracy = 0.8, BestAccuracy = 0.9 });
        history.Record(HistoryModelTests.Play(At(today - 5, 600), lpm: 110, accuracy: 0.5));
        history.Record(HistoryModelTests.Play(At(today, 1), lpm: 120, accuracy: 0.95));
        history.Record(HistoryModelTests.Play(At(today, 2), lpm: 0, accuracy: 1, letters: 0));

        var days = HistoryStats.Days(history, today);
        // The day 40 days back is outside the span that Days returns, though the bests below still
        // use it.
        Assert.Equal(new[] { today - 5, today }, days.Select(d => d.Number));
        // Two folded plays with a mean of 80 and a whole one at 110 make 270 / 3 = 90. Accuracy
        // joins the same way: (2 × 0.8 + 0.5) / 3 = 0.7.
        Assert.Equal((3, 90.0, 110.0), (days[0].Plays, days[0].MeanSpeed, days[0].BestSpeed));
        Assert.Equal(0.7, days[0].MeanAccuracy, 9);
        // Both of today's plays are counted, but only the typed one enters the mean, which stays
        // at 120.
        Assert.Equal((2, 120.0), (days[1].Plays, days[1].MeanSpeed));

        // The folded day 40 days ago still holds the best of all; the untyped play counts for nothing.
        Assert.Equal(new HistoryStats.Best(400, DateTime.UnixEpoch.AddDays(today - 40), true), HistoryStats.BestSpeed(history));
        Assert.Equal(1, HistoryStats.BestAccuracy(history)!.Value);
        // Only whole plays with letters are listed here, the ones at 110 and 120; folded days add
        // none.
        Assert.Equal(2, HistoryStats.Typed(history).Count);
    }
}
