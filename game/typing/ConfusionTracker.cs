/// <summary>
/// Follows, beside the key tallies, which letter a player types instead of the expected one and which
/// letter pair of a name each letter asked for closes. Told every letter typed at an aimed zombie with
/// the letter it waited for and the name's letter before that one.
/// </summary>
public sealed class ConfusionTracker
{
    private readonly HashSet<char> _keyboard;
    // Room for the pairs of a level up front, so that counting a new pair mid-battle rarely grows a table.
    private const int PairsAhead = 256;
    private ConfusionCounts _notKept = new(PairsAhead);
    // The pair now asked for was already counted as missed; a right letter (or another ask) ends it.
    private (char, char)? _missedAsk;

    public ConfusionTracker(IEnumerable<char> keyboard)
    {
        _keyboard = new HashSet<char>(keyboard);
        // The pair texts of this keyboard are made now, not at each pair's first ask in the battle.
        foreach (var a in _keyboard)
            foreach (var b in _keyboard) LetterKeys.Pair(a, b);
    }

    /// <summary>All of this level.</summary>
    public ConfusionCounts Level { get; } = new(PairsAhead);

    /// <summary>
    /// Every wrong letter counts as typed for the expected one; a pair counts once an ask (as missed when
    /// any wrong letter came before the right one), like the letters of the key map.
    /// </summary>
    /// <param name="previous">The name's letter before <paramref name="expected"/>; null for a first letter.</param>
    public void Letter(char typed, char? expected, char? previous)
    {
        if (expected is not { } e || !_keyboard.Contains(typed) || !_keyboard.Contains(e))
        {
            _missedAsk = null;
            return;
        }
        var missed = typed != e;
        if (missed)
        {
            Level.Confused(e, typed);
            _notKept.Confused(e, typed);
        }
        if (previous is not { } p || !_keyboard.Contains(p))
        {
            _missedAsk = null;
            return;
        }
        var ask = (p, e);
        var counted = _missedAsk == ask;
        _missedAsk = missed ? ask : null;
        if (counted) return;
        var pair = LetterKeys.Pair(p, e);
        Level.AddPair(pair, 1, missed ? 1 : 0);
        _notKept.AddPair(pair, 1, missed ? 1 : 0);
    }

    /// <summary>The counts since the last call: each letter is handed over once.</summary>
    public ConfusionCounts TakeNotKept()
    {
        var taken = _notKept;
        _notKept = new ConfusionCounts(PairsAhead);
        return taken;
    }
}
