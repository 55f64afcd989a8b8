/*
 * Takes a play history out to CSV and JSON files and back in, and checks that nothing is lost,
 * doubled or half imported. The sample histories are built from plays set at fixed distances
 * before the world's start time, and every import is given that same time as its now. The models
 * are made without a world argument and store into the preferences of the current world, so the
 * world field must exist before a model is loaded. Each test gets its own world and its own
 * temporary folder, both removed in Dispose.
 */
using Newtonsoft.Json.Linq;

namespace Game.Tests.History;

public sealed class HistoryFilesTests : IDisposable
{
    private readonly ConfigWorld _world = new();
    private readonly string _dir = Directory.CreateTempSubdirectory("history-files").FullName;

    public void Dispose()
    {
        _world.Dispose();
        Directory.Delete(_dir, true);
    }

    private static readonly long Start = new DateTimeOffset(ConfigWorld.StartUtc).ToUnixTimeMilliseconds();

    private static PlayHistoryModel Empty()
    {
        var m = new PlayHistoryModel();
        m.Load();
        return m;
    }

    /// <summary>
    /// Play i lies (plays - i) hours before Start, so plays are recorded oldest first and the last
    /// is one hour old. Four plays therefore run from 06:00 to 09:00 UTC, with speeds 80 to 83,
    /// accuracies 0.50 to 0.53 and levels 1, 1, 1 and 2.
    /// </summary>
    private PlayHistoryModel Sample(int plays = 12)
    {
        var history = Empty();
        for (var i = 0; i < plays; i++)
        {
            var p = HistoryModelTests.Play(Start - (plays - i) * 3_600_000L, lpm: 80 + i, accuracy: 0.5 + i / 100.0, level: 1 + i / 3);
            p.Outcome = PlayOutcome.All[i % 4];
            // Only the fourth play has a pack name; its comma and quotes force the CSV to quote
            // and escape the field.
            p.Pack = i == 3 ? "fruit, \"ripe\"" : "";
            history.Record(p);
        }
        // An already folded day, far older than the plays, makes the export carry days as well as
        // whole plays.
        history.Days.Add(new PlayDay { Day = 19_000, Plays = 4, Typed = 4, MeanSpeed = 60, BestSpeed = 70, MeanAccuracy = 0.8, BestAccuracy = 0.9, Seconds = 100 });
        return history;
    }

    /// <summary>
    /// One text for both lists, so a single comparison covers each stored value and the order.
    /// </summary>
    private static string Stored(PlayHistoryModel m) => Newtonsoft.Json.JsonConvert.SerializeObject(new { m.Plays, m.Days });

    [Fact]
    public void An_export_imports_back_to_the_same_history_and_importing_it_twice_adds_nothing()
    {
        var history = Sample();
        var exported = HistoryFiles.Export(Path.Combine(_dir, "mine.csv"), history, new { Keys = new { a = new { Right = 3 } } }, ConfigWorld.StartUtc);
        // The caller names the CSV; the JSON goes beside it under the same name with the other
        // extension.
        Assert.Equal(Path.Combine(_dir, "mine.json"), exported.JsonPath);
        Assert.Equal(12, exported.Plays);
        Assert.Equal(3, (int)JObject.Parse(File.ReadAllText(exported.JsonPath))["keys"]!["Keys"]!["a"]!["Right"]!);

        // Sample saved its plays under the same preferences key, so without this the fresh model
        // would load them and the import would find nothing to add.
        _world.Prefs.DeleteAll();
        var fresh = Empty();
        var first = HistoryFiles.Import(exported.JsonPath, fresh, ConfigWorld.StartUtc);
        Assert.True(first.Ok, first.Message);
        Assert.Equal(12, first.Added);
        Assert.Equal(Stored(history), Stored(fresh));

        var again = HistoryFiles.Import(exported.JsonPath, fresh, ConfigWorld.StartUtc);
        // Finding only known plays is still a success: Ok stays true and Added is 0.
        Assert.Equal((true, 0), (again.Ok, again.Added));
        Assert.Contains("12 already there", again.Message);
        Assert.Equal(Stored(history), Stored(fresh));
    }

    [Fact]
    public void An_import_into_a_history_that_folded_its_days_adds_none_of_them_again()
    {
        var big = Empty();
        // The plays are ten minutes apart, so 1500 of them cover 250 hours, a little over ten
        // days.
        for (var i = 0; i < 1500; i++) big.Record(HistoryModelTests.Play(Start - (1500 - i) * 600_000L));
        var exported = HistoryFiles.Export(Path.Combine(_dir, "big.csv"), big, null, ConfigWorld.StartUtc);
        var before = Stored(big);
        Assert.Equal(0, HistoryFiles.Import(exported.JsonPath, big, ConfigWorld.StartUtc).Added);
        Assert.Equal(before, Stored(big));
        // Each play is counted once, either as a whole play or within its day's count.
        Assert.Equal(1500, big.Plays.Count + big.Days.Sum(d => d.Plays));
    }

    [Fact]
    public void The_csv_has_a_header_naming_each_column_one_play_a_line_and_accuracy_as_a_percentage()
    {
        // The last line break is trimmed first, or Split would return an empty sixth line.
        var lines = HistoryFiles.Csv(Sample(4).Plays).TrimEnd('\n').Split('\n');
        Assert.Equal(HistoryFiles.CsvHeader, lines[0]);
        Assert.Equal(5, lines.Length);
        // The stored accuracy of 0.5 is written as 50, and the 25 near the end is the wrong
        // letters, half of the 50 typed.
        Assert.Equal("2026-03-01T06:00:00.000Z,1,1,won,,,50,80,9,5,50,25,30", lines[1]);
        // The field is wrapped in quotes and each quote inside it is doubled; 0.53 becomes 53.
        Assert.StartsWith("2026-03-01T09:00:00.000Z,2,1,left,\"fruit, \"\"ripe\"\"\",,53,", lines[4]);
    }

    /// <summary>
    /// Each pair is a file's text and a part of the message that must refuse it. Messages count
    /// plays and days from 1. The play refused as being in the future lies about 54 days after the
    /// time given to the import.
    /// </summary>
    public static TheoryData<string, string> BadImports() => new()
    {
        { "{\"format\":\"something-else\",\"version\":1}", "not an export of the Morlisk history" },
        { "[1,2]", "not one JSON object" },
        { "{\"format\":\"morlisk-history\",\"version\":1,\"plays\":[{\"Time\":1,", "not an export" },
        { "{\"format\":\"morlisk-history\",\"version\":9}", "version 9" },
        { "{\"format\":\"morlisk-history\",\"version\":1,\"plays\":[{\"Time\":1000,\"Level\":1,\"Accuracy\":1.2}]}", "accuracy outside 0 to 100 %" },
        { "{\"format\":\"morlisk-history\",\"version\":1,\"plays\":[{\"Time\":1000,\"Level\":1,\"Seconds\":-3}]}", "negative time" },
        { "{\"format\":\"morlisk-history\",\"version\":1,\"plays\":[{\"Time\":1000,\"Level\":1},{\"Time\":1777000000000,\"Level\":1}]}", "play 2 has a date in the future" },
        { "{\"format\":\"morlisk-history\",\"version\":1,\"days\":[{\"Day\":10,\"Plays\":1,\"Typed\":1,\"MeanAccuracy\":7}]}", "day 1 has an accuracy" },
        { "{\"format\":\"morlisk-history\",\"version\":1,\"plays\":[{\"Time\":\"soon\"}]}", "not an export" },
    };

    [Theory]
    [MemberData(nameof(BadImports))]
    public void A_wrong_file_is_refused_with_a_line_saying_what_and_nothing_stored_changes(string text, string says)
    {
        var history = Sample(3);
        // The stored text is kept as well as the model, because a refused import must neither
        // change the lists nor save anything.
        var before = _world.Prefs.GetString(history.GetPrefsKey());
        var path = Path.Combine(_dir, "bad.json");
        File.WriteAllText(path, text);
        var result = HistoryFiles.Import(path, history, ConfigWorld.StartUtc);
        Assert.False(result.Ok);
        Assert.StartsWith("Not imported: ", result.Message);
        Assert.Contains(says, result.Message);
        Assert.Equal(3, history.Plays.Count);
        Assert.Equal(before, _world.Prefs.GetString(history.GetPrefsKey()));
    }

    [Fact]
    public void A_file_over_20_MB_or_missing_is_refused_before_it_is_read()
    {
        var path = Path.Combine(_dir, "huge.json");
        // Setting the length makes a file one byte over the limit without writing its content, and
        // the using closes it before the import opens it.
        using (var f = File.Create(path)) f.SetLength(HistoryFiles.MaxImportBytes + 1);
        var history = Empty();
        Assert.Contains("at most 20 MB", HistoryFiles.Import(path, history, ConfigWorld.StartUtc).Message);
        Assert.Contains("does not exist", HistoryFiles.Import(Path.Combine(_dir, "none.json"), history, ConfigWorld.StartUtc).Message);
        Assert.Empty(history.Plays);
    }
}
