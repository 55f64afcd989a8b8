using System.Diagnostics;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Desktop.Tests;

/// <summary>
/// The game as players get it (compiled ahead of time, trimmed, its code in its own order) against the
/// ordinary build: the same seeded level 1 with changed settings, the export of the history and that
/// export imported into a new store give the same stored texts, but for times, identifiers and the
/// run's measured speeds. Trimming that took a stored member, or a converter cut off that a stored type
/// needs, shows here as a text that differs or a run that fails.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed partial class PublishedBuildWindowTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(3);
    private readonly VirtualDisplay _display;
    private readonly string _dir = Directory.CreateTempSubdirectory("morlisk-published-").FullName;

    public PublishedBuildWindowTests(VirtualDisplay display) => _display = display;

    public void Dispose() => Directory.Delete(_dir, true);

    [WindowFact]
    public void The_published_game_stores_exports_and_imports_the_texts_the_ordinary_build_does()
    {
        var published = Publish();
        var expected = Play(() => new ProcessStartInfo("dotnet") { ArgumentList = { AppRun.AppDll } }, "ordinary");
        var actual = Play(() => new ProcessStartInfo(published), "published");

        Assert.Equal(expected.Keys.Order(), actual.Keys.Order());
        foreach (var (name, text) in expected) Assert.True(text == actual[name], $"{name} differs:\n{text}\n{actual[name]}");
        Assert.Contains("\"CoinsCount\":", expected["prefs CoinsModel"]);
        Assert.Contains("\"Layout\":\"dvorak\"", expected["prefs GameSettingsModel"]);
    }

    private string Publish()
    {
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(root.FullName, "Morlisk.sln"))) root = root.Parent!;
        var rid = System.Runtime.InteropServices.RuntimeInformation.ProcessArchitecture == System.Runtime.InteropServices.Architecture.Arm64 ? "linux-arm64" : "linux-x64";
        var output = Path.Combine(_dir, "published");
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "publish", Path.Combine(root.FullName, "app"), "-c", "Release", "-r", rid, "-p:PublishAot=true", "-o", output, "-nologo", "-v", "q" })
            start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var log = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(TimeSpan.FromMinutes(10)), "the publish took over 10 minutes");
        Assert.True(p.ExitCode == 0, "the publish failed:\n" + log.Result + errors.Result);
        return Path.Combine(output, "Morlisk");
    }

    // Every stored text of the run, by where it is kept, with what differs from run to run made equal.
    private Dictionary<string, string> Play(Func<ProcessStartInfo> app, string name)
    {
        var prefs = Path.Combine(_dir, name);
        var imported = prefs + "-imported";
        Directory.CreateDirectory(prefs);
        Directory.CreateDirectory(imported);
        Run(app(), "--prefs", prefs, "--seed", "1", "--autoplay", "--mute", "--difficulty", "hard", "--layout", "dvorak", "--colours", "safe", "--text-scale", "125");
        Run(app(), "--prefs", prefs, "--export", prefs + ".csv");
        Run(app(), "--prefs", imported, "--import", prefs + ".json");

        var texts = new Dictionary<string, string> { ["export"] = Same(File.ReadAllText(prefs + ".json")) };
        foreach (var (store, dir) in new[] { ("prefs", prefs), ("imported", imported) })
        {
            var file = JsonNode.Parse(File.ReadAllText(Path.Combine(dir, "prefs.json")))!;
            foreach (var (key, value) in file["text"]!.AsObject()) texts[$"{store} {key}"] = Same(value!.GetValue<string>());
            texts[$"{store} int"] = Same(file["int"]!.ToJsonString());
            // The offline statistics: which events, with which fields (their values are the session's own).
            var journal = Path.Combine(dir, "prefs.notsendedevents.jsonl");
            if (File.Exists(journal))
                texts[$"{store} events"] = string.Join("\n", File.ReadAllLines(journal).Select(EventShape).Order());
        }
        return texts;
    }

    private void Run(ProcessStartInfo app, params string[] args)
    {
        var (code, output) = AppRun.Run(app, _display.Display!, null, Limit, args);
        Assert.True(code == 0, $"{app.FileName} {string.Join(' ', app.ArgumentList)} exited with {code}:\n{output}");
    }

    private static string EventShape(string line)
    {
        var entries = JsonNode.Parse(line)!["StatParamEntries"]!.AsArray();
        return string.Join(",", entries.Select(e => e!["key"]!.GetValue<string>() == "type" ? "type=" + e["date"]!.GetValue<string>() : e["key"]!.GetValue<string>()).Order());
    }

    private static string Same(string text) => Varying().Replace(text, "#");

    // Identifiers, times (ISO and Unix, seconds or milliseconds) and measured decimals.
    [GeneratedRegex(@"[0-9a-f]{32}|\d{4}-\d\d-\d\dT[0-9:.]+(?:Z|[+-]\d\d:\d\d)?|\b\d{10,13}\b|-?\d+\.\d+(?:[eE][+-]?\d+)?")]
    private static partial Regex Varying();
}
