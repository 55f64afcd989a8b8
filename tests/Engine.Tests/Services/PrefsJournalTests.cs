/*
 * Tests the journal that a preference store keeps in a file of its own, one record per line. Most
 * tests write through one journal or put raw bytes in its file, then open the store again to see
 * what a restart would read. Between them they cover appending, removing, filtering with Keep, and
 * recovery from damage, where the damaged file is kept aside and the good records carry on.
 */
using System.Text;

namespace Engine.Tests.Services;

public class PrefsJournalTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly LogRecorder _log = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Decides which lines count as records when the file is read; it looks only at the outer
    /// braces, so the contents need not be valid JSON.
    /// </summary>
    private static bool IsRecord(string line) => line.StartsWith('{') && line.EndsWith('}');

    /// <summary>
    /// Each call opens the store afresh from disk, which stands for a restart.
    /// </summary>
    private PrefsJournal Open() => Prefs.Open(_dir.File(Prefs.FileName), _log.Log).Journal("queue", IsRecord);

    private string JournalPath => _dir.File("prefs.queue.jsonl");

    private static List<string> All(PrefsJournal journal) => Enumerable.Range(0, journal.Count).Select(journal.Read).ToList();

    [Fact]
    public void Records_appended_and_removed_are_what_a_restart_reads_back()
    {
        var journal = Open();
        // The last record holds characters of several bytes, so its length in bytes differs from
        // its length in chars: 8 against 5 with the braces.
        foreach (var n in new[] { "a", "b", "c", "d", "é🧟" }) journal.Append("{" + n + "}");
        journal.RemoveAt(4);
        journal.RemoveAt(1);
        journal.Append("{e}");

        Assert.Equal(new[] { "{a}", "{c}", "{d}", "{e}" }, All(journal));
        Assert.Equal(new[] { "{a}", "{c}", "{d}", "{e}" }, All(Open()));
        Assert.Equal("{a}\n{c}\n{d}\n{e}\n", File.ReadAllText(JournalPath));
        Assert.Empty(_log.Messages);
    }

    [Fact]
    public void The_first_record_makes_the_stores_folder_when_no_save_has_yet()
    {
        var path = Path.Combine(_dir.Path, "new", Prefs.FileName);
        Prefs.Open(path, _log.Log).Journal("queue", IsRecord).Append("{a}");
        Assert.Equal(new[] { "{a}" }, All(Prefs.Open(path, _log.Log).Journal("queue", IsRecord)));
    }

    [Fact]
    public void Keep_rewrites_once_with_only_the_kept_records_and_an_in_memory_store_behaves_the_same()
    {
        foreach (var journal in new[] { Open(), Prefs.InMemory().Journal("queue", IsRecord) })
        {
            for (var i = 0; i < 10; i++) journal.Append("{" + i + "}");
            // Drops 0, 3, 6 and 9 by index and 5 by its text, leaving 1, 2, 4, 7 and 8.
            Assert.Equal(5, journal.Keep((i, record) => i % 3 != 0 && record != "{5}"));
            Assert.Equal(new[] { "{1}", "{2}", "{4}", "{7}", "{8}" }, All(journal));
            journal.RemoveAt(0);
            journal.Append("{10}");
            Assert.Equal(new[] { "{2}", "{4}", "{7}", "{8}", "{10}" }, All(journal));
        }
        // Only the journal on disk can be opened again; its rewrite must also leave no temporary
        // file behind.
        Assert.Equal(new[] { "{2}", "{4}", "{7}", "{8}", "{10}" }, All(Open()));
        Assert.False(File.Exists(JournalPath + ".tmp"));
    }

    [Theory]
    [InlineData("{a}\n{b}\n{c", 2)] // an append cut off
    [InlineData("{a}\nnot a record\n{b}\n\n", 2)]
    [InlineData("{a}\n\xFF\xFE{x}\n{b}\n", 2)] // not UTF-8
    public void A_damaged_file_is_kept_aside_whole_and_its_good_records_go_on(string content, int good)
    {
        // Latin1 turns each char into one byte, so \xFF\xFE reach the file as raw bytes that are
        // not valid UTF-8.
        var bytes = Encoding.Latin1.GetBytes(content);
        File.WriteAllBytes(JournalPath, bytes);

        var journal = Open();

        Assert.Equal(new[] { "{a}", "{b}" }.Take(good), All(journal));
        var aside = Assert.Single(Directory.GetFiles(_dir.Path, "prefs.queue.jsonl.corrupt-*"));
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        Assert.Contains(_log.Errors, e => e.Contains("damaged") && e.Contains(aside));
        // The new record must land on a line of its own, even where the damaged file ended in the
        // middle of one.
        journal.Append("{c}");
        Assert.Equal(new[] { "{a}", "{b}", "{c}" }, All(Open()));
    }

    [Fact]
    public void A_line_too_long_to_be_a_record_is_damage_and_is_not_read_whole()
    {
        // The long line has the braces of a record, so only its size makes it damage; the record
        // after it must still be found.
        File.WriteAllText(JournalPath, "{a}\n{" + new string('x', 3 * PrefsJournal.MaxRecordBytes) + "}\n{b}\n");
        Assert.Equal(new[] { "{a}", "{b}" }, All(Open()));
        Assert.Single(_log.Errors);
    }

    /// <summary>
    /// A line break inside a record would split it in two when the file is read back, so Append
    /// refuses it, and an empty record too.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{two\nlines}")]
    [InlineData("{cr\r}")]
    public void A_record_is_one_line(string record) =>
        Assert.Throws<ArgumentException>(() => Open().Append(record));
}
