/// <summary>
/// Which letter was typed instead of which (expected letter, then the typed one), and the letter pairs
/// that came before misses (the name's letter before, then the missed one: "th", "ck").
/// </summary>
public sealed class ConfusionCounts
{
    public Dictionary<string, Dictionary<string, int>> Confusions;
    public Dictionary<string, PairTally> Pairs;

    public ConfusionCounts()
        : this(0)
    {
    }

    /// <summary>Counts with room for <paramref name="pairs"/> pairs made up front: a level's counts grow while it is played.</summary>
    public ConfusionCounts(int pairs)
    {
        Confusions = new Dictionary<string, Dictionary<string, int>>(pairs > 0 ? 32 : 0);
        Pairs = new Dictionary<string, PairTally>(pairs);
    }

    [Newtonsoft.Json.JsonIgnore]
    public bool IsEmpty => Confusions.Count == 0 && Pairs.Count == 0;

    public int Count(char expected, char typed) =>
        Confusions.TryGetValue(expected.ToString(), out var row) && row.TryGetValue(typed.ToString(), out var n) ? n : 0;

    public PairTally Pair(char before, char letter) => Pairs.TryGetValue(string.Concat(before, letter), out var t) ? t : new PairTally();

    public void Confused(char expected, char typed, int times = 1)
    {
        var key = LetterKeys.Of(expected);
        if (!Confusions.TryGetValue(key, out var row)) Confusions[key] = row = new Dictionary<string, int>();
        var typedKey = LetterKeys.Of(typed);
        row.TryGetValue(typedKey, out var n);
        row[typedKey] = (int)Math.Min(int.MaxValue, (long)n + times);
    }

    public void AddPair(string pair, PairTally tally) => AddPair(pair, tally.Expected, tally.Missed);

    public void AddPair(string pair, int expected, int missed)
    {
        if (!Pairs.TryGetValue(pair, out var kept)) Pairs[pair] = kept = new PairTally();
        kept.Expected = (int)Math.Min(int.MaxValue, (long)kept.Expected + expected);
        kept.Missed = (int)Math.Min(int.MaxValue, (long)kept.Missed + missed);
    }

    public void Add(ConfusionCounts other)
    {
        ArgumentNullException.ThrowIfNull(other);
        foreach (var (expected, row) in other.Confusions)
            foreach (var (typed, n) in row)
                Confused(expected[0], typed[0], n);
        foreach (var (pair, tally) in other.Pairs) AddPair(pair, tally);
    }
}
