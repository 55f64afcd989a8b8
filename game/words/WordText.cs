using System.Globalization;
using System.Text;

/// <summary>How a typed letter without its mark is taken: as a miss, or as the marked letter.</summary>
public enum AccentMode
{
    /// <summary>A letter without its mark hits the marked one: e hits é, è and ê; n hits ñ; s hits ß.</summary>
    Forgiving = 0,

    /// <summary>Every letter must be typed as it is written.</summary>
    Exact = 1,
}

/// <summary>How words are written down for the battle and how a typed letter meets a name's letter.</summary>
public static class WordText
{
    // Letters that do not decompose into a base letter and a mark, but that a keyboard without them
    // still types with one key.
    private static readonly Dictionary<char, char> Unmarked = new()
    {
        ['ß'] = 's', ['ł'] = 'l', ['ı'] = 'i', ['ø'] = 'o', ['đ'] = 'd', ['ħ'] = 'h', ['ŀ'] = 'l',
    };

    /// <summary>The culture whose casing rules a language tag asks for; the invariant one for none or an unknown tag.</summary>
    public static CultureInfo CultureOf(string? language)
    {
        if (string.IsNullOrWhiteSpace(language)) return CultureInfo.InvariantCulture;
        try
        {
            return CultureInfo.GetCultureInfo(language);
        }
        catch (CultureNotFoundException)
        {
            return CultureInfo.InvariantCulture;
        }
    }

    /// <summary>Composed (NFC) and lower case by the language's rules, so Turkish "I" becomes "ı".</summary>
    public static string Normalize(string word, CultureInfo culture)
    {
        ArgumentNullException.ThrowIfNull(word);
        ArgumentNullException.ThrowIfNull(culture);
        var composed = word.IsNormalized(NormalizationForm.FormC) ? word : word.Normalize(NormalizationForm.FormC);
        // Lower casing can leave a combining dot (İ in most languages lowers to i and U+0307): compose again.
        var lower = culture.TextInfo.ToLower(composed);
        return lower.IsNormalized(NormalizationForm.FormC) ? lower : lower.Normalize(NormalizationForm.FormC);
    }

    /// <summary>The letter without its marks: é, è and ê give e, ñ gives n, ß gives s; a plain letter gives itself.</summary>
    public static char Fold(char letter)
    {
        if (letter < 0x80) return letter;
        if (Unmarked.TryGetValue(letter, out var plain)) return plain;
        var parts = letter.ToString().Normalize(NormalizationForm.FormD);
        if (parts.Length < 2 || char.GetUnicodeCategory(parts[0]) is not (UnicodeCategory.LowercaseLetter or UnicodeCategory.UppercaseLetter)) return letter;
        for (var i = 1; i < parts.Length; i++)
        {
            if (char.GetUnicodeCategory(parts[i]) != UnicodeCategory.NonSpacingMark) return letter;
        }
        return parts[0];
    }

    /// <summary>Whether <paramref name="typed"/> hits a name's <paramref name="expected"/> letter.</summary>
    public static bool Matches(char typed, char expected, AccentMode mode) =>
        typed == expected || (mode == AccentMode.Forgiving && typed == Fold(expected));

    /// <summary>The letter two names are told apart by when a first letter aims: folded when a plain letter hits the marked ones.</summary>
    // The one-letter texts of the letters names are made of, made once: plates show them letter by letter.
    private static readonly string?[] LetterTexts = new string?[0x250];

    /// <summary>The letter as a text of its own; the same string each time for the Latin letters.</summary>
    public static string LetterText(char letter)
    {
        if (letter >= LetterTexts.Length) return letter.ToString();
        return LetterTexts[letter] ??= letter.ToString();
    }

    public static char AimKey(char first, AccentMode mode) => mode == AccentMode.Forgiving ? Fold(first) : first;
}
