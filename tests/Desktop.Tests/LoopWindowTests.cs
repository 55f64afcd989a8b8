/*
 * Runs the app as a separate process and judges it from outside, by the pixels of its window and
 * by the progress it writes to prefs.json. Start seeds that file with a current level and returns
 * once the menu is ready for input. The tests then send keys and clicks, waiting after each change
 * of screen for its result, because input sent too early would reach the wrong screen. Stored
 * polls the file while the app is still running.
 */
using System.Text.Json;

namespace Desktop.Tests;

/// <summary>The loop around the battle in the real window, driven with xdotool: pause and restart, Enter on the menu, a held key, a replay.</summary>
[Collection(WindowCollection.Name)]
public sealed class LoopWindowTests : IDisposable
{
    /// <summary>
    /// Handed in by xunit and shared through the collection, so it is not disposed here. Tests of
    /// one collection run one after another, which keeps their input apart.
    /// </summary>
    private readonly VirtualDisplay _display;
    private readonly string _dir = Directory.CreateTempSubdirectory("morlisk-loop-").FullName;

    public LoopWindowTests(VirtualDisplay display) => _display = display;

    /// <summary>
    /// The tests' using blocks have ended the app by now, so it no longer writes into the
    /// directory.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, true);

    // Points of a 540 by 960 window (half the layout's 1080 by 1920).
    private const int RestartLevelY = 530;
    /// <summary>
    /// Clicked at x 270, the middle of the window, while the level is paused; 610 here is 1220 in
    /// the layout.
    /// </summary>
    private const int MenuY = 610;
    private const int LevelsButtonY = 875;
    private const int SecondLevelTileY = 310;

    private (LiveApp App, string Prefs) Start(int level)
    {
        // Missing tools fail the test instead of skipping it.
        if (!LiveApp.ToolsAvailable) Assert.Fail("xdotool and ImageMagick's import are needed (.ci/run installs them)");
        var prefs = Path.Combine(_dir, "prefs" + level);
        Directory.CreateDirectory(prefs);
        // Each model is stored as a string that itself holds JSON, hence the doubled escaping:
        // level 15 becomes the text {"CurLevel":15} under LevelsModel.
        File.WriteAllText(Path.Combine(prefs, "prefs.json"), "{\"format\":1,\"text\":{\"LevelsModel\":\"{\\\"CurLevel\\\":" + level + "}\"},\"int\":{}}");
        var app = new LiveApp(_display.Display!, _dir, "--size", "540x960", "--mute", "--prefs", prefs);
        Assert.True(app.Shows(LiveApp.PlayShown, 30), "the main screen did not show its PLAY button");
        // A visible PLAY button does not yet mean that keys are taken, and a test may press Enter
        // at once, so the app's own printed line is awaited too.
        Assert.True(app.Says("tappable: menu", 20), "the menu never took keys");
        return (app, prefs);
    }

    /// <summary>Waits for a model of the stored progress to hold what <paramref name="holds"/> accepts (the file is written as things change).</summary>
    private static bool Stored(LiveApp app, string prefs, string model, Func<JsonElement, bool> holds) => app.Until(() =>
    {
        // A file that is missing, half written or still without the model counts as "not yet", and
        // Until asks again for up to 15 seconds. Until's own exception for an app that has exited
        // is thrown outside this try, so it still ends the test.
        try
        {
            using var file = JsonDocument.Parse(File.ReadAllText(Path.Combine(prefs, "prefs.json")));
            if (!file.RootElement.GetProperty("text").TryGetProperty(model, out var text)) return false;
            using var inner = JsonDocument.Parse(text.GetString()!);
            // The element is valid only until its document is disposed, so the check must finish
            // here and keep nothing of it.
            return holds(inner.RootElement);
        }
        catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException or InvalidOperationException)
        {
            return false;
        }
    }, 15);

    /// <summary>
    /// A history without Plays counts as holding no play.
    /// </summary>
    private static bool HasPlay(JsonElement history, int level, string outcome) =>
        history.TryGetProperty("Plays", out var plays) && plays.EnumerateArray().Any(p =>
            p.GetProperty("Level").GetInt32() == level && p.GetProperty("Outcome").GetString() == outcome);

    [WindowFact]
    public void Enter_on_the_menu_starts_the_level_and_Esc_then_RESTART_LEVEL_plays_it_again_at_once()
    {
        var (app, prefs) = Start(15);
        using (app)
        {
            app.QuickTap("Return");
            Assert.True(app.Shows(png => !LiveApp.PlayShown(png), 15), "Enter on the menu did not start the level");
            app.QuickTap("Escape");
            Assert.True(app.Shows(QuickInputWindowTests.Dimmed, 15), "Esc did not pause");
            app.QuickClick(270, RestartLevelY);
            // Both conditions are needed: going back to the menu would also end the dimming, but
            // would show PLAY.
            Assert.True(app.Shows(png => !QuickInputWindowTests.Dimmed(png) && !LiveApp.PlayShown(png), 15), "RESTART LEVEL did not go back into the level");
            Assert.True(Stored(app, prefs, "PlayHistoryModel", h => HasPlay(h, 15, "restarted")), "the restarted play was not kept");
            Assert.True(Stored(app, prefs, "LevelsModel", l => l.GetProperty("CurLevel").GetInt32() == 15));
        }
    }

    [WindowFact]
    public void A_key_held_down_for_a_second_and_a_half_counts_once()
    {
        var (app, prefs) = Start(1);
        using (app)
        {
            // Started by a click, not Enter, so x and Escape are the only keys this test sends.
            app.Play();
            // No name begins with x: a letter that aims at nothing, once a press. The system repeats a held key 25 times a second:
            // the one wait here that is meant, a real second and a half of holding.
            app.Hold("x", 1.5);
            app.QuickTap("Escape");
            Assert.True(app.Shows(QuickInputWindowTests.Dimmed, 15), "Esc did not pause");
            app.QuickClick(270, MenuY);
            Assert.True(app.Shows(LiveApp.PlayShown, 15), "MENU did not leave the level");
            // The sum over all keys must be 1 as well, which shows that neither a repeat nor
            // Escape was counted under another key.
            Assert.True(Stored(app, prefs, "KeyMapModel", m => m.GetProperty("Keys").TryGetProperty("x", out var x) && x.GetProperty("Wrong").GetInt32() == 1
                && m.GetProperty("Keys").EnumerateObject().Sum(k => k.Value.GetProperty("Wrong").GetInt32() + k.Value.GetProperty("Right").GetInt32()) == 1),
                "the held key did not count exactly once: " + File.ReadAllText(Path.Combine(prefs, "prefs.json")));
        }
    }

    [WindowFact]
    public void The_LEVELS_window_replays_level_2_without_moving_the_current_level()
    {
        // The current level is 3, so a replay of level 2 that moved it would show in the stored
        // number.
        var (app, prefs) = Start(3);
        using (app)
        {
            app.QuickClick(270, LevelsButtonY);
            // The tile can be clicked only once the window is open, which the app announces with
            // this line.
            Assert.True(app.Says("tappable: levels", 20), "the LEVELS window never opened");
            app.QuickClick(270, SecondLevelTileY);
            Assert.True(app.Shows(png => !LiveApp.PlayShown(png), 15), "the level chosen did not start");
            app.QuickTap("Escape");
            Assert.True(app.Shows(QuickInputWindowTests.Dimmed, 15), "Esc did not pause");
            app.QuickClick(270, MenuY);
            Assert.True(app.Shows(LiveApp.PlayShown, 15), "MENU did not leave the level");
            Assert.True(Stored(app, prefs, "PlayHistoryModel", h => HasPlay(h, 2, "left")), "no play of level 2 was kept");
            // The file held 3 from the start, so this means something only after the play of level
            // 2 has been stored.
            Assert.True(Stored(app, prefs, "LevelsModel", l => l.GetProperty("CurLevel").GetInt32() == 3));
        }
    }
}
