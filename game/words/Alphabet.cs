/// <summary>
/// The letters of the languages the game has words for. Every letter here is on a key of the
/// on-screen keyboard (a to z in the layout's rows, a language's own letters on a row of their own),
/// in the font's atlas and in the key map.
/// </summary>
public static class Alphabet
{
    public const string Basic = "abcdefghijklmnopqrstuvwxyz";

    // A language's own letters, in the order its keyboard row shows them.
    private static readonly Dictionary<string, string> Extras = new(StringComparer.OrdinalIgnoreCase)
    {
        ["en"] = "",
        ["de"] = "äöüß",
        ["fr"] = "éèàçùâêîôû",
        ["es"] = "ñáéíóú",
        ["pt"] = "ãõçáéíóúâêô",
        ["pl"] = "ąćęłńóśźż",
        ["tr"] = "çğıöşü",
    };

    /// <summary>Every letter of every language above: a to z first, then the marked ones in the order they first come.</summary>
    public static readonly string Known = new(Basic.Concat(Extras.Values.SelectMany(e => e)).Distinct().ToArray());

    /// <summary>Whether the game has an alphabet of its own for the language of this tag (its first part: "de" of "de-AT").</summary>
    public static bool IsKnownLanguage(string? language) => language != null && Extras.ContainsKey(Primary(language));

    /// <summary>The language's letters beyond a to z; all known marked letters for a language the game has no alphabet for.</summary>
    public static string ExtrasOf(string? language) =>
        language != null && Extras.TryGetValue(Primary(language), out var extras) ? extras : Known[Basic.Length..];

    /// <summary>The letters a word of this language may hold.</summary>
    public static string LettersOf(string? language) => Basic + ExtrasOf(language);

    private static string Primary(string language)
    {
        var dash = language.IndexOfAny(['-', '_']);
        return dash < 0 ? language : language[..dash];
    }
}
