using System.Globalization;

namespace Game.Tests.Words;

public sealed class WordTextTests
{
    [Theory]
    // Composed: e and a combining acute become é; already composed stays.
    [InlineData("cafe\u0301", "en", "café")]
    [InlineData("Café", "fr", "café")]
    [InlineData("STRASSE", "de", "strasse")]
    [InlineData("Straße", "de", "straße")]
    // Turkish casing: dotless I lowers to ı, dotted İ to i.
    [InlineData("IRMAK", "tr", "ırmak")]
    [InlineData("İSTANBUL", "tr", "istanbul")]
    // Elsewhere I lowers to i, and İ (with the dot kept as a combining mark) composes back to one letter where it can.
    [InlineData("IRMAK", "en", "irmak")]
    [InlineData("ÑANDÚ", "es", "ñandú")]
    [InlineData("ŁÓDŹ", "pl", "łódź")]
    public void Words_are_composed_and_lower_cased_by_their_language(string word, string language, string expected) =>
        Assert.Equal(expected, WordText.Normalize(word, CultureInfo.GetCultureInfo(language)));

    [Theory]
    [InlineData('é', 'e')]
    [InlineData('è', 'e')]
    [InlineData('ê', 'e')]
    [InlineData('ñ', 'n')]
    [InlineData('ß', 's')]
    [InlineData('ł', 'l')]
    [InlineData('ı', 'i')]
    [InlineData('ą', 'a')]
    [InlineData('ż', 'z')]
    [InlineData('ç', 'c')]
    [InlineData('ü', 'u')]
    [InlineData('e', 'e')]
    // Not a marked Latin letter: stays itself.
    [InlineData('1', '1')]
    [InlineData('\u0301', '\u0301')]
    [InlineData('æ', 'æ')]
    public void Folding_takes_the_marks_off(char letter, char folded) => Assert.Equal(folded, WordText.Fold(letter));

    [Theory]
    [InlineData('e', 'é', AccentMode.Forgiving, true)]
    [InlineData('e', 'é', AccentMode.Exact, false)]
    [InlineData('é', 'é', AccentMode.Exact, true)]
    [InlineData('s', 'ß', AccentMode.Forgiving, true)]
    [InlineData('n', 'ñ', AccentMode.Forgiving, true)]
    // Only the plain letter stands in for the marked one, never the other way or across marks.
    [InlineData('é', 'e', AccentMode.Forgiving, false)]
    [InlineData('è', 'é', AccentMode.Forgiving, false)]
    [InlineData('a', 'é', AccentMode.Forgiving, false)]
    public void A_typed_letter_hits_by_the_accent_setting(char typed, char expected, AccentMode mode, bool hits) =>
        Assert.Equal(hits, WordText.Matches(typed, expected, mode));

    [Fact]
    public void Every_known_letter_folds_to_a_letter_of_a_to_z_so_one_key_types_it()
    {
        Assert.All(Alphabet.Known, c => Assert.Contains(WordText.Fold(c), Alphabet.Basic));
    }
}
