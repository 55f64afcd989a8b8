using Engine;

/// <summary>
/// Every letter typed in battle, per key and across sessions: how often it was right, how often it
/// was missed (expected, another typed) and how often it was typed wrongly. Only keyboard letters are
/// kept; anything else in a stored text is dropped on reading.
/// </summary>
public sealed class KeyMapModel : BaseModel
{
    public Dictionary<string, KeyTally> Keys = new();

    public override string GetPrefsKey() => "KeyMapModel";

    protected override void InitByDefaultValues()
    {
        Keys = new Dictionary<string, KeyTally>();
        Mistakes = new ConfusionCounts();
    }

    public KeyTally Of(char key) => Keys.TryGetValue(key.ToString(), out var t) ? t : new KeyTally();

    /// <summary>Adds one level's tallies and saves once (not per letter: a save writes the store to disk).</summary>
    public void Add(IReadOnlyDictionary<char, KeyTally> level)
    {
        ArgumentNullException.ThrowIfNull(level);
        if (level.Count == 0) return;
        foreach (var (c, tally) in level)
        {
            if (!IsKeyboardKey(c)) continue;
            var key = c.ToString();
            if (!Keys.TryGetValue(key, out var kept)) Keys[key] = kept = new KeyTally();
            kept.Add(tally);
        }
        Save();
    }

    /// <summary>Asks a letter needs before it is ranked: one slip on a letter seen twice is no weakness.</summary>
    public const int MinAsksToRank = 5;

    /// <summary>
    /// The letters missed most by the rate the map shows (missed over asked), highest first, then the
    /// more asked; only letters missed at all and asked for at least <see cref="MinAsksToRank"/> times.
    /// </summary>
    public IReadOnlyList<char> MostMissed(int count) =>
        KeyboardLayout.Letters.Where(c => Of(c) is { Missed: > 0, Expected: >= MinAsksToRank })
            .OrderByDescending(c => Of(c).MissRate).ThenByDescending(c => Of(c).Expected)
            .Take(count).ToList();

    /// <summary>Missed over asked across every letter: the rate a letter's own is weighed against; 0 before any ask.</summary>
    public double AverageMissRate()
    {
        long missed = 0, asked = 0;
        foreach (var t in Keys.Values)
        {
            missed += t.Missed;
            asked += t.Expected;
        }
        return asked == 0 ? 0 : (double)missed / asked;
    }

    protected override void OnLoaded()
    {
        MendMistakes();
        Keys ??= new Dictionary<string, KeyTally>();
        foreach (var key in Keys.Keys.ToList())
        {
            var t = Keys[key];
            if (t == null || key.Length != 1 || !IsKeyboardKey(key[0]))
            {
                Keys.Remove(key);
                continue;
            }
            t.Right = Math.Max(0, t.Right);
            t.Missed = Math.Max(0, t.Missed);
            t.Wrong = Math.Max(0, t.Wrong);
        }
    }

    protected override void ReportBrokenText(string key, string text, Exception e) =>
        World.Current.Log.LogWarning($"The key map under {key} does not read ({e.Message}): starting from none.");

    private static bool IsKeyboardKey(char c) => KeyboardLayout.Letters.Contains(c);

    // Which letter for which, and the pairs before misses: counted beside the key tallies above.

    /// <summary>A confusion or a pair is ranked only once it happened this often: one slip is not a habit.</summary>
    public const int RankMinimum = 3;

    public ConfusionCounts Mistakes = new();

    /// <summary>Adds one level's confusions and pairs (keyboard letters only) and saves once.</summary>
    public void AddConfusions(ConfusionCounts level)
    {
        ArgumentNullException.ThrowIfNull(level);
        if (level.IsEmpty) return;
        Mistakes.Add(level);
        MendMistakes();
        Save();
    }

    /// <summary>The confusions made at least <see cref="RankMinimum"/> times, most first.</summary>
    public IReadOnlyList<(char Expected, char Typed, int Times)> TopConfusions(int count) =>
        Mistakes.Confusions.SelectMany(row => row.Value.Select(t => (Expected: row.Key[0], Typed: t.Key[0], Times: t.Value)))
            .Where(c => c.Times >= RankMinimum)
            .OrderByDescending(c => c.Times).ThenBy(c => c.Expected).ThenBy(c => c.Typed)
            .Take(count).ToList();

    /// <summary>The pairs missed at least <see cref="RankMinimum"/> times, most missed first (then the higher rate).</summary>
    public IReadOnlyList<(string Pair, PairTally Tally)> WeakPairs(int count) =>
        Mistakes.Pairs.Where(p => p.Value.Missed >= RankMinimum)
            .OrderByDescending(p => p.Value.Missed).ThenByDescending(p => p.Value.MissRate).ThenBy(p => p.Key, StringComparer.Ordinal)
            .Take(count).Select(p => (p.Key, p.Value)).ToList();

    private void MendMistakes()
    {
        Mistakes ??= new ConfusionCounts();
        Mistakes.Confusions ??= new Dictionary<string, Dictionary<string, int>>();
        Mistakes.Pairs ??= new Dictionary<string, PairTally>();
        foreach (var (expected, row) in Mistakes.Confusions.ToList())
        {
            if (row == null || expected.Length != 1 || !IsKeyboardKey(expected[0]))
            {
                Mistakes.Confusions.Remove(expected);
                continue;
            }
            foreach (var (typed, n) in row.ToList())
                if (typed.Length != 1 || !IsKeyboardKey(typed[0]) || n <= 0 || typed == expected) row.Remove(typed);
        }
        foreach (var (pair, t) in Mistakes.Pairs.ToList())
        {
            if (t == null || pair.Length != 2 || !IsKeyboardKey(pair[0]) || !IsKeyboardKey(pair[1]))
            {
                Mistakes.Pairs.Remove(pair);
                continue;
            }
            t.Expected = Math.Max(0, t.Expected);
            t.Missed = Math.Clamp(t.Missed, 0, t.Expected);
        }
    }
}
