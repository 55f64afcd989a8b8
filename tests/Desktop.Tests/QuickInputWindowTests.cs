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

    [WindowFact]
    public void Clicks_and_key_taps_without_a_hold_all_count()
    {
        if (!LiveApp.ToolsAvailable) Assert.Fail("xdotool and ImageMagick's import are needed (.ci/run installs them)");
        using var app = new LiveApp(_display.Display!, _dir, "--size", "540x960", "--mute", "--prefs", Path.Combine(_dir, "prefs"));
        // A quick click on PLAY starts the level.
        app.Play();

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
