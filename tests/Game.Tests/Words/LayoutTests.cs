/*
 * Checks the key rows of each keyboard layout, the extra row that a language pack adds, and the
 * reading of layout names from text.
 */
namespace Game.Tests.Words;

public sealed class LayoutTests
{
    [Theory]
    [InlineData(KeyLayout.Qwerty, "qwertyuiop|asdfghjkl|zxcvbnm")]
    [InlineData(KeyLayout.Qwertz, "qwertzuiop|asdfghjkl|yxcvbnm")]
    [InlineData(KeyLayout.Azerty, "azertyuiop|qsdfghjklm|wxcvbn")]
    [InlineData(KeyLayout.Dvorak, "pyfgcrl|aoeuidhtns|qjkxbmwvz")]
    [InlineData(KeyLayout.Colemak, "qwfpgjluy|arstdhneio|zxcvbkm")]
    public void Each_layout_has_every_letter_once_in_its_rows(KeyLayout layout, string rows)
    {
        Assert.Equal(rows, string.Join("|", KeyLayouts.Rows(layout)));
        // Sorting all the letters and comparing them with the alphabet catches a missing letter
        // and a repeated one alike.
        Assert.Equal(Alphabet.Basic, new string(KeyLayouts.Rows(layout).SelectMany(r => r).Order().ToArray()));
    }

    [Theory]
    [InlineData("de", "äöüß")]
    [InlineData("fr", "éèàçùâêîôû")]
    [InlineData("es", "ñáéíóú")]
    [InlineData("pt", "ãõçáéíóúâêô")]
    [InlineData("pl", "ąćęłńóśźż")]
    [InlineData("code", null)]
    public void A_language_pack_brings_a_row_of_its_own_letters(string pack, string? extraRow)
    {
        var p = WordLibrary.BuiltIn(pack)!;
        // QWERTY is used for every pack, whatever layout the pack itself names, so the rows differ
        // only by its extra letters. Those go in front as row 0; a pack without any, such as code,
        // leaves the three basic rows.
        var rows = KeyLayouts.RowsWith(KeyLayout.Qwerty, p.ExtraLetters);
        Assert.Equal(extraRow == null ? 3 : 4, rows.Count);
        if (extraRow != null) Assert.Equal(extraRow, rows[0]);
        // Every letter of every word has a key.
        var keys = rows.SelectMany(r => r).ToHashSet();
        Assert.All(p.Words, w => Assert.All(w, c => Assert.Contains(c, keys)));
    }

    /// <summary>
    /// Spaces around the name are ignored too. An unknown or empty name returns false and still
    /// sets the layout to Qwerty.
    /// </summary>
    [Theory]
    [InlineData("Dvorak", true, KeyLayout.Dvorak)]
    [InlineData(" azerty ", true, KeyLayout.Azerty)]
    [InlineData("neo", false, KeyLayout.Qwerty)]
    [InlineData("", false, KeyLayout.Qwerty)]
    public void Layout_names_read_in_any_case(string text, bool ok, KeyLayout layout)
    {
        Assert.Equal(ok, KeyLayouts.TryParse(text, out var l));
        Assert.Equal(layout, l);
    }
}
