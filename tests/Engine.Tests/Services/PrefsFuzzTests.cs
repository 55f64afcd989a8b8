/*
 * Saves one valid store, then in each round writes a mutated copy of its bytes, opens it and
 * checks one of two outcomes. A logged error means the file was set aside, so an identical copy
 * must exist and the store must be empty; no error means the file was read and left untouched.
 * Either way the store must then save a value that a fresh open reads back. The random sequence is
 * seeded, so a failing round comes up again with the same code and seed.
 */
using System.Text;

namespace Engine.Tests.Services;

/// <summary>
/// Seeded mutations of a saved preference file: whatever the bytes, opening never throws, and the store
/// either reads or keeps the file aside and starts empty, and saves again. A longer run:
/// MORLISK_FUZZ_ROUNDS=200000 dotnet test tests/Engine.Tests --filter PrefsFuzzTests
/// </summary>
public sealed class PrefsFuzzTests : IDisposable
{
    /// <summary>
    /// The order matters: Mutate picks from the first three entries when it wants a JSON escape, so
    /// keep the escapes in front.
    /// </summary>
    private static readonly string[] Insertions =
        ["\\ud83d", "\\udc00", "\\u0000", "\"", "\\", "{", "}", "[", "]", ",", ":", "1e999", "-0", "99999999999", "\uFEFF", "\xEF\xBB\xBF", "null", "\n"];

    private readonly TempDir _dir = new();
    private readonly LogRecorder _log = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// An unset, unparsable, zero or negative value falls back to the normal count.
    /// </summary>
    private static int Rounds(int normal) =>
        int.TryParse(Environment.GetEnvironmentVariable("MORLISK_FUZZ_ROUNDS"), out var rounds) && rounds > 0 ? rounds : normal;

    [Fact]
    public void No_mutated_file_makes_opening_throw_or_loses_the_file()
    {
        var path = _dir.File(Prefs.FileName);
        var good = Prefs.Open(path, _log.Log);
        good.SetString("CoinsModel", "{\"CoinsCount\":120}");
        good.SetString("SkinsModel", "{\"OwnedSkinIds\":[\"default\",\"ranger\"],\"ActiveSkinId\":\"ranger\",\"RandomOpenCount\":1}");
        good.SetString("emoji", "🧟 zombie");
        good.SetInt("IsEulaOpened", 1);
        good.SaveAndWait();
        var original = File.ReadAllBytes(path);
        var random = new Random(1515);
        var rounds = Rounds(3000);
        var read = 0;
        var setAside = 0;

        for (var round = 0; round < rounds; round++)
        {
            var bytes = Mutate(original, random);
            File.WriteAllBytes(path, bytes);
            // Cleared each round, because an error in the log is what tells the two outcomes apart
            // below.
            _log.Messages.Clear();

            var prefs = Prefs.Open(path, _log.Log);

            if (_log.Errors.Any())
            {
                setAside++;
                var kept = Assert.Single(Directory.GetFiles(_dir.Path, Prefs.FileName + ".corrupt-*"));
                Assert.Equal(bytes, File.ReadAllBytes(kept));
                Assert.False(prefs.HasKey("CoinsModel"));
                // Removed so that the next round again finds exactly one file set aside.
                File.Delete(kept);
            }
            else
            {
                read++;
                Assert.Equal(bytes, File.ReadAllBytes(path));
            }
            prefs.SetInt("round", round);
            prefs.SaveAndWait();
            Assert.Equal(round, Prefs.Open(path, _log.Log).GetInt("round"));
        }
        // Guards the test itself: with 3000 rounds, more than 150 must read and more than 1500
        // must be set aside, or one branch is hardly tested.
        Assert.True(read > rounds / 20 && setAside > rounds / 2, $"{read} read, {setAside} set aside: the mutations do not reach both ways");
    }

    private static byte[] Mutate(byte[] original, Random random)
    {
        var bytes = new List<byte>(original);
        // Makes one to three edits, each on the result of the one before.
        for (var edits = random.Next(1, 4); edits > 0; edits--)
        {
            // The position may equal the length, which allows inserting at the end. Overwriting
            // and removing need an existing byte, so their guards then send the edit to the
            // default case.
            var at = random.Next(bytes.Count + 1);
            switch (random.Next(5))
            {
                case 0 when at < bytes.Count: bytes[at] = (byte)random.Next(256); break;
                case 1 when at < bytes.Count: bytes.RemoveAt(at); break;
                case 2: bytes.RemoveRange(at, bytes.Count - at); break;
                case 3: bytes.InsertRange(at, Encoding.UTF8.GetBytes(Insertions[random.Next(Insertions.Length)])); break;
                default:
                    // Inside a text value, where an escape decides whether the file reads.
                    var quote = bytes.IndexOf((byte)'"', Math.Min(at, bytes.Count));
                    // No quote from this position on gives -1, and the edit is skipped.
                    if (quote > 0) bytes.InsertRange(quote, Encoding.UTF8.GetBytes(Insertions[random.Next(3)]));
                    break;
            }
        }
        return bytes.ToArray();
    }
}
