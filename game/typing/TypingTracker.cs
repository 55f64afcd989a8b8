/// <summary>
/// Follows the typing of one level: the level controller tells it every letter with the letter that
/// was expected, every kill, and when the battle ran. Time is the frame clock's scaled time, which
/// stands still while the game is paused, so a pause does not lower the speed.
/// </summary>
public sealed class TypingTracker
{
    private readonly Dictionary<char, KeyTally> _keys;
    private Dictionary<char, KeyTally> _notKept;
    private readonly HashSet<char> _keyboard;
    private double _startTime;
    private double _endTime;
    private bool _running;
    private int _letters;
    private int _right;
    private int _run;
    private int _longestRun;
    private int _kills;
    // The letter now asked for has already been charged as missed; a right letter ends the ask.
    private bool _askMissed;

    /// <param name="keyboard">The letters on the keyboard; anything else typed is not a letter and is not counted.</param>
    public TypingTracker(IEnumerable<char> keyboard)
    {
        _keyboard = new HashSet<char>(keyboard);
        // A key each up front: a table grown at a letter's first press in the battle was that frame's garbage.
        (_keys, _notKept) = (new(_keyboard.Count), new(_keyboard.Count));
    }

    /// <summary>Per key of this level.</summary>
    public IReadOnlyDictionary<char, KeyTally> Keys => _keys;

    /// <summary>The tallies since the last call (the level's first part on the first): each letter is handed over once.</summary>
    public IReadOnlyDictionary<char, KeyTally> TakeKeysNotKept()
    {
        var taken = _notKept;
        _notKept = new Dictionary<char, KeyTally>(_keyboard.Count);
        return taken;
    }

    public bool HasStarted { get; private set; }

    /// <summary>Letters of this level that were not right: at an aimed zombie, or aiming at nothing.</summary>
    public int WrongLetters => _letters - _right;

    public void Start(double time)
    {
        _startTime = _endTime = time;
        _running = HasStarted = true;
        _askMissed = false;
    }

    public void Stop(double time)
    {
        if (!_running) return;
        _endTime = time;
        _running = false;
    }

    /// <summary>
    /// A letter typed while the battle ran. <paramref name="expected"/> is the letter the aimed zombie
    /// waited for (the typed one itself when it aimed), or null when it matched no zombie at all.
    /// </summary>
    public void Letter(char typed, char? expected)
    {
        if (!_running || !_keyboard.Contains(typed)) return;
        _letters++;
        if (expected == typed)
        {
            _right++;
            _longestRun = Math.Max(_longestRun, ++_run);
            // An ask already charged as missed is not also counted as typed.
            if (!_askMissed) Count(typed, t => t.Right++);
            _askMissed = false;
            return;
        }
        _run = 0;
        Charge(typed, expected);
        // Nothing aimed: no letter is asked for.
        if (expected == null) _askMissed = false;
    }

    /// <summary>
    /// The one place a wrong letter is charged, to two different keys for two different faults: the
    /// pressed key, typed where it did not belong (every press), and the expected letter, asked for and
    /// not typed (once an ask, however many wrong letters it took: one slip while aimed at a word is
    /// one miss of the letter it waited for, not one a letter typed after it).
    /// </summary>
    private void Charge(char typed, char? expected)
    {
        Count(typed, t => t.Wrong++);
        if (expected is not { } e || !_keyboard.Contains(e) || _askMissed) return;
        _askMissed = true;
        Count(e, t => t.Missed++);
    }

    /// <summary>The aimed zombie was let go: its letter is no longer asked for.</summary>
    public void AskDropped() => _askMissed = false;

    public void Kill()
    {
        if (_running) _kills++;
    }

    /// <summary>The result so far; <paramref name="now"/> is used while the level still runs.</summary>
    public TypingResult Result(double now) =>
        new(_letters, _right, Math.Max(0, (_running ? now : _endTime) - _startTime), _longestRun, _kills);

    private void Count(char c, Action<KeyTally> add)
    {
        add(Tally(_keys, c));
        add(Tally(_notKept, c));
    }

    private static KeyTally Tally(Dictionary<char, KeyTally> keys, char c)
    {
        if (!keys.TryGetValue(c, out var tally)) keys[c] = tally = new KeyTally();
        return tally;
    }
}
