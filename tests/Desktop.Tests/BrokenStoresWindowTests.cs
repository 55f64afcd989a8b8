using System.Collections.Concurrent;
using System.Diagnostics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using TestSupport;

namespace Desktop.Tests;

/// <summary>
/// The game started in its window on each stored file that once broke every start: it reaches the
/// menu and the bot wins level 1. The starts run side by side, each on a folder of its own,
/// four at a time.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class BrokenStoresWindowTests : IDisposable
{
    private readonly VirtualDisplay _display;
    private readonly string _dir = Directory.CreateTempSubdirectory("morlisk-broken-").FullName;

    public BrokenStoresWindowTests(VirtualDisplay display) => _display = display;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// Reads the configuration embedded in the assembly that holds RemoteConfigsService, which
    /// BrokenStores then damages in one way per case.
    /// </summary>
    private static string ShippedAnswer()
    {
        using var stream = typeof(RemoteConfigsService).Assembly.GetManifestResourceStream("content.config.json")!;
        return new StreamReader(stream).ReadToEnd();
    }

    // The version the app stores, so a saved configuration is not dropped as after an update.
    private static string AppVersion()
    {
        var version = typeof(Morlisk.Desktop.Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion;
        // The informational version may carry build metadata after a plus, which is cut off:
        // "1.2.0+abc" becomes "1.2.0".
        return version.Contains('+') ? version[..version.IndexOf('+')] : version;
    }

    /// <summary>
    /// The answer goes in as a JSON string inside the text section, so even a broken configuration
    /// leaves the outer file well formed and only the saved configuration is under test. CurLevel
    /// starts at 1, so a win must store 2.
    /// </summary>
    private static byte[] PrefsWithSavedConfig(string answer)
    {
        var text = new JsonObject
        {
            ["lastBuildVersionKey"] = AppVersion(),
            ["savedconfigs"] = answer,
            ["LevelsModel"] = "{\"CurLevel\":1}",
        };
        return JsonSerializer.SerializeToUtf8Bytes(new JsonObject { ["format"] = 1, ["text"] = text, ["int"] = new JsonObject() });
    }

    /// <summary>
    /// These names must match those in BrokenStores letter for letter, because they are used as a
    /// filter.
    /// </summary>
    private static readonly string[] ProbedConfigs =
    [
        "a null level entry", "a null spawn", "zombie type 99", "a count of 2,000,000,000", "10,000 zombies", "a name of 10,000 letters",
        "a negative speed", "a NaN speed", "an empty level list", "names not on the keyboard",
    ];

    private static readonly string[] ProbedPrefs = ["an escaped lone surrogate", "an empty file", "cut off half-way"];

    [WindowFact]
    public void Each_broken_saved_configuration_and_preference_file_reaches_the_menu_and_plays_level_1()
    {
        // The files that broke every start when the game was probed; the headless tests take the whole list.
        var cases = BrokenStores.Configs(ShippedAnswer()).Where(c => ProbedConfigs.Contains(c.Name))
            .Select(c => ("config: " + c.Name, PrefsWithSavedConfig(c.Answer), "cannot be played", (byte[]?)null))
            .Concat(BrokenStores.PrefsFiles().Where(p => ProbedPrefs.Contains(p.Name)).Select(p => ("prefs.json: " + p.Name, p.Bytes, "is corrupt", (byte[]?)null)))
            .Append(("the offline statistics cut off, with bytes that are no text", PrefsWithSavedConfig(ShippedAnswer()), "was damaged",
                [.. "{\"StatParamEntries\":[]}\n\u0001\u0002"u8, 0xFF, (byte)'\n', .. "{\"StatParamEntries\":[{\"key\":\"ty"u8]))
            .ToList();
        Assert.Equal(ProbedConfigs.Length + ProbedPrefs.Length + 1, cases.Count);
        var failures = new ConcurrentBag<string>();

        // Side by side, each on a display of its own (a window that loses the focus pauses its battle),
        // each app's software renderer on one thread, so a busy machine still runs them in time.
        var oneThread = new Dictionary<string, string> { ["LP_NUM_THREADS"] = "1" };
        var displays = new ConcurrentBag<VirtualDisplay>(Enumerable.Range(0, 4).Select(_ => VirtualDisplay.OwnServer()));
        var all = displays.ToList();
        try
        {
            Parallel.ForEach(cases, new ParallelOptions { MaxDegreeOfParallelism = all.Count }, c =>
            {
                Assert.True(displays.TryTake(out var display));
                try
                {
                    RunCase(c, display.Display!, oneThread, failures);
                }
                finally
                {
                    displays.Add(display);
                }
            });
        }
        finally
        {
            foreach (var display in all) display.Dispose();
        }

        Assert.True(failures.IsEmpty, string.Join("\n\n", failures));
    }

    private void RunCase((string Name, byte[] Prefs, string Expected, byte[]? Journal) c, string display, Dictionary<string, string> environment, ConcurrentBag<string> failures)
    {
        var (name, prefs, expected, journal) = c;
        var folder = Path.Combine(_dir, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, "prefs.json"), prefs);
        if (journal != null) File.WriteAllBytes(Path.Combine(folder, "prefs.notsendedevents.jsonl"), journal);
        int code;
        string output;
        try
        {
            (code, output) = AppRun.Run(display, environment, TimeSpan.FromMinutes(3), "--autoplay", "--prefs", folder);
        }
        catch (TimeoutException e)
        {
            failures.Add($"{name}: {e.Message}; its log:\n" + ReadLog(folder));
            return;
        }
        string? level = null;
        try
        {
            using var stored = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(folder, "prefs.json")));
            level = stored.RootElement.GetProperty("text").GetProperty("LevelsModel").GetString();
        }
        catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException)
        {
        }
        if (code != 0 || !output.Contains("Level <color=green>complete</color>") || !output.Contains(expected) || level != "{\"CurLevel\":2}")
            failures.Add($"{name}: exit {code}, level {level}\n{output}");
    }

    private static string ReadLog(string folder)
    {
        var path = Path.Combine(folder, "engine.log");
        // Only the last 15 lines are kept, to hold the combined failure message to a readable
        // length.
        return File.Exists(path) ? string.Join("\n", File.ReadLines(path).TakeLast(15)) : "(no engine.log)";
    }

    [WindowFact]
    public void A_second_copy_on_the_same_folder_is_refused_with_a_clear_message_while_the_first_plays_on()
    {
        var folder = Path.Combine(_dir, "shared");
        var first = Task.Run(() => AppRun.Run(_display.Display!, "--autoplay", "--prefs", folder));
        Assert.True(SpinWait.SpinUntil(() => File.Exists(Path.Combine(folder, "engine.log")) || first.IsCompleted, TimeSpan.FromSeconds(60)));
        Assert.False(first.IsCompleted, "the first copy ended before the second one started");

        // The refusal shows in a small window of its own (closed here after a few frames, its picture kept).
        var notice = Path.Combine(_dir, "second-copy.png");
        var (code, output) = AppRun.Run(_display.Display!, "--autoplay", "--prefs", folder, "--screenshot", notice, "--frames", "5");

        Assert.Equal(75, code);
        Assert.Contains("Another copy of the game is already running on the progress folder", output);
        var png = PngImage.Read(notice);
        Assert.Equal((Morlisk.Desktop.SecondCopyNotice.Width, Morlisk.Desktop.SecondCopyNotice.Height), (png.Width, png.Height));
        // Its green OK button, at the bottom middle.
        var (r, g, b) = png[Morlisk.Desktop.SecondCopyNotice.Width / 2 - 40, Morlisk.Desktop.SecondCopyNotice.Height - 50];
        Assert.True(g > 150 && g > r + 40 && g > b + 40, $"no OK button: ({r}, {g}, {b})");
        var (firstCode, firstOutput) = first.Result;
        Assert.True(firstCode == 0 && firstOutput.Contains("Level <color=green>complete</color>"), firstOutput);
    }
}
