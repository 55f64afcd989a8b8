namespace Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class GameWindowTests : IDisposable
{
    private readonly VirtualDisplay _display;
    private readonly string _dir = Directory.CreateTempSubdirectory("morlisk-game-").FullName;

    public GameWindowTests(VirtualDisplay display) => _display = display;

    public void Dispose() => Directory.Delete(_dir, true);

    [WindowFact]
    public void The_bot_wins_the_first_level_in_the_window_and_the_app_ends_by_itself()
    {
        var prefs = Path.Combine(_dir, "prefs");
        var (code, output) = AppRun.Run(_display.Display!, "--autoplay", "--stats", "--prefs", prefs);
        Assert.True(code == 0, $"the app exited with {code}:\n{output}");
        Assert.Contains("Level <color=green>complete</color>", output);
        Assert.Contains("99th percentile", output);
        // The sprites drawn gave their pixels to their textures, the others let theirs go at the level's
        // load (but for a battle's own), and whatever painted one again let them go once drawn.
        var letGo = System.Text.RegularExpressions.Regex.Match(output, @"\((\d+) of (\d+) sprites without theirs\)");
        Assert.True(letGo.Success, output);
        Assert.InRange(int.Parse(letGo.Groups[1].Value), int.Parse(letGo.Groups[2].Value) - Engine.BuiltInSprites.BattleSprites.Count, int.Parse(letGo.Groups[2].Value));
        using var stored = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(prefs, "prefs.json")));
        Assert.Equal("{\"CurLevel\":2}", stored.RootElement.GetProperty("text").GetProperty("LevelsModel").GetString());
    }
}
