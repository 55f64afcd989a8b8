using System.Globalization;

namespace Morlisk.Backend;

/// <summary>Marks the levels players fail far more often than the levels on either side of them.</summary>
public static class LevelFlags
{
    /// <summary>Fewer plays than this say too little to compare.</summary>
    public const int MinPlays = 5;

    /// <summary>How far (in parts of one) below the weaker neighbour a level's win rate must be to be flagged.</summary>
    public const double Gap = 0.2;

    /// <param name="levels">Ordered by level.</param>
    public static List<LevelRow> Mark(List<LevelRow> levels)
    {
        var rates = levels.Where(l => l.Plays >= MinPlays && l.WinRate != null).ToDictionary(l => l.Level, l => l.WinRate!.Value);
        return levels.Select(l =>
        {
            if (!rates.TryGetValue(l.Level, out var rate)) return l;
            var around = new[] { l.Level - 1, l.Level + 1 }.Where(rates.ContainsKey).Select(n => rates[n]).ToList();
            if (around.Count == 0 || rate > around.Min() - Gap) return l;
            var span = around.Count == 1 ? $"neighbour {Percent(around[0])}" : $"neighbours {Range(around.Min(), around.Max())}";
            return l with { Flag = $"level {l.Level}: {Percent(rate)} won, {span}" };
        }).ToList();
    }

    private static string Percent(double rate) => Math.Round(rate * 100).ToString(CultureInfo.InvariantCulture) + " %";

    private static string Range(double low, double high)
    {
        var (a, b) = (Math.Round(low * 100), Math.Round(high * 100));
        return a == b ? Percent(low) : $"{a.ToString(CultureInfo.InvariantCulture)}-{b.ToString(CultureInfo.InvariantCulture)} %";
    }
}
