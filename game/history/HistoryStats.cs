using System.Globalization;

/// <summary>
/// What the progress window shows, worked out from the history: the last plays with their moving
/// average, the trend, the days and the bests. Only plays with letters typed count; a play that typed
/// nothing has no speed or accuracy.
/// </summary>
public static class HistoryStats
{
    public const int ChartPlays = 50;
    public const int AverageOver = 10;
    public const int TrendOver = 20;
    public const int ChartDays = 30;

    /// <summary>A trend needs this many plays; fewer say more about luck than about the player.</summary>
    public const int TrendMinimum = 5;

    public sealed record Day(long Number, int Plays, double MeanSpeed, double MeanAccuracy, double BestSpeed)
    {
        public DateTime Date => DateTime.UnixEpoch.AddDays(Number);
    }

    public sealed record Best(double Value, DateTime When, bool DayOnly);

    public static IReadOnlyList<PlayRecord> Typed(PlayHistoryModel history) => history.Plays.Where(p => p.Typed).ToList();

    /// <summary>For each value, the mean of it and the up to <paramref name="window"/> - 1 values before it.</summary>
    public static double[] MovingAverage(IReadOnlyList<double> values, int window = AverageOver)
    {
        ArgumentNullException.ThrowIfNull(values);
        ArgumentOutOfRangeException.ThrowIfLessThan(window, 1);
        var result = new double[values.Count];
        var sum = 0.0;
        for (var i = 0; i < values.Count; i++)
        {
            sum += values[i];
            if (i >= window) sum -= values[i - window];
            result[i] = sum / Math.Min(i + 1, window);
        }
        return result;
    }

    /// <summary>
    /// How much the last <paramref name="over"/> values rose from first to last along their least-squares
    /// line (slope times the span), or null with fewer than <see cref="TrendMinimum"/> values.
    /// </summary>
    public static double? Trend(IReadOnlyList<double> values, int over = TrendOver)
    {
        ArgumentNullException.ThrowIfNull(values);
        var n = Math.Min(over, values.Count);
        if (n < TrendMinimum) return null;
        var start = values.Count - n;
        double meanX = (n - 1) / 2.0, meanY = 0;
        for (var i = 0; i < n; i++) meanY += values[start + i];
        meanY /= n;
        double sxy = 0, sxx = 0;
        for (var i = 0; i < n; i++)
        {
            var dx = i - meanX;
            sxy += dx * (values[start + i] - meanY);
            sxx += dx * dx;
        }
        return sxy / sxx * (n - 1);
    }

    /// <summary>"+6 letters a minute over your last 20 plays", or what is missing for one.</summary>
    public static string TrendLine(IReadOnlyList<double> speeds)
    {
        var trend = Trend(speeds);
        if (trend is not { } t) return $"Play {TrendMinimum - speeds.Count} more {(TrendMinimum - speeds.Count == 1 ? "level" : "levels")} to see your trend";
        var n = Math.Min(TrendOver, speeds.Count);
        var whole = (int)Math.Round(t, MidpointRounding.AwayFromZero);
        var sign = whole > 0 ? "+" : whole < 0 ? "-" : "±";
        return $"{sign}{Math.Abs(whole).ToString(CultureInfo.InvariantCulture)} letters a minute over your last {n} plays";
    }

    /// <summary>The days from <paramref name="today"/> - <paramref name="count"/> + 1 to today that have plays, whole and folded together.</summary>
    public static IReadOnlyList<Day> Days(PlayHistoryModel history, long today, int count = ChartDays)
    {
        var first = today - count + 1;
        var days = new SortedDictionary<long, PlayDay>();
        foreach (var d in history.Days.Where(d => d.Day >= first && d.Day <= today)) Into(days, d.Day).Add(d);
        foreach (var p in history.Plays.Where(p => p.Day >= first && p.Day <= today)) Into(days, p.Day).Add(p);
        return days.Values.Where(d => d.Typed > 0).Select(d => new Day(d.Day, d.Plays, d.MeanSpeed, d.MeanAccuracy, d.BestSpeed)).ToList();
    }

    private static PlayDay Into(SortedDictionary<long, PlayDay> days, long day)
    {
        if (!days.TryGetValue(day, out var d)) days[day] = d = new PlayDay { Day = day };
        return d;
    }

    /// <summary>The best speed ever and when (the first play that reached it); null before any typed play.</summary>
    public static Best? BestSpeed(PlayHistoryModel history) => BestOf(history, p => p.LettersPerMinute, d => d.BestSpeed);

    public static Best? BestAccuracy(PlayHistoryModel history) => BestOf(history, p => p.Accuracy, d => d.BestAccuracy);

    private static Best? BestOf(PlayHistoryModel history, Func<PlayRecord, double> play, Func<PlayDay, double> day)
    {
        Best? best = null;
        foreach (var d in history.Days)
            if (d.Typed > 0 && (best == null || day(d) > best.Value)) best = new Best(day(d), d.Date, true);
        foreach (var p in history.Plays)
            if (p.Typed && (best == null || play(p) > best.Value)) best = new Best(play(p), p.Utc, false);
        return best;
    }
}
