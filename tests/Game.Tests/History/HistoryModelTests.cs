/*
 * Covers the play history model: how old plays fold into one record a day, how it is stored and
 * read again, and what happens to damaged text. Plays come from one helper with fixed defaults,
 * which the other history tests use too. A model is reloaded by making a new one over the same
 * world's preferences, so whatever a second Load returns must have been saved by the first model.
 */
using Engine;

namespace Game.Tests.History;

public sealed class HistoryModelTests : IDisposable
{
    private readonly ConfigWorld _world = new();

    public void Dispose() => _world.Dispose();

    private static readonly long Start = new DateTimeOffset(ConfigWorld.StartUtc).ToUnixTimeMilliseconds();

    /// <summary>
    /// The wrong letters follow from the accuracy: 50 letters at 0.9 give 5. They are rounded
    /// because the product falls just under 5 in floating point and a plain cast would give 4.
    /// </summary>
    internal static PlayRecord Play(long time, double lpm = 100, double accuracy = 0.9, int level = 1, int letters = 50) => new()
    {
        Time = time, Level = level, Accuracy = accuracy, LettersPerMinute = lpm, Letters = letters,
        WrongLetters = (int)Math.Round(letters * (1 - accuracy)), Seconds = 30, Words = 5, LongestRun = 9,
    };

    private PlayHistoryModel Load()
    {
        var m = new PlayHistoryModel();
        m.Load();
        return m;
    }

    [Fact]
    public void Old_plays_fold_into_one_record_a_day_and_the_stored_text_stays_bounded_after_100000_plays()
    {
        var history = Load();
        // Ten plays an hour for 10,000 hours: about 417 days.
        const long hour = 3_600_000;
        // Whole-number division puts ten plays in each hour and the remainder sets them one
        // millisecond apart, so all times differ and rise. Play 99,999 falls at hour 9999 plus 9
        // ms. Speeds run from 100 to 106, and accuracy alternates between 1 and 0.8.
        PlayRecord At(int i) => Play(Start + i / 10 * hour + i % 10, lpm: 100 + i % 7, accuracy: i % 2 == 0 ? 1 : 0.8);
        // In batches (a save of each of them would take minutes), the last ones one by one as a game records them.
        for (var batch = 0; batch < 99_000; batch += 9_000) history.Merge(Enumerable.Range(batch, 9_000).Select(At), []);
        for (var i = 99_000; i < 100_000; i++) history.Record(At(i));

        Assert.Equal(PlayHistoryModel.KeptWhole, history.Plays.Count);
        Assert.Equal(Start + 9999 * hour + 9, history.Plays[^1].Time);
        var folded = 100_000 - PlayHistoryModel.KeptWhole;
        // Folding must lose no play: those not kept whole are all counted in the days.
        Assert.Equal(folded, history.Days.Sum(d => d.Plays));
        Assert.Equal(history.Days.Count, history.Days.Select(d => d.Day).Distinct().Count());
        Assert.True(history.Days.Count <= 420, $"{history.Days.Count} days");
        // Right and less right plays alternate, so each day's mean stays close to 0.9.
        Assert.All(history.Days, d => Assert.InRange(d.MeanAccuracy, 0.89, 0.91));
        Assert.Equal(106, history.Days.Max(d => d.BestSpeed));
        // Bounded: whole plays plus one small record a day, not a line per play.
        var stored = _world.Prefs.GetString(history.GetPrefsKey());
        // The limit is on characters; 100,000 plays stored one by one would go far beyond it.
        Assert.InRange(stored.Length, 1, 400_000);

        var read = Load();
        Assert.Equal(history.Plays.Select(p => p.Time), read.Plays.Select(p => p.Time));
        Assert.Equal(history.Days.Select(d => (d.Day, d.Plays)), read.Days.Select(d => (d.Day, d.Plays)));
    }

    [Fact]
    public void A_day_folded_in_two_goes_has_the_means_of_all_its_plays()
    {
        var day = new PlayDay();
        var other = new PlayDay();
        day.Add(Play(0, lpm: 100, accuracy: 1));
        // With no letters typed, this play adds to Plays and Seconds but not to Typed, the means
        // or the bests.
        day.Add(Play(1, lpm: 50, accuracy: 0.5, letters: 0));
        other.Add(Play(2, lpm: 40, accuracy: 0.7));
        other.Add(Play(3, lpm: 70, accuracy: 0.9));
        day.Add(other);
        Assert.Equal((4, 3, 120.0), (day.Plays, day.Typed, day.Seconds));
        // The means are joined by their typed counts: (100 + 2 × 55) / 3 = 70. Averaging the two
        // means alone would give 77.5.
        Assert.Equal(70, day.MeanSpeed, 9);
        Assert.Equal(2.6 / 3, day.MeanAccuracy, 9);
        Assert.Equal((100.0, 1.0), (day.BestSpeed, day.BestAccuracy));
    }

    [Fact]
    public void A_store_without_a_history_reads_as_empty_and_a_damaged_one_is_kept_aside_with_a_warning()
    {
        Assert.Empty(Load().Plays);

        _world.Prefs.SetString("PlayHistoryModel", "{\"Plays\":[{\"Time\":");
        var damaged = Load();
        Assert.Empty(damaged.Plays);
        Assert.Contains(_world.Warnings, w => w.Contains("play history"));
        // Recording saves over the damaged text, so the copy under the suffixed key is what keeps
        // it.
        damaged.Record(Play(Start));
        Assert.Equal("{\"Plays\":[{\"Time\":", _world.Prefs.GetString("PlayHistoryModel" + BaseModel.BrokenKeySuffix));
        Assert.Single(Load().Plays);
    }

    [Fact]
    public void A_play_keeps_the_typing_result_and_how_the_level_ended()
    {
        var p = PlayRecord.Of(Start, 4, 2, PlayOutcome.Restarted, new TypingResult(40, 30, 20, 12, 3), "animals", "azerty");
        // 30 of 40 letters right is 0.75 with 10 wrong, and 30 right letters in 20 seconds make 90
        // a minute.
        Assert.Equal((0.75, 90.0, 10, 3, 12), (p.Accuracy, p.LettersPerMinute, p.WrongLetters, p.Words, p.LongestRun));
        Assert.Equal((4, 2, "restarted", "animals", "azerty"), (p.Level, p.Round, p.Outcome, p.Pack, p.Layout));
        Assert.Equal(ConfigWorld.StartUtc, p.Utc);
    }

    [Fact]
    public void The_stored_text_joined_from_each_plays_text_is_the_json_writers_own_after_records_folds_and_a_reload()
    {
        var history = Load();
        // Thirty plays more than are kept whole, so the last records also fold. The thirds give
        // long decimals and the quoted pack name needs escaping, where a joined text could most
        // easily differ from the writer's.
        for (var i = 0; i < PlayHistoryModel.KeptWhole + 30; i++)
        {
            var p = Play(Start + i * 1_800_000L, lpm: 100.0 / 3 + i, accuracy: 1 - i % 9 / 27.0);
            p.Pack = i % 2 == 0 ? "" : "fruit \"ripe\"";
            history.Record(p);
        }
        var writer = Newtonsoft.Json.JsonConvert.SerializeObject(history);
        Assert.Equal(writer, history.ToStoredText());
        Assert.Equal(writer, _world.Prefs.GetString(history.GetPrefsKey()));
        var read = Load();
        Assert.Equal(writer, read.ToStoredText());
        // Adds a new play to ones that were read from the store, so both kinds must join into the
        // same text.
        read.Record(Play(Start + 9_000_000_000L));
        Assert.Equal(Newtonsoft.Json.JsonConvert.SerializeObject(read), read.ToStoredText());
    }
}
