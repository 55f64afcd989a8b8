using Morlisk.Desktop;
using Morlisk.Desktop.Render;

namespace Desktop.Tests;

/// <summary>Every letter of every built-in word pack, as plates and key captions show it, has a glyph in the font's atlas.</summary>
public sealed class PackGlyphTests
{
    private static IReadOnlyList<int> PackLetters()
    {
        var letters = new SortedSet<int>();
        foreach (var id in WordLibrary.BuiltInIds)
        {
            var pack = WordLibrary.BuiltIn(id)!;
            var culture = WordText.CultureOf(pack.Language);
            foreach (var c in pack.Words.SelectMany(w => w).Distinct())
            {
                letters.Add(c);
                // The keys show capitals.
                foreach (var upper in c.ToString().ToUpper(culture)) letters.Add(upper);
            }
        }
        // A player's own file may hold any letter the game knows (Turkish ğ ı ş among them).
        foreach (var c in Alphabet.Known)
        {
            letters.Add(c);
            foreach (var upper in c.ToString().ToUpper(WordText.CultureOf("tr"))) letters.Add(upper);
            foreach (var upper in c.ToString().ToUpperInvariant()) letters.Add(upper);
        }
        return letters.ToList();
    }

    [Fact]
    public void The_atlas_takes_every_letter_of_the_packs_and_the_font_the_game_finds_draws_each()
    {
        var letters = PackLetters();
        Assert.Contains('ł', letters.Select(c => (char)c));
        Assert.Contains('İ', letters.Select(c => (char)c));
        Assert.Empty(letters.Except(TextPainter.Codepoints).Select(c => (char)c));

        var font = FontLocator.Find(null, FontLocator.SystemFolders());
        Assert.True(font != null, "no TrueType font on this machine (.ci/run installs fonts-dejavu-core)");
        var missing = FontRaster.MissingGlyphs(font!, letters);
        Assert.True(missing.Count == 0, $"{Path.GetFileName(font)} has no glyph for {string.Concat(missing.Select(c => (char)c))}");
        // The dyslexia font, where it is installed, draws them as well.
        if (FontLocator.FindFace(ComfortLook.DyslexicFace, [FontLocator.ShippedFolder, .. FontLocator.SystemFolders()]) is { } dyslexic)
        {
            missing = FontRaster.MissingGlyphs(dyslexic, letters);
            Assert.True(missing.Count == 0, $"{Path.GetFileName(dyslexic)} has no glyph for {string.Concat(missing.Select(c => (char)c))}");
        }
        // The check itself sees a letter the font lacks.
        Assert.Equal([0xE001], FontRaster.MissingGlyphs(font!, ['a', 0xE001]));
    }
}
