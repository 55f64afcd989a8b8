namespace Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class QuickInputWindowTests : IDisposable
{
    private readonly VirtualDisplay _display;
    private readonly string _dir = Directory.CreateTempSubdirectory("morlisk-quick-").FullName;

    public QuickInputWindowTests(VirtualDisplay display) => _display = display;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>The pause screen dims the whole window; the sky above the road is bright otherwise.</summary>
    internal static bool Dimmed(PngImage png)
    {
        double sum = 0;
        var n = 0;
        for (var y = png.Height / 6; y < png.Height / 4; y += 3)
        for (var x = 0; x < png.Width; x += 3)
        {
            var (r, g, b) = png[x, y];
            sum += 0.3 * r + 0.59 * g + 0.11 * b;
            n++;
        }
        return sum / n < 90;
    }

    /// <summary>Whether the lose screen's orange RESTART button shows, in a 540 by 960 window.</summary>
    private static bool RestartShown(PngImage png)
    {
        int orange = 0, n = 0;
        for (var y = 560; y < 620; y += 4)
        for (var x = 150; x < 390; x += 4)
        {
            var (r, g, b) = png[x, y];
            if (r > 200 && g is > 90 and < 190 && b < 90) orange++;
            n++;
        }
        return orange > n / 3;
    }

    [WindowFact]
    public void Clicks_and_key_taps_without_a_hold_all_count()
    {
        if (!LiveApp.ToolsAvailable) Assert.Fail("xdotool and ImageMagick's import are needed (.ci/run installs them)");
        // Level 15's runners reach the player a few seconds after PLAY when nobody types: the lose
        // screen comes round quickly.
        var prefs = Path.Combine(_dir, "prefs");
        Directory.CreateDirectory(prefs);
        File.WriteAllText(Path.Combine(prefs, "prefs.json"), "{\"format\":1,\"text\":{\"LevelsModel\":\"{\\\"CurLevel\\\":15}\"},\"int\":{}}");
        using var app = new LiveApp(_display.Display!, _dir, "--size", "540x960", "--mute", "--prefs", prefs);
        Assert.True(app.Shows(LiveApp.PlayShown, 30), "the main screen did not show its PLAY button");

        int plays = 0, pauses = 0, resumes = 0, restarts = 0;
        var stopped = "";
        app.QuickClick(270, 700);
        for (var round = 0; round < 10; round++)
        {
            // PLAY, then each RESTART, goes straight into the level.
            if (!app.Shows(png => !LiveApp.PlayShown(png) && !RestartShown(png), 15))
            {
                stopped = "the level did not start";
                break;
            }
            plays++;
            app.QuickTap("Escape");
            if (app.Shows(Dimmed, 15)) pauses++;
            app.QuickTap("Escape");
            if (app.Shows(png => !Dimmed(png), 15)) resumes++;
            if (!app.Shows(RestartShown, 30))
            {
                stopped = "the lose screen did not show";
                break;
            }
            // The button takes taps once the screen has faded in: the app says when.
            if (!app.Says("tappable: lose", 10))
            {
                stopped = "the app never said the lose screen takes taps";
                break;
            }
            app.QuickClick(270, 590);
            if (!app.Shows(png => !RestartShown(png), 10))
            {
                stopped = "RESTART did not take the click";
                break;
            }
            restarts++;
        }
        Assert.True((10, 10, 10, 10) == (plays, pauses, resumes, restarts), $"{(plays, pauses, resumes, restarts)}: {stopped}");
    }
}
