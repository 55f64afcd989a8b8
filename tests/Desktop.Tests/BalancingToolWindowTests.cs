/*
 * Runs one long end-to-end test in which a backend process on PostgreSQL, an editor page in
 * Chromium and game windows share a single service address. The address comes from the backend's
 * first output line, so everything else waits for that line. Edits made through the page must be
 * saved before a bot starts, and the bots must finish before the summary is read. Player progress
 * lives in one preferences folder per bot, which decides whether a fast bot is launched again. The
 * same results are then checked twice, in the summary's JSON and in the page's own elements.
 */
using System.Diagnostics;
using Backend.Tests;
using Newtonsoft.Json.Linq;

namespace Desktop.Tests;

/// <summary>A test of the maker's balancing tool end to end; skipped, saying why, without a display, PostgreSQL or Chromium.</summary>
public sealed class BalancingFactAttribute : FactAttribute
{
    public BalancingFactAttribute()
    {
        // The checks form a chain, so the skip message names the first missing requirement; when
        // none is missing, Skip stays null and the test runs.
        if (!VirtualDisplay.Available) Skip = "Xvfb is not installed and DISPLAY is not set: the window cannot be opened here.";
        else if (PostgresCluster.Missing is { } postgres) Skip = postgres;
        else if (HeadlessChromium.Executable == null) Skip = $"Chromium is not installed (set {HeadlessChromium.Variable} or put chromium on the PATH).";
    }
}

/// <summary>
/// The maker's balancing loop with the real programs: the backend on a PostgreSQL server, the page's own
/// editor making level 2 too hard, bots of two speeds playing levels 1 to 3 in real windows, and the page
/// showing the win rates, the funnel and the flag on level 2.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class BalancingToolWindowTests : IDisposable
{
    private readonly VirtualDisplay _display;
    private readonly string _dir = Directory.CreateTempSubdirectory("morlisk-balancing-").FullName;

    public BalancingToolWindowTests(VirtualDisplay display) => _display = display;

    public void Dispose() => Directory.Delete(_dir, true);

    private static string Repository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Morlisk.sln"))) return dir.FullName;
        throw new InvalidOperationException("Not inside the repository.");
    }

    /// <summary>
    /// The level stored under a player's preferences folder, or 1 while no file or no LevelsModel
    /// entry exists, as before a first launch. LevelsModel is a string that itself holds JSON,
    /// hence the second parse.
    /// </summary>
    private static int CurrentLevel(string prefs)
    {
        var file = Path.Combine(prefs, "prefs.json");
        if (!File.Exists(file)) return 1;
        var stored = (JObject)JObject.Parse(File.ReadAllText(file))["text"]!;
        return stored["LevelsModel"] is { } levels ? (int)JObject.Parse((string)levels!)["CurLevel"]! : 1;
    }

    [BalancingFact]
    public void Bots_play_levels_1_to_3_against_a_backend_on_postgres_and_the_page_flags_the_level_its_editor_made_too_hard()
    {
        // Declared before the try, so the server is disposed only after the finally block has
        // killed the backend that uses it.
        using var postgres = new PostgresCluster();
        var config = Path.Combine(_dir, "config.json");
        // The backend is handed a copy in the test's folder, not the repository's own
        // configuration file.
        File.Copy(Path.Combine(Repository(), "game", "content", "config.json"), config);
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // The folder above the test's output folder names the build configuration, so
        // bin/Debug/net10.0 leads to the Debug backend, which must already be built.
        var backendDll = Path.Combine(Repository(), "backend", "bin", new DirectoryInfo(AppContext.BaseDirectory).Parent?.Name ?? "Debug", "net10.0", "Morlisk.Backend.dll");
        foreach (var a in new[] { backendDll, "--port", "0", "--db", postgres.NewDatabase(), "--config", config }) start.ArgumentList.Add(a);
        using var backend = Process.Start(start) ?? throw new InvalidOperationException("the backend did not start");
        try
        {
            var first = backend.StandardOutput.ReadLineAsync();
            Assert.True(first.Wait(TimeSpan.FromSeconds(60)), "the backend printed no address");
            var url = first.Result!.Split(' ').Last();
            // Both redirected streams are read to their end in the background; a full pipe would
            // otherwise block the backend in mid-test.
            _ = backend.StandardOutput.ReadToEndAsync();
            _ = backend.StandardError.ReadToEndAsync();

            using var page = new ChromiumSession(url + "/", 1280, 1000);
            Assert.True(page.WaitFor("document.body.dataset.config === 'true'"), "the editor never loaded the configuration");
            // Levels 1 and 3 short, level 2 a crowd of runners: a fast typist gets through, a slow one does not.
            Assert.StartsWith("saved", PageEditor.Edit(page, entry: 1, start: 1, count: 2, type: 0, nameLength: 3));
            Assert.StartsWith("saved", PageEditor.Edit(page, entry: 3, start: 1, count: 2, type: 0, nameLength: 3));
            Assert.StartsWith("saved", PageEditor.Edit(page, entry: 2, start: 6, count: 14, type: 2, nameLength: 6, runnerSpeed: 4));

            // Five fast players play until they have won level 3 (a crowd of runners can still catch one); three slow ones
            // win level 1 and lose level 2 twice.
            var players = Enumerable.Range(0, 8).Select(i => (Prefs: Path.Combine(_dir, "player" + i), Speed: i < 5 ? "50" : "4.5")).ToList();
            var environment = new Dictionary<string, string> { ["MORLISK_SERVICES"] = url };
            var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
            Parallel.ForEach(players, new ParallelOptions { MaxDegreeOfParallelism = 4 }, player =>
            {
                var fast = player.Speed == "50";
                // A fast player stops once its stored level passes 3, which takes three launches
                // if it wins each time, and gets at most six. A slow one always gets three: one
                // win on level 1, then two losses on level 2.
                for (var launch = 0; fast ? launch < 6 && CurrentLevel(player.Prefs) <= 3 : launch < 3; launch++)
                {
                    var (code, output) = AppRun.Run(_display.Display!, environment, TimeSpan.FromSeconds(180),
                        "--dev", "--autoplay", "--mute", "--prefs", player.Prefs, "--bot-speed", player.Speed);
                    // Failures are gathered rather than asserted here, so the other players go on
                    // and the report shows each failed launch with its output.
                    if (code != 0) failures.Add($"{player.Prefs} launch {launch} exited with {code}:\n{output}");
                }
            });
            Assert.Empty(failures);

            using var client = new HttpClient();
            var summary = JObject.Parse(client.GetStringAsync(url + "/api/summary").GetAwaiter().GetResult());
            var levels = summary["levels"]!.ToDictionary(l => (int)l["level"]!);
            var all = summary["levels"]!.ToString();
            Assert.True(((int)levels[1]["plays"]!, (int)levels[1]["won"]!, (int)levels[1]["players"]!) == (8, 8, 8), all);
            var (plays, won, lost) = ((int)levels[2]["plays"]!, (int)levels[2]["won"]!, (int)levels[2]["lost"]!);
            // Three slow players losing twice give the 6 losses, and five fast ones the 5 wins.
            // Both are lower bounds because a fast player may lose and try again, but plays must
            // still equal wins plus losses.
            Assert.True(won >= 5 && lost >= 6 && plays == won + lost && (int)levels[2]["players"]! == 8, all);
            // Whoever wins level 2 goes on to level 3, so its player count must equal level 2's
            // wins.
            Assert.True((int)levels[3]["plays"]! >= 5 && (int)levels[3]["won"]! == (int)levels[3]["plays"]! && (int)levels[3]["players"]! == won, all);
            Assert.All(levels.Values, l => Assert.NotNull((int?)l["medianAccuracy"]));
            var flag = (string)levels[2]["flag"]!;
            // The neighbours stand at 100 % because levels 1 and 3 were won on every play; 5 wins
            // in 11 plays would put level 2 at about 45 %.
            Assert.Matches("^level 2: [0-9]+ % won, neighbours 100 %$", flag);
            Assert.Null((string?)levels[1]["flag"]);

            // The page shows it: the flag, the win rate bars (level 2's red), the funnel.
            Assert.True(page.WaitFor($"document.querySelector('#flags li')?.textContent === {System.Text.Json.JsonSerializer.Serialize(flag)}"),
                "the page never showed " + flag);
            // The charts are read once without waiting, so these two checks rely on the wait for
            // the flag above. With 5 wins on level 2 the funnel reads "1: 8,2: 8,3: 5".
            Assert.Equal(1, page.Evaluate("document.querySelectorAll('#chart-winrate rect.flagged').length").GetInt32());
            Assert.Equal($"1: 8,2: 8,3: {won}", page.Evaluate("[...document.querySelectorAll('#chart-funnel rect title')].map(t => t.textContent).join(',')").GetString());

            // The picture replaces the one in the documentation only when the variable is 1;
            // otherwise it lands beside the test binaries.
            var shot = Environment.GetEnvironmentVariable("MORLISK_UPDATE_SCREENSHOTS") == "1"
                ? Path.Combine(Repository(), "docs", "screenshots", "balancing.png")
                : Path.Combine(AppContext.BaseDirectory, "balancing.png");
            File.WriteAllBytes(shot, page.Screenshot());
        }
        finally
        {
            if (!backend.HasExited) backend.Kill(entireProcessTree: true);
        }
    }
}
