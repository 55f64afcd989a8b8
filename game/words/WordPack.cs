/// <summary>
/// Words zombies carry: a name, the language that cased them, the layout they suit and the words, each
/// of 2 to 16 letters of the language's alphabet, composed and lower case, without repeats.
/// </summary>
public sealed class WordPack
{
    public const int MinLetters = 2;
    public const int MaxLetters = 16;

    private readonly Dictionary<int, List<string>> _byLength;

    public WordPack(string id, string name, string? language, KeyLayout? layout, IReadOnlyList<string> words)
    {
        ArgumentException.ThrowIfNullOrEmpty(id);
        ArgumentNullException.ThrowIfNull(words);
        Id = id;
        Name = string.IsNullOrWhiteSpace(name) ? id : name;
        Language = language;
        Layout = layout;
        Words = words;
        _byLength = words.GroupBy(w => w.Length).ToDictionary(g => g.Key, g => g.ToList());
        var letters = Alphabet.LettersOf(language);
        var used = words.SelectMany(w => w).ToHashSet();
        // A language's row shows all its letters; a pack of no known language shows the ones its words use.
        ExtraLetters = new string(Alphabet.ExtrasOf(language).Where(c => Alphabet.IsKnownLanguage(language) || used.Contains(c)).ToArray());
        Letters = letters;
    }

    /// <summary>What the WORDS setting keeps: a built-in pack's tag, or "words/" and a file name of the words folder.</summary>
    public string Id { get; }

    public string Name { get; }

    /// <summary>The language tag (casing rules and alphabet), or null for none given.</summary>
    public string? Language { get; }

    /// <summary>The keyboard layout the pack suits, when its header names one.</summary>
    public KeyLayout? Layout { get; }

    public IReadOnlyList<string> Words { get; }

    /// <summary>Letters a word of the pack may hold.</summary>
    public string Letters { get; }

    /// <summary>The pack's letters beyond a to z, for the keyboard's extra row.</summary>
    public string ExtraLetters { get; }

    /// <summary>A new list of the words of exactly this length, in the pack's order.</summary>
    /// <summary>The pack's own words of this length, not a copy: for reading only.</summary>
    public IReadOnlyList<string> NamesOf(int length) => _byLength.TryGetValue(length, out var names) ? names : Array.Empty<string>();

    public List<string> GetNames(int length) => _byLength.TryGetValue(length, out var names) ? new List<string>(names) : new List<string>();

    /// <summary>The length nearest to <paramref name="length"/> that the pack has words of (the shorter on a tie); null for an empty pack.</summary>
    public int? NearestLength(int length)
    {
        if (_byLength.ContainsKey(length)) return length;
        int? best = null;
        foreach (var l in _byLength.Keys)
        {
            var d = Math.Abs(l - length);
            if (best == null || d < Math.Abs(best.Value - length) || (d == Math.Abs(best.Value - length) && l < best)) best = l;
        }
        return best;
    }
}
