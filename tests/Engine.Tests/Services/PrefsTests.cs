/*
 * Checks what the preference store keeps across a save and a reopen, and how it recovers from
 * cut-off, failed and corrupt files. A typical test changes one store, then opens a second on the
 * same path, because the second can know just what reached the disk. SavedStore gives the common
 * starting point of one text and level 7. The recorded log tells a quiet recovery from a reported
 * one. The last tests cover the choice of the default folder and a World that gets its folder
 * late.
 */
using System.Text;

namespace Engine.Tests.Services;

public class PrefsTests : IDisposable
{
    /// <summary>
    /// A value that is itself JSON, so its quotes have to be escaped inside the store's file and
    /// restored on reading.
    /// </summary>
    private const string Coins = "{\"CoinsCount\":120}";

    private readonly TempDir _dir = new();
    private readonly LogRecorder _log = new();

    private string PrefsPath => _dir.File(Prefs.FileName);

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Waits for the writer, so the file is complete on return. The store handed back stays usable,
    /// and tests go on changing it in memory.
    /// </summary>
    private Prefs SavedStore()
    {
        var prefs = Prefs.Open(PrefsPath, _log.Log);
        prefs.SetString("CoinsModel", Coins);
        prefs.SetInt("level", 7);
        prefs.SaveAndWait();
        return prefs;
    }

    [Fact]
    public void Values_survive_a_save_and_reopen_with_text_and_integers_kept_apart()
    {
        var prefs = Prefs.Open(PrefsPath, _log.Log);
        prefs.SetString("text", "line one\nquote \" backslash \\ ünïcödé 🧟");
        prefs.SetString("empty", "");
        prefs.SetInt("max", int.MaxValue);
        prefs.SetInt("min", int.MinValue);
        prefs.SetInt("number", 5);
        // A key holds one kind at a time: the text replaces the 5, so after reopening
        // GetInt("number", -1) gives the default -1.
        prefs.SetString("number", "now text");
        prefs.SetString("gone", "x");
        prefs.DeleteKey("gone");
        prefs.SaveAndWait();

        var reopened = Prefs.Open(PrefsPath, _log.Log);

        Assert.Equal("line one\nquote \" backslash \\ ünïcödé 🧟", reopened.GetString("text"));
        Assert.True(reopened.HasKey("empty"));
        Assert.Equal("", reopened.GetString("empty", "default"));
        Assert.Equal(int.MaxValue, reopened.GetInt("max"));
        Assert.Equal(int.MinValue, reopened.GetInt("min"));
        Assert.Equal("now text", reopened.GetString("number"));
        Assert.Equal(-1, reopened.GetInt("number", -1));
        // Kinds are not converted: max holds an integer, so asking for text gives the fallback and
        // not "2147483647".
        Assert.Equal("fallback", reopened.GetString("max", "fallback"));
        Assert.False(reopened.HasKey("gone"));
        Assert.Empty(_log.Messages);
    }

    [Fact]
    public void Changes_reach_the_file_only_on_save_and_delete_all_is_saved_too()
    {
        var prefs = SavedStore();
        prefs.SetInt("level", 8);
        // The first store holds 8 in memory while this one reads the file, so a 7 shows that
        // SetInt alone wrote nothing.
        Assert.Equal(7, Prefs.Open(PrefsPath, _log.Log).GetInt("level"));

        prefs.DeleteAll();
        prefs.SaveAndWait();

        var reopened = Prefs.Open(PrefsPath, _log.Log);
        Assert.False(reopened.HasKey("level"));
        Assert.False(reopened.HasKey("CoinsModel"));
    }

    [Fact]
    public void A_partly_written_temporary_file_from_a_cut_off_save_is_ignored()
    {
        SavedStore();
        // The text breaks off inside a string and would not parse. The empty error list below
        // therefore shows that the leftover was not taken for the store.
        File.WriteAllText(PrefsPath + ".tmp", "{\"format\":1,\"text\":{\"CoinsModel\":\"{\\\"Coi");

        var reopened = Prefs.Open(PrefsPath, _log.Log);

        Assert.Equal(Coins, reopened.GetString("CoinsModel"));
        Assert.Equal(7, reopened.GetInt("level"));
        Assert.Empty(_log.Errors);
        // The leftover must not stand in the way of the next save either.
        reopened.SetInt("level", 9);
        reopened.SaveAndWait();
        Assert.Equal(9, Prefs.Open(PrefsPath, _log.Log).GetInt("level"));
    }

    [Fact]
    public void A_save_that_fails_half_way_keeps_the_last_saved_file_and_the_changes_in_memory()
    {
        var prefs = SavedStore();
        prefs.SetInt("level", 8);
        // 10,000 characters are far more than the 100 bytes the failing stream lets through, so
        // the write breaks off part way.
        prefs.SetString("CoinsModel", new string('x', 10_000));
        prefs.SaveStreamWrapper = inner => new FailingAfter(inner, 100);

        // The write error does not surface as an exception here; it is reported through the log.
        prefs.SaveAndWait();

        Assert.Contains(_log.Errors, e => e.Contains("not saved"));
        Assert.False(File.Exists(PrefsPath + ".tmp"));
        var onDisk = Prefs.Open(PrefsPath, _log.Log);
        Assert.Equal(7, onDisk.GetInt("level"));
        Assert.Equal(Coins, onDisk.GetString("CoinsModel"));

        // The same store saves again without a new SetInt: the 8 outlived the failed save in
        // memory.
        prefs.SaveStreamWrapper = null;
        prefs.SaveAndWait();
        Assert.Equal(8, Prefs.Open(PrefsPath, _log.Log).GetInt("level"));
    }

    /// <summary>
    /// Pairs a label, shown when a case fails, with the file's bytes. Some cases are valid JSON
    /// that breaks a rule of the store, such as a missing format or 4294967296, which is 2^32 and
    /// beyond int.MaxValue (2147483647).
    /// </summary>
    public static TheoryData<string, byte[]> CorruptFiles()
    {
        var data = new TheoryData<string, byte[]>
        {
            { "broken JSON", Encoding.UTF8.GetBytes("{\"format\":1,\"text\":{\"a\":") },
            { "array root", Encoding.UTF8.GetBytes("[1,2]") },
            { "no format", Encoding.UTF8.GetBytes("{\"text\":{\"a\":\"b\"}}") },
            { "text in the integers", Encoding.UTF8.GetBytes("{\"format\":1,\"int\":{\"a\":\"12\"}}") },
            { "integer too large", Encoding.UTF8.GetBytes("{\"format\":1,\"int\":{\"a\":4294967296}}") },
            { "binary noise", [0xFF, 0xFE, 0x00, 0x13, 0x37] },
            { "a lone surrogate in a key", Encoding.UTF8.GetBytes("{\"format\":1,\"text\":{\"\\udc00\":\"b\"}}") },
        };
        foreach (var (name, bytes) in BrokenStores.PrefsFiles()) data.Add(name, bytes);
        return data;
    }

    [Fact]
    public void A_file_that_starts_with_a_byte_order_mark_reads()
    {
        var saved = SavedStore();
        // Puts the three bytes of the UTF-8 byte order mark before a valid store. They must be
        // skipped, not make the file count as corrupt.
        File.WriteAllBytes(PrefsPath, [0xEF, 0xBB, 0xBF, .. File.ReadAllBytes(PrefsPath)]);

        var reopened = Prefs.Open(PrefsPath, _log.Log);

        Assert.Equal((Coins, 7), (reopened.GetString("CoinsModel"), reopened.GetInt("level")));
        Assert.Empty(_log.Errors);
        // Keeps the first store reachable up to here, so it cannot be garbage collected while its
        // file is replaced and read.
        GC.KeepAlive(saved);
    }

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void A_corrupt_file_is_logged_moved_aside_and_the_store_starts_empty(string what, byte[] content)
    {
        File.WriteAllBytes(PrefsPath, content);

        var prefs = Prefs.Open(PrefsPath, _log.Log);

        Assert.False(prefs.HasKey("a"), what);
        Assert.NotEmpty(_log.Errors);
        Assert.False(File.Exists(PrefsPath));
        // Exactly one file set aside, with the same bytes as before, so the damaged content can
        // still be examined or rescued.
        var kept = Assert.Single(Directory.GetFiles(_dir.Path, Prefs.FileName + ".corrupt-*"));
        Assert.Equal(content, File.ReadAllBytes(kept));

        // The emptied store stays usable: its next save creates a new prefs.json and leaves the
        // copy set aside unchanged.
        prefs.SetInt("fresh", 1);
        prefs.SaveAndWait();
        Assert.Equal(1, Prefs.Open(PrefsPath, _log.Log).GetInt("fresh"));
        Assert.Equal(content, File.ReadAllBytes(kept));
    }

    [Fact]
    public void A_second_corrupt_file_does_not_replace_the_first_one_kept_aside()
    {
        File.WriteAllText(PrefsPath, "first");
        Prefs.Open(PrefsPath, _log.Log);
        File.WriteAllText(PrefsPath, "second");
        Prefs.Open(PrefsPath, _log.Log);

        // Both opens must pick different names, or one text would be lost. GetFiles promises no
        // order, hence the sort before comparing.
        var kept = Directory.GetFiles(_dir.Path, Prefs.FileName + ".corrupt-*").Select(File.ReadAllText).Order();
        Assert.Equal(["first", "second"], kept);
    }

    /// <summary>
    /// The setting wins and is used as it stands, while the other sources get the game's folder
    /// name appended. A relative or missing XDG_DATA_HOME gives way to .local/share under the home
    /// folder.
    /// </summary>
    [Theory]
    [InlineData("/custom/prefs", "/data", "/home/ann", "/custom/prefs")]
    [InlineData(null, "/data", "/home/ann", "/data/Morlisk")]
    [InlineData("", "relative/data", "/home/ann", "/home/ann/.local/share/Morlisk")]
    [InlineData(null, null, "/home/ann", "/home/ann/.local/share/Morlisk")]
    public void The_default_folder_follows_the_setting_then_the_data_home(string? setting, string? xdg, string home, string expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        // The variables are passed in through a lookup, so the test leaves the real environment of
        // the process alone.
        var env = new Dictionary<string, string?> { [Prefs.DirectoryVariable] = setting, ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };

        Assert.Equal(expected, Prefs.DefaultDirectory(name => env.GetValueOrDefault(name)));
    }

    [Fact]
    public void A_world_keeps_prefs_in_memory_until_given_a_folder_and_saves_them_when_disposed()
    {
        using (var world = new World())
        {
            world.Log.EchoToStandardError = false;
            world.Prefs.SetInt("early", 1);
            world.Prefs.SaveAndWait();
            Assert.Empty(Directory.GetFiles(_dir.Path));

            // From here on the world uses the store of this folder. What was set before is not
            // carried over, so early is missing at the end.
            world.UseDataDirectory(_dir.Path);
            world.Prefs.SetInt("late", 2);
            world.Log.Log("hello");
        }

        var prefs = Prefs.Open(PrefsPath, _log.Log);
        Assert.Equal(2, prefs.GetInt("late"));
        Assert.False(prefs.HasKey("early"));
        Assert.Contains("hello", File.ReadAllText(_dir.File(EngineLog.DefaultFileName)));
    }

    /// <summary>A stream that breaks down after a number of bytes, as a full disk or a crash would.</summary>
    private sealed class FailingAfter(Stream inner, int limit) : WrappedWriteStream(inner)
    {
        /// <summary>
        /// Bytes passed on so far; it does not rise above limit.
        /// </summary>
        private int _written;

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            // With a limit of 100, a first write of 60 passes whole. A second of 60 finds room for
            // 40, passes those and then throws, so a truncated file is left behind as on a full
            // disk.
            var room = Math.Max(0, limit - _written);
            Inner.Write(buffer[..Math.Min(room, buffer.Length)]);
            _written += Math.Min(room, buffer.Length);
            if (buffer.Length > room) throw new IOException("No space left on device");
        }
    }
}
