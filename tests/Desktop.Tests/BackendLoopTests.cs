using System.Diagnostics;
using Newtonsoft.Json.Linq;

namespace Desktop.Tests;

/// <summary>
/// The maker's development loop with the real programs: the backend runs as its own process with an edited
/// level in its configuration file, the window opens with --dev, and the bot plays the edited level.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class BackendLoopTests : IDisposable
{
    private readonly VirtualDisplay _display;
    private readonly string _dir = Directory.CreateTempSubdirectory("morlisk-loop-").FullName;

    public BackendLoopTests(VirtualDisplay display) => _display = display;

    public void Dispose() => Directory.Delete(_dir, true);

    private static string Repository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Morlisk.sln"))) return dir.FullName;
        throw new InvalidOperationException("Not inside the repository.");
    }

    private static string BackendDll()
    {
        var config = new DirectoryInfo(AppContext.BaseDirectory).Parent?.Name ?? "Debug";
        return Path.Combine(Repository(), "backend", "bin", config, "net10.0", "Morlisk.Backend.dll");
    }

    [WindowFact]
    public void A_level_edited_in_the_backends_configuration_is_what_the_window_plays_at_the_next_dev_start()
    {
        // The game's own configuration with its first level cut down to two short crawlers.
        var answer = JObject.Parse(File.ReadAllText(Path.Combine(Repository(), "game", "content", "config.json")));
        var levels = JObject.Parse((string)answer["data"]!["levels"]!["data"]!);
        levels["levels"]![1] = JObject.Parse("""{"startEnemiesCount":1,"enemies":[{"count":2,"type":0,"nameLength":3}]}""");
        answer["data"]!["levels"]!["data"] = levels.ToString(Newtonsoft.Json.Formatting.None);
        var edited = Path.Combine(_dir, "config.json");
        File.WriteAllText(edited, answer.ToString());

        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { BackendDll(), "--port", "0", "--db", Path.Combine(_dir, "backend.db"), "--config", edited })
            start.ArgumentList.Add(a);
        using var backend = Process.Start(start) ?? throw new InvalidOperationException("the backend did not start");
        try
        {
            var first = backend.StandardOutput.ReadLineAsync();
            Assert.True(first.Wait(TimeSpan.FromSeconds(30)), "the backend printed no address");
            var url = first.Result!.Split(' ').Last();
            Assert.StartsWith("http://127.0.0.1:", url);
            _ = backend.StandardOutput.ReadToEndAsync();
            _ = backend.StandardError.ReadToEndAsync();

            var prefs = Path.Combine(_dir, "prefs");
            var (code, output) = AppRun.Run(_display.Display!, new Dictionary<string, string> { ["MORLISK_SERVICES"] = url },
                "--dev", "--autoplay", "--prefs", prefs);
            Assert.True(code == 0, $"the app exited with {code}:\n{output}");

            var stored = (JObject)JObject.Parse(File.ReadAllText(Path.Combine(prefs, "prefs.json")))["text"]!;
            Assert.Equal(2, (int)JObject.Parse((string)stored["LevelsModel"]!)["CurLevel"]!);
            // Two crawlers of three letters pay 2 x 3 coins; the built-in first level pays twice that.
            Assert.Equal(6, (int)JObject.Parse((string)stored["CoinsModel"]!)["CoinsCount"]!);
            // Closing the window was the session's last pause, kept for the next launch.
            Assert.NotNull(stored["LastPaused"]);

            using var client = new HttpClient();
            var summary = JObject.Parse(client.GetStringAsync(url + "/api/summary").GetAwaiter().GetResult());
            Assert.Equal(new[] { "registration", "session_end", "session_start", "typing_results", "user_progression" },
                summary["events"]!.Select(e => (string)e["type"]!).Order().ToArray());
            // The level the bot played, as the page counts it.
            var level = (JObject)summary["levels"]!.Single();
            Assert.Equal((1, 1, 1), ((int)level["level"]!, (int)level["plays"]!, (int)level["won"]!));
        }
        finally
        {
            if (!backend.HasExited) backend.Kill(entireProcessTree: true);
        }
    }
}
