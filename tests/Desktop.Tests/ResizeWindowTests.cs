/*
 * Resizes one running battle through awkward window shapes and checks captured pictures to see
 * that a scene is still drawn. The same app goes through all four sizes in turn, so each resize
 * starts from the state the last one left. Its error output is searched for exceptions only after
 * it has been stopped.
 */
namespace Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class ResizeWindowTests : IDisposable
{
    private readonly VirtualDisplay _display;
    private readonly string _dir = Directory.CreateTempSubdirectory("morlisk-resize-").FullName;

    public ResizeWindowTests(VirtualDisplay display) => _display = display;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// Reads every third pixel both ways, so the count can miss colours but never invents one; a
    /// blank window gives 1.
    /// </summary>
    private static int Colours(PngImage png)
    {
        var colours = new HashSet<(byte, byte, byte)>();
        for (var y = 0; y < png.Height; y += 3)
        for (var x = 0; x < png.Width; x += 3)
            colours.Add(png[x, y]);
        return colours.Count;
    }

    [WindowFact]
    public void A_battle_goes_on_drawing_in_a_tiny_window_and_in_a_wide_strip()
    {
        if (!LiveApp.ToolsAvailable) Assert.Fail("xdotool and ImageMagick's import are needed (.ci/run installs them)");
        using var app = new LiveApp(_display.Display!, _dir, "--size", "540x960", "--mute", "--prefs", Path.Combine(_dir, "prefs"));
        app.Play();
        foreach (var (w, h) in new[] { (200, 200), (1500, 130), (140, 1000), (540, 960) })
        {
            app.Resize(w, h);
            // Size and colours are judged on the same picture, so one taken before the resize
            // cannot pass.
            Assert.True(app.Shows(png => png.Width == w && png.Height == h && Colours(png) > 20, 10), $"the {w}x{h} window did not draw a scene");
            Assert.False(app.HasExited, $"the app ended at {w}x{h}: {app.ErrorOutput}");
        }
        app.Stop();
        Assert.DoesNotContain("Exception", app.ErrorOutput);
    }
}
