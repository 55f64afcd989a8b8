namespace Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class QuickInputWindowTests : IDisposable
{
    private readonly VirtualDisplay _display;
    private readonly string _dir = Directory.CreateTempSubdirectory("morlisk-quick-").FullName;

    public QuickInputWindowTests(VirtualDisplay display) => _display = display;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>The pause screen dims the whole window; the sky above the road is bright otherwise.</summary>
    private static bool Dimmed(PngImage png)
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

    /// <summary>Whether the green PLAY button covers its place, around a window point.</summary>
    private static bool PlayShown(PngImage png)
    {
        int green = 0, n = 0;
        for (var y = 670; y < 730; y += 4)
        for (var x = 150; x < 390; x += 4)
        {
            var (r, g, b) = png[x, y];
            if (g > 150 && g > r + 40 && g > b + 40) green++;
            n++;
        }
        return green > n / 3;
    }

    [WindowFact]
    public void Clicks_and_key_taps_without_a_hold_all_count()
    {
        if (!LiveApp.ToolsAvailable) Assert.Fail("xdotool and ImageMagick's import are needed (.ci/run installs them)");
        using var app = new LiveApp(_display.Display!, _dir, "--prefs", Path.Combine(_dir, "prefs"));
        // The main screen's PLAY button, in a 540 by 960 window: 260 pixels above the bottom edge.
        Assert.True(app.Shows(PlayShown, 30), "the main screen did not show its PLAY button");
        app.QuickClick(270, 700);
        Assert.True(app.Shows(png => !PlayShown(png)), "a quick click on PLAY did not start the level");

        int paused = 0, resumed = 0;
        for (var i = 0; i < 10; i++)
        {
            app.QuickTap("Escape");
            if (!app.Shows(Dimmed, 3)) continue;
            paused++;
            // RESUME sits just above the window's middle.
            app.QuickClick(270, 460);
            if (app.Shows(png => !Dimmed(png), 3)) resumed++;
        }
        Assert.Equal((10, 10), (paused, resumed));
    }
}
