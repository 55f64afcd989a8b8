/*
 * Loads the shipped word packs by id through WordLibrary.BuiltIn and checks their header data,
 * their size, the spread of first letters and the characters allowed. The block list is not part
 * of the game, so that test reads it from the repository folder, which RepoRoot finds from the
 * test's output folder.
 */
namespace Game.Tests.Words;

public sealed class BuiltInPackTests
{
    [Theory]
    [InlineData("en-common", "en", KeyLayout.Qwerty)]
    [InlineData("de", "de", KeyLayout.Qwertz)]
    [InlineData("fr", "fr", KeyLayout.Azerty)]
    [InlineData("es", "es", KeyLayout.Qwerty)]
    [InlineData("pt", "pt", KeyLayout.Qwerty)]
    [InlineData("pl", "pl", KeyLayout.Qwerty)]
    public void Each_language_pack_reads_whole_from_the_game(string id, string language, KeyLayout layout)
    {
        var pack = WordLibrary.BuiltIn(id)!;
        Assert.Equal((id, language, layout), (pack.Id, pack.Language, pack.Layout));
        Assert.InRange(pack.Words.Count, 3000, 5000);
        // Every length a level asks for today has words with many first letters.
        for (var length = 3; length <= 9; length++) Assert.True(pack.GetNames(length).Select(w => w[0]).Distinct().Count() >= 10, $"{id} {length}");
    }

    [Fact]
    public void The_programming_pack_holds_lower_case_letters_only()
    {
        var pack = WordLibrary.BuiltIn("code")!;
        Assert.True(pack.Words.Count > 300);
        Assert.All(pack.Words, w => Assert.Matches("^[a-z]{2,16}$", w));
        Assert.Contains("namespace", pack.Words);
    }

    [Fact]
    public void No_pack_carries_a_word_of_the_block_list()
    {
        // Blank lines and # comments are dropped. The length is tested first, because l[0] on an
        // empty line would throw.
        var blocked = File.ReadAllLines(Path.Combine(RepoRoot(), "tools", "words", "blocklist.txt"))
            .Select(l => l.Trim()).Where(l => l.Length > 0 && l[0] != '#').ToHashSet();
        // With an empty set the loop below would pass without checking anything.
        Assert.NotEmpty(blocked);
        foreach (var id in WordLibrary.BuiltInIds) Assert.DoesNotContain(WordLibrary.BuiltIn(id)!.Words, blocked.Contains);
    }

    private static string RepoRoot()
    {
        // Climbs from the build output to the folder that holds the solution file, so the depth of
        // the output path does not matter. Past the drive's root the parent is null and the search
        // ends in an exception.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Morlisk.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new DirectoryNotFoundException("Morlisk.sln above the test folder");
    }
}
