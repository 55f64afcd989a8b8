/*
 * Runs the preference store against real files in a temporary folder and checks what is left
 * there: the lock, the separate files for large texts, temporary files and Unix permissions. Some
 * tests call Prefs.Open directly, which is not stopped by another store on the same path. Others
 * go through a World, whose UseDataDirectory takes the folder's lock and whose disposal saves and
 * lets it go. xUnit builds a new instance per test, so the folder and the recorded log start
 * empty.
 */
using System.Diagnostics;
using System.Text;

namespace Engine.Tests.Services;

/// <summary>Progress that must not be lost: a second copy on the folder, large values, odd texts.</summary>
public sealed class PrefsSafetyTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly LogRecorder _log = new();

    private string PrefsPath => _dir.File(Prefs.FileName);

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Large texts sit beside prefs.json under names of this pattern, so the number of matches
    /// tells how many the folder holds outside the store's own file.
    /// </summary>
    private string[] ValueFiles() => Directory.GetFiles(_dir.Path, "prefs.value-*.txt");

    [Fact]
    public void A_second_copy_on_the_folder_is_refused_with_a_clear_message_until_the_first_one_ends()
    {
        // The block has to end before the later world opens. Disposal of the first world puts the
        // 5 on disk, as nothing here calls a save, and frees the folder; while it lives,
        // UseDataDirectory throws for others.
        using (var first = new World())
        {
            first.Log.EchoToStandardError = false;
            first.UseDataDirectory(_dir.Path);
            first.Prefs.SetInt("coins", 5);

            using var second = new World();
            second.Log.EchoToStandardError = false;
            var refused = Assert.Throws<PrefsFolderInUseException>(() => second.UseDataDirectory(_dir.Path));
            Assert.Contains("Another copy of the game is already running on the progress folder " + _dir.Path, refused.Message);
            // The refused world touched nothing: the first one's store is still the one in the folder.
            second.Prefs.SetInt("coins", 99);
        }
        using var later = new World();
        later.Log.EchoToStandardError = false;
        later.UseDataDirectory(_dir.Path);
        Assert.Equal(5, later.Prefs.GetInt("coins"));
    }

    [Fact]
    public void A_lock_file_left_by_a_killed_process_does_not_block_and_a_living_holder_does()
    {
        // The holder further down is the Unix flock command, so on Windows the test returns early
        // and counts as passed.
        if (OperatingSystem.IsWindows()) return;
        // The file exists but no process holds a lock on it, so Acquire has to succeed: a living
        // holder blocks, the file's presence does not. The lock is disposed at once, otherwise
        // flock would wait for it.
        File.WriteAllText(_dir.File(PrefsFolderLock.FileName), "12345\n");
        PrefsFolderLock.Acquire(_dir.Path).Dispose();

        // Another process holding the same kind of lock, as a second copy of the game would.
        using var holder = Process.Start(new ProcessStartInfo("flock", ["--exclusive", "--close", _dir.File(PrefsFolderLock.FileName), "sleep", "60"])
        {
            RedirectStandardError = true,
        })!;
        try
        {
            // A started flock process need not have the lock yet, so Acquire is tried again for up
            // to 10 seconds. A try that succeeds is disposed straight away to leave the lock to
            // the other process; the exception ends the wait.
            Assert.True(SpinWait.SpinUntil(() =>
            {
                try
                {
                    PrefsFolderLock.Acquire(_dir.Path).Dispose();
                    return false;
                }
                catch (PrefsFolderInUseException)
                {
                    return true;
                }
            }, TimeSpan.FromSeconds(10)), "the other process's lock was never seen");
        }
        finally
        {
            // With --close, flock does not pass the lock's descriptor on to sleep, so the lock
            // ends with the flock process. Waiting for its exit matters, as the Acquire after this
            // block must succeed at the first try.
            holder.Kill(entireProcessTree: true);
            holder.WaitForExit();
        }
        PrefsFolderLock.Acquire(_dir.Path).Dispose();
    }

    [Fact]
    public void Every_save_writes_its_own_temporary_file()
    {
        var prefs = Prefs.Open(PrefsPath, _log.Log);
        var names = new List<string>();
        // The wrapper receives the file stream of a save before anything is written. Returning it
        // unchanged leaves the save as it is, while Name gives the temporary path.
        prefs.SaveStreamWrapper = stream =>
        {
            names.Add(((FileStream)stream).Name);
            return stream;
        };
        for (var i = 0; i < 3; i++)
        {
            prefs.SetInt("n", i);
            // Waiting here keeps the three saves apart. Saves handed over while another is being
            // written fold into one, which would leave fewer than three names.
            prefs.SaveAndWait();
        }
        Assert.Equal(3, names.Distinct().Count());
        Assert.All(names, n => Assert.StartsWith(PrefsPath + ".", n));
        Assert.Equal(["prefs.json"], Directory.GetFiles(_dir.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void A_large_text_is_written_once_and_small_saves_leave_it_alone()
    {
        // 1,048,576 characters plus 11 for the JSON around them, enough to be given a file of its
        // own.
        var big = "{\"data\":\"" + new string('x', 1024 * 1024) + "\"}";
        var prefs = Prefs.Open(PrefsPath, _log.Log);
        prefs.SetString("savedconfigs", big);
        prefs.SetString("CoinsModel", "{\"CoinsCount\":1}");
        prefs.SaveAndWait();
        var valueFile = Assert.Single(ValueFiles());
        var written = File.GetLastWriteTimeUtc(valueFile);
        // An hour-old time serves as a marker: a rewrite would set the present time, so finding
        // the marker after the next save shows that the large file was left alone. Comparing the
        // unmodified times could miss a quick rewrite on a coarse clock.
        File.SetLastWriteTimeUtc(valueFile, written.AddHours(-1));

        prefs.SetString("CoinsModel", "{\"CoinsCount\":2}");
        prefs.SaveAndWait();

        Assert.Equal(valueFile, Assert.Single(ValueFiles()));
        Assert.Equal(written.AddHours(-1), File.GetLastWriteTimeUtc(valueFile));
        Assert.True(new FileInfo(PrefsPath).Length < 1024, "the store's own file carries the large text");
        var reopened = Prefs.Open(PrefsPath, _log.Log);
        Assert.Equal((big, "{\"CoinsCount\":2}"), (reopened.GetString("savedconfigs"), reopened.GetString("CoinsModel")));

        // A new large text replaces the file; a small one or a delete removes it.
        reopened.SetString("savedconfigs", big + " ");
        reopened.SaveAndWait();
        // One file under a different name: changed text goes to a new file and the former one is
        // removed, instead of being overwritten in place.
        Assert.NotEqual(valueFile, Assert.Single(ValueFiles()));
        reopened.SetString("savedconfigs", "small");
        reopened.SaveAndWait();
        Assert.Empty(ValueFiles());
        Assert.Equal("small", Prefs.Open(PrefsPath, _log.Log).GetString("savedconfigs"));
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void A_large_text_inline_in_a_file_of_an_older_build_reads_and_moves_to_its_own_file_at_the_next_save()
    {
        var big = new string('c', Prefs.LargeValueLength * 2);
        File.WriteAllText(PrefsPath, "{\"format\":1,\"text\":{\"savedconfigs\":\"" + big + "\",\"CoinsModel\":\"{}\"},\"int\":{\"level\":2}}");

        var prefs = Prefs.Open(PrefsPath, _log.Log);
        Assert.Equal(big, prefs.GetString("savedconfigs"));
        // Setting just the integer shows that the save itself moves the large text out, with no
        // new SetString for its key.
        prefs.SetInt("level", 3);
        prefs.SaveAndWait();

        Assert.Single(ValueFiles());
        var reopened = Prefs.Open(PrefsPath, _log.Log);
        Assert.Equal((big, 3, "{}"), (reopened.GetString("savedconfigs"), reopened.GetInt("level"), reopened.GetString("CoinsModel")));
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void A_missing_value_file_loses_that_key_only_and_a_stray_one_is_removed()
    {
        var prefs = Prefs.Open(PrefsPath, _log.Log);
        prefs.SetString("savedconfigs", new string('y', Prefs.LargeValueLength + 1));
        prefs.SetInt("level", 4);
        prefs.SaveAndWait();
        // Two kinds of damage at once: the store now refers to a file that is gone, and the folder
        // gets a value file that no store refers to.
        File.Delete(Assert.Single(ValueFiles()));
        File.WriteAllText(_dir.File("prefs.value-0123.txt"), "from a save cut off before its rename");

        // No save follows, so the empty listing at the end shows that opening is enough to remove
        // the unreferenced file.
        var reopened = Prefs.Open(PrefsPath, _log.Log);

        Assert.False(reopened.HasKey("savedconfigs"));
        Assert.Equal(4, reopened.GetInt("level"));
        Assert.Contains(_log.Errors, e => e.StartsWith("Preference \"savedconfigs\" could not be read", StringComparison.Ordinal));
        Assert.Empty(ValueFiles());
    }

    [Fact]
    public void A_value_file_name_that_points_out_of_the_folder_is_not_read()
    {
        File.WriteAllText(_dir.File("secret.txt"), "not a preference");
        File.WriteAllText(PrefsPath, """{"format":1,"text":{},"files":{"savedconfigs":"../secret.txt"},"int":{"level":3}}""");

        var prefs = Prefs.Open(PrefsPath, _log.Log);

        // The bad entry costs its own key: level, from the same file, still reads as 3, and
        // exactly one error is logged.
        Assert.False(prefs.HasKey("savedconfigs"));
        Assert.Equal(3, prefs.GetInt("level"));
        Assert.Single(_log.Errors);
    }

    [Fact]
    public void A_text_with_a_lone_surrogate_is_stored_with_a_replacement_character_and_the_file_still_reads()
    {
        var prefs = Prefs.Open(PrefsPath, _log.Log);
        // U+D83D is the first half of a surrogate pair and has no UTF-8 form alone, so U+FFFD
        // takes its place. The emoji below is a complete pair and must come back unchanged.
        prefs.SetString("NextGiftBoxId", "box\ud83d");
        prefs.SetString("emoji", "🧟");
        prefs.SaveAndWait();

        var reopened = Prefs.Open(PrefsPath, _log.Log);
        Assert.Equal(("box\ufffd", "🧟"), (reopened.GetString("NextGiftBoxId"), reopened.GetString("emoji")));
        Assert.Empty(_log.Errors);
        Assert.Contains(_log.Messages, m => m.Kind == LogKind.Warning && m.Text.Contains("NextGiftBoxId"));
        // Searches the raw file for the JSON escape, since an escaped lone half would be plain
        // ASCII and easy to miss when reading values back.
        Assert.DoesNotContain(Encoding.UTF8.GetString(File.ReadAllBytes(PrefsPath)), "\\ud83d");
    }

    [Fact]
    public void Temporary_files_of_killed_saves_are_removed_by_the_lock_holder_only_and_nothing_else_is()
    {
        // The shape that is cleaned up: the store's file name, a number, a dash, 32 hex digits and
        // .tmp.
        var stray = _dir.File($"prefs.json.4242-{Guid.NewGuid():N}.tmp");
        // Near misses that must stay: no number and id, a word in their place, and the right shape
        // under another store's name.
        string[] foreign = [_dir.File("prefs.json.tmp"), _dir.File("prefs.json.backup.tmp"), _dir.File($"other.json.1-{Guid.NewGuid():N}.tmp")];
        foreach (var path in foreign.Append(stray)) File.WriteAllText(path, "{\"format\":1,\"int\":{\"n\":");

        using (var first = new World())
        {
            first.Log.EchoToStandardError = false;
            first.UseDataDirectory(_dir.Path);
            // Checked before any save, so the removal belongs to taking the folder.
            Assert.False(File.Exists(stray));
            Assert.All(foreign, path => Assert.True(File.Exists(path), path));

            // A second copy, refused the folder, touches nothing the first one writes.
            File.WriteAllText(stray, "being written by the first copy");
            using var second = new World();
            second.Log.EchoToStandardError = false;
            Assert.Throws<PrefsFolderInUseException>(() => second.UseDataDirectory(_dir.Path));
            Assert.True(File.Exists(stray));
        }
    }

    [Fact]
    public void The_store_the_device_id_and_the_lock_are_readable_by_their_owner_only()
    {
        if (OperatingSystem.IsWindows()) return;
        const UnixFileMode ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var world = new World())
        {
            world.Log.EchoToStandardError = false;
            world.UseDataDirectory(_dir.Path);
            // Read for its effect: the device id file has to exist for the checks below.
            _ = world.App.DeviceId;
            world.Prefs.SetString("savedconfigs", new string('z', Prefs.LargeValueLength + 1));
            world.Prefs.SaveAndWait();
        }
        string[] files = [PrefsPath, _dir.File(AppInfo.DeviceIdFileName), _dir.File(PrefsFolderLock.FileName), Assert.Single(ValueFiles())];
        // The path is paired with itself so that a failed comparison names the file.
        foreach (var path in files) Assert.Equal((path, ownerOnly), (path, File.GetUnixFileMode(path)));

        // A device id kept by an older build, readable by all, is narrowed when it is read.
        File.SetUnixFileMode(files[1], ownerOnly | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        // Read before the second world starts, so the comparison shows that the id is kept and not
        // made anew while the mode goes from 0644 back to 0600.
        var id = File.ReadAllText(files[1]);
        using (var world = new World())
        {
            world.Log.EchoToStandardError = false;
            world.UseDataDirectory(_dir.Path);
            Assert.Equal(id, world.App.DeviceId);
        }
        Assert.Equal(ownerOnly, File.GetUnixFileMode(files[1]));
    }
}
