using System.Text.Json;

namespace Engine.Tests.Services;

/// <summary>
/// Saves run on the store's own writer: the caller never waits for the disk, saves handed over while one
/// is written fold into the newest, and the waits of pause and quit are bounded. The writer is held
/// inside a write by a gate, so every step here is in the test's hand.
/// </summary>
public sealed class PrefsWriterTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly LogRecorder _log = new();
    private readonly ManualResetEventSlim _inWrite = new();
    private readonly ManualResetEventSlim _release = new();
    private readonly List<int> _written = new();

    private string PrefsPath => _dir.File(Prefs.FileName);

    public void Dispose()
    {
        _release.Set();
        _dir.Dispose();
    }

    /// <summary>A store whose writer, once <paramref name="held"/>, stops inside its next write until released; it records each write's "n".</summary>
    private Prefs Store(bool held)
    {
        var prefs = Prefs.Open(PrefsPath, _log.Log);
        prefs.SaveStreamWrapper = inner => new Recording(inner, bytes =>
        {
            lock (_written) _written.Add(JsonDocument.Parse(bytes).RootElement.GetProperty("int").GetProperty("n").GetInt32());
            if (!held) return;
            _inWrite.Set();
            _release.Wait();
        });
        return prefs;
    }

    private int OnDisk() => Prefs.Open(PrefsPath, new LogRecorder().Log).GetInt("n", -1);

    [Fact]
    public void A_save_returns_while_the_disk_is_busy_and_the_saves_meanwhile_fold_into_the_newest()
    {
        var prefs = Store(held: true);
        prefs.SetInt("n", 1);
        prefs.Save();
        Assert.True(_inWrite.Wait(TimeSpan.FromSeconds(20)));

        // The writer is stuck in the disk; the game's saves go on without waiting.
        for (var n = 2; n <= 5; n++)
        {
            prefs.SetInt("n", n);
            prefs.Save();
        }
        Assert.False(prefs.WaitForWrites(TimeSpan.Zero));
        Assert.Equal(-1, OnDisk());

        _release.Set();
        Assert.True(prefs.WaitForWrites());
        // The first write, then one for the four saves made while it ran: the newest state, never an older one after it.
        Assert.Equal([1, 5], _written);
        Assert.Equal(5, OnDisk());
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void Waiting_for_a_writer_that_does_not_finish_gives_up_at_the_bound_with_a_warning_and_the_last_save_stays_whole()
    {
        var prefs = Store(held: false);
        prefs.SetInt("n", 1);
        Assert.True(prefs.SaveAndWait());
        var stuck = Store(held: true);
        stuck.SetInt("n", 2);

        Assert.False(stuck.SaveAndWait(TimeSpan.FromMilliseconds(1)));

        Assert.Contains(_log.Messages, m => m.Kind == LogKind.Warning && m.Text.StartsWith("Preferences still being written", StringComparison.Ordinal));
        Assert.Equal(1, OnDisk());
        _release.Set();
        Assert.True(stuck.WaitForWrites());
        Assert.Equal(2, OnDisk());
    }

    [Fact]
    public void A_pause_and_the_end_of_the_world_wait_for_the_writer_before_the_folder_is_let_go()
    {
        using (var world = new World())
        {
            world.Log.EchoToStandardError = false;
            world.UseDataDirectory(_dir.Path);
            world.Prefs.SetInt("n", 3);
            world.Prefs.Save();
            world.App.SetPaused(true);
            Assert.Equal(3, OnDisk());
            world.App.SetPaused(false);
            world.Prefs.SetInt("n", 4);
            world.Prefs.Save();
        }
        Assert.Equal(4, OnDisk());
    }

    [Fact]
    public void A_text_made_later_is_made_by_the_writer_from_what_it_was_given_and_read_back_the_same()
    {
        var prefs = Store(held: false);
        var items = new List<string> { "a", "b" };
        var copy = items.ToArray();
        var made = 0;
        var text = prefs.SetString("queue", () =>
        {
            Interlocked.Increment(ref made);
            return string.Join(",", copy) + new string('.', Prefs.LargeValueLength);
        });
        prefs.SetInt("n", 1);
        prefs.Save();
        items.Add("c");
        Assert.True(prefs.WaitForWrites());

        Assert.True(prefs.Holds("queue", text));
        Assert.StartsWith("a,b.", prefs.GetString("queue"));
        Assert.StartsWith("a,b.", Prefs.Open(PrefsPath, _log.Log).GetString("queue"));
        Assert.Equal(1, made);
        prefs.SetString("queue", "plain");
        Assert.False(prefs.Holds("queue", text));
    }

    /// <summary>Passes the bytes through and shows them once the whole file is written.</summary>
    private sealed class Recording(Stream inner, Action<byte[]> written) : WrappedWriteStream(inner)
    {
        private readonly MemoryStream _copy = new();

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            Inner.Write(buffer);
            _copy.Write(buffer);
        }

        public override void Flush()
        {
            Inner.Flush();
            written(_copy.ToArray());
        }
    }
}
