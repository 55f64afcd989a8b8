using Engine;

/// <summary>
/// Which of the candidate names a new zombie carries. Without a key map (practice off), or with no
/// letter to practise, every name has the same chance and the draw is the single uniform draw it
/// always was. With one, practice leans on the player's weakest letters, the ones the key map ranks
/// first (<see cref="Letters"/> of them, missed above the average rate): each time such a letter
/// occurs in a name, the name's weight is multiplied by the letter's rate over the average, cubed
/// (a letter missed three times as often as the rest counts 27 times). A gentler lean drowns in the
/// letters every name shares: a common letter such as "r" must be in most names drawn to show up
/// twice as often. Every name can still come up.
/// The letter pairs the player misses most (the name's letter before and the missed one) lean the
/// same way, by their rate over the average letter's, so names rich in weak pairs come up more too.
/// </summary>
public static class PracticeDraw
{
    /// <summary>How many weak letters practice leans on, and the battle's HUD names.</summary>
    public const int Letters = 3;

    public const double Lean = 3;

    /// <summary>A rate above this many times the average leans no harder.</summary>
    public const double MaxRelativeRate = 4;

    // Weights in tenths (the weighted choice draws whole numbers), a name's at most 20,000 times the
    // plainest's, so that ten thousand names still add up to what a 32-bit draw holds. A lower cap
    // flattens exactly the names that hold several weak letters.
    private const int Scale = 10;
    private const double MaxFactor = 20_000;

    /// <summary>The letters practice leans on, weakest first: those the key map ranks, missed above the average rate.</summary>
    public static IReadOnlyList<char> WeakLetters(KeyMapModel map)
    {
        ArgumentNullException.ThrowIfNull(map);
        var average = map.AverageMissRate();
        return map.MostMissed(Letters).Where(c => map.Of(c).MissRate > average).ToList();
    }

    /// <summary><paramref name="random"/> must be the current world's: the weighted choice draws from it.</summary>
    public static int PickIndex(IReadOnlyList<string> names, RandomSource random, KeyMapModel? practice)
    {
        ArgumentNullException.ThrowIfNull(names);
        ArgumentNullException.ThrowIfNull(random);
        var lean = practice == null || names.Count < 2 ? null : Factors(practice);
        var pairs = practice == null || names.Count < 2 ? null : PairFactors(practice);
        if ((lean == null || lean.Count == 0) && (pairs == null || pairs.Count == 0)) return random.Range(0, names.Count);
        var weights = new int[names.Count];
        for (var i = 0; i < names.Count; i++) weights[i] = Weight(names[i], lean!, pairs);
        return RandomHelper.GetIndexByWeight(weights);
    }

    /// <summary>Each weak letter's factor: its rate over the average, cubed.</summary>
    public static Dictionary<char, double> Factors(KeyMapModel map)
    {
        var average = map.AverageMissRate();
        var factors = new Dictionary<char, double>();
        foreach (var c in WeakLetters(map))
        {
            var relative = Math.Min(MaxRelativeRate, map.Of(c).MissRate / average);
            factors[c] = Math.Pow(relative, Lean);
        }
        return factors;
    }

    public static int Weight(string name, IReadOnlyDictionary<char, double> factors, IReadOnlyDictionary<string, double>? pairs = null)
    {
        var w = 1.0;
        foreach (var c in name)
        {
            if (factors.TryGetValue(c, out var f)) w = Math.Min(MaxFactor, w * f);
        }
        w = Math.Min(MaxFactor, w * PairFactor(name, pairs));
        return (int)Math.Round(Scale * w);
    }

    /// <summary>The weak pairs (ranked by the key map, missed above the average letter's rate) and their factors, as for letters.</summary>
    public static Dictionary<string, double> PairFactors(KeyMapModel map)
    {
        var average = map.AverageMissRate();
        var factors = new Dictionary<string, double>();
        if (!(average > 0)) return factors;
        foreach (var (pair, tally) in map.WeakPairs(Letters))
            if (tally.MissRate > average) factors[pair] = Math.Pow(Math.Min(MaxRelativeRate, tally.MissRate / average), Lean);
        return factors;
    }

    private static double PairFactor(string name, IReadOnlyDictionary<string, double>? pairs)
    {
        var w = 1.0;
        if (pairs == null || pairs.Count == 0) return w;
        for (var i = 1; i < name.Length; i++)
            if (pairs.TryGetValue(name.Substring(i - 1, 2), out var f)) w = Math.Min(MaxFactor, w * f);
        return w;
    }
}
