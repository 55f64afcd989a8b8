/*
 * Runs the app's history export and import as separate processes and checks their output, exit
 * codes and files. Seed fills a preferences folder with plays through the engine's own history
 * model, then App starts the program on that folder. A round trip into an empty folder must give
 * the same rows, and a refused import must leave the saved file unchanged.
 */
using Engine;
using Morlisk.Desktop;
using Newtonsoft.Json.Linq;

namespace Desktop.Tests;

/// <summary>--export and --import run the app without a display: they write or merge and exit.</summary>
public sealed class HistoryCommandTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("history-command").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    private string Folder(string name) => Directory.CreateDirectory(Path.Combine(_dir, name)).FullName;

    private static void Seed(string prefs, int plays)
    {
        using var world = new World();
        // The world is made current and given its data directory before the history loads, so the
        // plays are stored under this folder.
        world.MakeCurrent();
        world.Log.EchoToStandardError = false;
        world.UseDataDirectory(prefs);
        var history = new PlayHistoryModel();
        history.Load();
        var start = DateTimeOffset.UtcNow.AddDays(-1).ToUnixTimeMilliseconds();
        // Plays lie a minute apart, so each has its own start time. Of seven, those with i = 0, 3
        // and 6 are lost.
        for (var i = 0; i < plays; i++)
            history.Record(PlayRecord.Of(start + i * 60_000L, 1 + i, 1, i % 3 == 0 ? PlayOutcome.Lost : PlayOutcome.Won, new TypingResult(40 + i, 30 + i, 20, 9, 4)));
    }

    /// <summary>
    /// The display name is empty, since these commands have to finish without a window.
    /// </summary>
    private static (int Code, string Output) App(string prefs, params string[] args) =>
        AppRun.Run("", null, TimeSpan.FromSeconds(60), ["--prefs", prefs, .. args]);

    [Fact]
    public void An_export_writes_csv_and_json_without_a_window_and_its_import_elsewhere_adds_each_play_once()
    {
        var mine = Folder("mine");
        Seed(mine, 7);
        var csv = Path.Combine(_dir, "out", "history.csv");
        Directory.CreateDirectory(Path.GetDirectoryName(csv)!);

        var export = App(mine, "--export", csv);
        Assert.True(export.Code == 0, export.Output);
        Assert.Contains("7 plays written to " + csv, export.Output);
        var lines = File.ReadAllLines(csv);
        Assert.Equal(HistoryFiles.CsvHeader, lines[0]);
        // The header and seven plays.
        Assert.Equal(8, lines.Length);
        // One --export path yields two files: the JSON lies beside the CSV under the same name.
        var json = JObject.Parse(File.ReadAllText(Path.ChangeExtension(csv, ".json")));
        Assert.Equal(7, ((JArray)json["plays"]!).Count);

        var other = Folder("other");
        // The import has to run before the export in the same process, or the CSV would lack the
        // imported plays.
        var first = App(other, "--import", Path.ChangeExtension(csv, ".json"), "--export", Path.Combine(_dir, "out", "other.csv"));
        Assert.True(first.Code == 0, first.Output);
        Assert.Contains("Imported 7 new plays", first.Output);
        Assert.Equal(lines, File.ReadAllLines(Path.Combine(_dir, "out", "other.csv")));
        // Importing the same file again must recognise the plays already stored and add none.
        var again = App(other, "--import", Path.ChangeExtension(csv, ".json"));
        Assert.Contains("Imported 0 new plays", again.Output);
    }

    [Fact]
    public void A_file_of_another_format_is_refused_with_a_line_and_a_failing_exit_code()
    {
        var prefs = Folder("refusing");
        Seed(prefs, 2);
        var before = File.ReadAllText(Path.Combine(prefs, Prefs.FileName));
        var bad = Path.Combine(_dir, "bad.json");
        // This is valid JSON, so it must be refused for what it holds and not for a parsing error.
        File.WriteAllText(bad, "{\"Keys\":{}}");
        var run = App(prefs, "--import", bad);
        Assert.Equal(HistoryCommand.Refused, run.Code);
        Assert.Contains("Not imported: " + bad + " is not an export of the Morlisk history", run.Output);
        Assert.Equal(before, File.ReadAllText(Path.Combine(prefs, Prefs.FileName)));
    }
}
