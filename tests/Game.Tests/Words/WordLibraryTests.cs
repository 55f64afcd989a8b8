/*
 * Checks how WordLibrary.TryStartWords resolves one text to a shipped pack, to the configuration's
 * own words or to a file, and which line it reports for each outcome.
 */
namespace Game.Tests.Words;

public sealed class WordLibraryTests
{
    [Fact]
    public void Start_words_name_a_shipped_pack_the_configuration_or_a_file_and_a_bad_one_says_why()
    {
        Assert.True(WordLibrary.TryStartWords("de", out var de, out var line));
        Assert.Equal(("de", "Deutsch: 4000 words"), (de!.Id, line));
        // Success with a null pack means the configuration's words, so the return value, and not
        // the pack, tells whether the text was accepted.
        Assert.True(WordLibrary.TryStartWords("en", out var en, out _));
        Assert.Null(en);

        Assert.False(WordLibrary.TryStartWords("klingon", out var none, out line));
        Assert.Null(none);
        Assert.Contains("no such file, and no pack of that name (packs: en, en-common, de", line);

        var dir = Directory.CreateTempSubdirectory("morlisk-start-words-");
        try
        {
            // A file wins over a pack of the same name.
            var file = Path.Combine(dir.FullName, "de");
            File.WriteAllText(file, "zebra yeti");
            Assert.True(WordLibrary.TryStartWords(file, out var mine, out line));
            Assert.Equal(["zebra", "yeti"], mine!.Words);
            Assert.Equal("2 words read", line);
            // 0xC3 opens a two-byte UTF-8 sequence, but 0x28 cannot continue one, so decoding has
            // to fail.
            File.WriteAllBytes(file, [0xC3, 0x28]);
            Assert.False(WordLibrary.TryStartWords(file, out _, out line));
            Assert.Equal("de: not UTF-8 text (save it as UTF-8)", line);
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
