/*
 * Feeds texts and raw bytes to WordPackReader and checks the pack it builds, the count for each
 * reason a word was skipped, and the one-line report. Most tests go through Read, which encodes a
 * string as UTF-8 and needs no disk. Only the size limit and the byte order mark are tested with
 * real files through ReadFile.
 */
using System.Text;

namespace Game.Tests.Words;

public sealed class WordPackReaderTests
{
    /// <summary>
    /// The last argument is the name that opens the line of a refusal.
    /// </summary>
    private static WordPackReading Read(string text) => WordPackReader.Read(Encoding.UTF8.GetBytes(text), "words/mine.txt", "mine", "mine.txt");

    [Fact]
    public void The_header_names_the_pack_and_each_skip_is_counted_by_its_reason()
    {
        // Words are lower-cased before they are compared, so haus repeats HAUS. Blank lines and
        // the spaces around a word count as nothing, not as skips.
        var r = Read("# name: Meine Wörter\n# language: de\n# layout: qwertz\n" +
                     "Straße\nHAUS\nhaus\nx\ndonaudampfschifffahrt\nvoilà\nzwei1\nÄpfel\n\n  über  \n");

        Assert.True(r.Ok);
        var pack = r.Pack!;
        Assert.Equal(("Meine Wörter", "de", KeyLayout.Qwertz), (pack.Name, pack.Language, pack.Layout));
        Assert.Equal(["straße", "haus", "äpfel", "über"], pack.Words);
        // "voilà" has a letter German does not have; "zwei1" a digit.
        Assert.Equal((4, 1, 1, 2, 1), (r.Read, r.TooShort, r.TooLong, r.NotLetters, r.Duplicates));
        // The four skipped are 1 + 1 + 2; the repeated word is reported beside them and not
        // included.
        Assert.Equal("4 words read, 4 skipped: too short 1, too long 1, not letters 2, 1 repeated", r.Line);
        // A named language brings its full set of letters: ö is here although no word in the list
        // uses it.
        Assert.Equal("äöüß", pack.ExtraLetters);
    }

    [Fact]
    public void Free_text_is_split_into_words_and_its_punctuation_dropped()
    {
        var r = Read("The zombies came, slowly (very slowly) — and \"nobody\" ran! It's over.");

        Assert.Equal(["the", "zombies", "came", "slowly", "very", "and", "nobody", "ran", "over"], r.Pack!.Words);
        // "It's" keeps its inner apostrophe; "—" is no word at all.
        Assert.Equal((1, 1), (r.NotLetters, r.Duplicates));
        // Without a language every letter the game knows is allowed, and the keyboard row holds those used.
        Assert.Equal("", r.Pack.ExtraLetters);
        // The row has its own order: é comes first in the text, but ß comes first in the row.
        Assert.Equal("ßé", Read("café straße").Pack!.ExtraLetters);
    }

    /// <summary>
    /// A zero byte marks a file as not text, and a file of only blanks and line ends is as empty as
    /// one with no bytes.
    /// </summary>
    [Theory]
    [InlineData(new byte[0], "empty")]
    [InlineData(new byte[] { 0x68, 0x00, 0x69 }, "not a text file")]
    // Latin-1 "für": the ü byte alone is no UTF-8.
    [InlineData(new byte[] { 0x66, 0xFC, 0x72 }, "not UTF-8")]
    [InlineData(new byte[] { 0x0A, 0x20, 0x0A }, "empty")]
    public void A_file_that_is_no_word_list_is_refused_with_its_reason(byte[] bytes, string reason)
    {
        var r = WordPackReader.Read(bytes, "words/bad.txt", "bad", "bad.txt");
        Assert.False(r.Ok);
        Assert.StartsWith("bad.txt: ", r.Line);
        Assert.Contains(reason, r.Line);
    }

    [Fact]
    public void Words_that_are_all_too_long_are_refused_with_the_counts()
    {
        // The words have 18 and 20 letters. With no word left there is no pack, but the counts
        // still tell the player why.
        var r = Read("unbelievablenesses\nantidisestablishment\n");
        Assert.False(r.Ok);
        Assert.Equal("mine.txt: no usable word (0 words read, 2 skipped: too long 2)", r.Line);
    }

    [Fact]
    public void A_file_over_5_MB_is_refused_before_it_is_read()
    {
        var dir = Directory.CreateTempSubdirectory("morlisk-words-");
        try
        {
            var path = Path.Combine(dir.FullName, "huge.txt");
            // SetLength makes the file one byte too large without writing content, and the using
            // closes it before the reader opens it.
            using (var f = File.Create(path)) f.SetLength(WordPackReader.MaxBytes + 1);
            var r = WordPackReader.ReadFile(path, "words/huge.txt");
            Assert.Equal("huge.txt: larger than 5 MB, not read", r.Line);
            var ok = Path.Combine(dir.FullName, "ok.txt");
            // The text starts with a byte order mark, which has to be dropped; left in place it
            // would become part of the first word.
            File.WriteAllText(ok, "\uFEFFeins zwei\n");
            Assert.Equal(["eins", "zwei"], WordPackReader.ReadFile(ok, "words/ok.txt").Pack!.Words);
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
