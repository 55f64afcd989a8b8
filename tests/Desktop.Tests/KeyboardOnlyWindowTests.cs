using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Desktop.Tests;

/// <summary>
/// The game in its window played with the keyboard alone, from a first start: the shop, the settings,
/// a level and its win, the chests. Every input is an X key event (xdotool key and type); no pointer
/// event is sent. What the game did is read back from the progress it saves.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class KeyboardOnlyWindowTests : IDisposable
{
    private readonly VirtualDisplay _display;
    private readonly string _dir = Directory.CreateTempSubdirectory("morlisk-keys-").FullName;

    public KeyboardOnlyWindowTests(VirtualDisplay display) => _display = display;

    public void Dispose() => Directory.Delete(_dir, true);

    // Names whose later letters start no other name: a name typed while its zombie is not there yet aims at nothing.
    private static readonly string[] Names = ["axy", "bxy", "cxy", "dxy", "exy"];

    /// <summary>A configuration of slow short-named crawlers, a shop with one skin for 20 coins and chests, saved as if fetched before.</summary>
    private static string Answer()
    {
        JsonObject Entry(string ident, object record) => new()
        {
            ["ident"] = ident, ["projectIdent"] = "Morlisk", ["data"] = JsonSerializer.Serialize(record),
        };
        var level = new { startEnemiesCount = 2, enemies = new[] { new { count = 3, type = 0, nameLength = 3 } } };
        var data = new JsonObject
        {
            ["levels"] = Entry("levels", new { levels = new[] { level, level, level } }),
            ["enemy"] = Entry("enemy", new { crawlerSpeed = 0.5f, walkerSpeed = 0.5f, runnerSpeed = 0.5f }),
            ["enemy_names"] = Entry("enemy_names", new { names = Names }),
            ["main"] = Entry("main", new { }),
            ["skins"] = new JsonObject
            {
                ["ident"] = "skins", ["projectIdent"] = "Morlisk",
                ["data"] = """{"Skins":[{"Id":"default","ExcludeFromRandomSkin":true,"IconName":"skin_default"},{"Id":"ninja","IconName":"skin_ninja","Probability":1}],"RandomSkinBuyCostProgression":[20]}""",
            },
            ["chests"] = Entry("chests", new { MinCoins = 10, MaxCoins = 20, GiveSkinInOpenedChestNumber = 100, CountAdditionalKeysPerAdShow = 0, CountShowAdPerOneChestsWindow = 0 }),
        };
        return new JsonObject { ["data"] = data }.ToJsonString();
    }

    private static string AppVersion()
    {
        var version = typeof(Morlisk.Desktop.Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion;
        return version.Contains('+') ? version[..version.IndexOf('+')] : version;
    }

    private string Stored(string prefs, string key)
    {
        try
        {
            using var stored = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(prefs, "prefs.json")));
            return stored.RootElement.GetProperty("text").TryGetProperty(key, out var v) ? v.GetString() ?? "" : "";
        }
        catch (Exception e) when (e is IOException or JsonException)
        {
            // Caught between its writes: read again on the next poll.
            return "";
        }
    }

    [WindowFact]
    public void From_the_first_start_through_the_shop_the_settings_a_level_and_the_chests_without_a_pointer_event()
    {
        if (!LiveApp.ToolsAvailable) Assert.Fail("xdotool and ImageMagick's import are needed (.ci/run installs them)");
        var prefs = Path.Combine(_dir, "prefs");
        Directory.CreateDirectory(prefs);
        // A player with the coins for one skin and two keys, the third a win away.
        var text = new JsonObject
        {
            ["lastBuildVersionKey"] = AppVersion(),
            ["savedconfigs"] = Answer(),
            ["CoinsModel"] = "{\"CoinsCount\":30}",
            ["ChestsModel"] = "{\"KeysCount\":2,\"OpenedChestsCount\":0}",
        };
        File.WriteAllText(Path.Combine(prefs, "prefs.json"), new JsonObject { ["format"] = 1, ["text"] = text, ["int"] = new JsonObject() }.ToJsonString());
        using var app = new LiveApp(_display.Display!, _dir, "--size", "540x960", "--mute", "--prefs", prefs);
        void Keys(params string[] keys) => app.Tool("xdotool", ["key", "--delay", "250", .. keys]);
        bool Saved(string key, string part, double seconds = 10) => app.Until(() => Stored(prefs, key).Contains(part), seconds);
        Assert.True(app.Shows(LiveApp.PlayShown, 30), "the main screen did not show its PLAY button");
        // Each key waits for the screen it is meant for: the app says when a window or the menu takes keys.
        void Ready(string screen) => Assert.True(app.Says("tappable: " + screen, 20), $"the {screen} screen never took keys");
        Ready("menu");

        // The shop: S opens it, Enter buys a skin at random, Esc closes it once the roulette has run.
        Keys("s");
        Ready("shop");
        Keys("Return");
        Assert.True(Saved("SkinsModel", "ninja"), $"Enter in the shop bought nothing: {Stored(prefs, "SkinsModel")}");
        // Over, the roulette gives the shop its keys back.
        Ready("shop");
        Keys("Escape");

        // The settings: O opens them; Tab walks the ring to DIFFICULTY (after the close button, the three
        // tabs and the first page's switches and sliders), Left makes it CALM; four more Tabs reach the LOOK
        // tab, Enter shows that page, Down reaches COLOURS and Right makes it SAFE; Esc closes.
        Ready("menu");
        Keys("o");
        Ready("settings");
        Keys([.. Enumerable.Repeat("Tab", 12), "Left"]);
        Assert.True(Saved("GameSettingsModel", "\"Difficulty\":\"CALM\""), $"the ring did not reach DIFFICULTY: {Stored(prefs, "GameSettingsModel")}");
        Keys([.. Enumerable.Repeat("Tab", 4), "Return", "Down", "Right"]);
        Assert.True(Saved("GameSettingsModel", "\"Colours\":\"SAFE\""), $"the ring did not reach COLOURS: {Stored(prefs, "GameSettingsModel")}");
        Keys("Escape");

        // A level: Enter plays it, the names are typed until it is won; Enter takes the win on and Enter
        // claims the bonus.
        Ready("menu");
        Keys("Return");
        Assert.True(app.Shows(png => !LiveApp.PlayShown(png), 15), "Enter on the menu did not start the level");
        for (var round = 0; round < 12 && !Stored(prefs, "LevelsModel").Contains("\"CurLevel\":2"); round++)
        {
            foreach (var name in Names) app.Tool("xdotool", "type", "--delay", "120", name);
        }
        Assert.True(Saved("LevelsModel", "\"CurLevel\":2", 5), "the level was not won by typing");
        Ready("win");
        Keys("Return");
        Ready("bonus");
        Keys("Return");

        // Three keys: the chests open over the menu; Enter opens a chest a key, then Esc closes the window.
        Assert.True(Saved("ChestsModel", "\"KeysCount\":3"), $"the win gave no key: {Stored(prefs, "ChestsModel")}");
        Ready("chests");
        for (var opened = 1; opened <= 3; opened++)
        {
            Keys("Return");
            // Each Enter waits for the chest before it: two presses in one frame would open one chest.
            Assert.True(Saved("ChestsModel", $"\"OpenedChestsCount\":{opened}"), $"Enter did not open chest {opened}: {Stored(prefs, "ChestsModel")}");
        }
        Keys("Escape");
        Assert.True(app.Shows(LiveApp.PlayShown, 15), "Esc did not bring the menu back");
    }
}
