/*
 * Starts the app on a virtual X display, lets it write a screenshot and judges the run by its exit
 * code, printed text and pixels. The collection fixture shares one VirtualDisplay between the
 * tests, while the preferences and the picture of a run go into a temporary directory. Shoot
 * performs a run that must succeed and hands back the decoded picture; Centre boils such a picture
 * down to the mean position of the pixels that match a colour rule.
 */
namespace Desktop.Tests;

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<VirtualDisplay>
{
    public const string Name = "window";
}

[Collection(WindowCollection.Name)]
public sealed class WindowTests : IDisposable
{
    private readonly VirtualDisplay _display;
    /// <summary>
    /// xUnit builds a new instance for each test case, so saved preferences or an old shot.png from
    /// one case cannot reach the next.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("morlisk-window-").FullName;

    public WindowTests(VirtualDisplay display) => _display = display;

    public void Dispose() => Directory.Delete(_dir, true);

    private PngImage Shoot(params string[] extra)
    {
        var file = Path.Combine(_dir, "shot.png");
        // The exit code is checked before the file, so that a crash shows the app's own output
        // instead of just a missing picture.
        var (code, output) = AppRun.Run(_display.Display!, [.. extra, "--size", "540x960", "--prefs", Path.Combine(_dir, "prefs"), "--screenshot", file, "--frames", "30"]);
        Assert.True(code == 0, $"the app exited with {code}:\n{output}");
        Assert.True(File.Exists(file), $"no screenshot was written:\n{output}");
        return PngImage.Read(file);
    }

    [WindowTheory]
    [InlineData(null)]
    [InlineData("gallery")]
    public void A_scene_fills_a_portrait_window_with_more_than_one_colour(string? scene)
    {
        var png = scene == null ? Shoot() : Shoot("--scene", scene);
        Assert.Equal((540, 960), (png.Width, png.Height));
        var colours = new HashSet<(byte, byte, byte)>();
        // A step of 7 gives 78 columns by 138 rows, 10764 samples, which is plenty to find more
        // than 50 colours.
        for (var y = 0; y < png.Height; y += 7)
        for (var x = 0; x < png.Width; x += 7)
            colours.Add(png[x, y]);
        // A scene of ground, sky and figures, not a cleared screen or a single flat shape.
        Assert.True(colours.Count > 50, $"only {colours.Count} distinct colours");
    }

    [WindowFact]
    public void Plus_x_is_drawn_on_the_right_and_plus_y_at_the_top()
    {
        var png = Shoot("--scene", "axes");
        // One channel must be more than twice each of the others, which shuts out greys and pale
        // tints: (200, 90, 90) counts as red, (200, 110, 90) does not.
        var red = Centre(png, c => c.R > 80 && c.R > 2 * c.G && c.R > 2 * c.B);
        var blue = Centre(png, c => c.B > 80 && c.B > 2 * c.R && c.B > 2 * c.G);
        var green = Centre(png, c => c.G > 80 && c.G > 2 * c.R && c.G > 2 * c.B);
        Assert.True(red.X > png.Width / 2f, $"the +X block is at x {red.X}");
        Assert.True(blue.X < png.Width / 2f, $"the -X block is at x {blue.X}");
        Assert.True(green.Y < png.Height / 2f, $"the +Y block is at y {green.Y} (rows from the top)");
    }

    [WindowFact]
    public void A_font_file_that_is_not_a_font_gives_the_built_in_font_not_a_crash()
    {
        var junk = Path.Combine(_dir, "junk.ttf");
        File.WriteAllText(junk, "not a font\n");
        var file = Path.Combine(_dir, "shot.png");
        var (code, output) = AppRun.Run(_display.Display!, "--font", junk, "--size", "540x960", "--prefs", Path.Combine(_dir, "prefs"), "--screenshot", file, "--frames", "5");
        Assert.True(code == 0, $"the app exited with {code}:\n{output}");
        Assert.Contains("could not load the font", output);
        Assert.True(File.Exists(file));
    }

    [WindowFact]
    public void An_unknown_scene_is_refused_without_opening_a_window()
    {
        // No frame count or screenshot is passed: the run has to end by itself, with an output
        // that names the rejected scene.
        var (code, output) = AppRun.Run(_display.Display!, "--scene", "nowhere", "--prefs", Path.Combine(_dir, "prefs"));
        Assert.NotEqual(0, code);
        Assert.Contains("nowhere", output);
    }

    private static (float X, float Y) Centre(PngImage png, Func<(byte R, byte G, byte B), bool> match)
    {
        double sx = 0, sy = 0;
        var n = 0;
        for (var y = 0; y < png.Height; y += 2)
        for (var x = 0; x < png.Width; x += 2)
        {
            if (!match(png[x, y])) continue;
            sx += x;
            sy += y;
            n++;
        }
        // This also keeps the division below from running with n = 0. As one pixel in four is
        // visited, 21 hits stand for a patch of roughly 84 pixels.
        Assert.True(n > 20, "the block was not drawn");
        return ((float)(sx / n), (float)(sy / n));
    }
}
