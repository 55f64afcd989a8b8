using System.Text.RegularExpressions;

namespace Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class SceneryWindowTests : IDisposable
{
    private readonly VirtualDisplay _display;
    private readonly string _dir = Directory.CreateTempSubdirectory("morlisk-scenery-").FullName;

    public SceneryWindowTests(VirtualDisplay display) => _display = display;

    public void Dispose() => Directory.Delete(_dir, true);

    [WindowFact]
    public void The_crowd_scenes_fixed_scenery_is_drawn_as_one_merged_mesh_in_the_window()
    {
        var (code, output) = AppRun.Run(_display.Display!, "--scene", "crowd", "--size", "540x960", "--prefs", Path.Combine(_dir, "prefs"), "--stats", "--frames", "30", "--mute");
        Assert.True(code == 0, $"the app exited with {code}:\n{output}");
        var draws = Regex.Match(output, @"world pass draws median (\d+), most (\d+)");
        Assert.True(draws.Success, output);
        // 46 props (ground, 28 trees, a car, barrels, lamps, fences, graves, rocks) were one draw each;
        // merged they are one, beside the figures' draws: one a shape, a box's shape being the set of
        // faces it turns to the eye, so about twenty from this camera, lit and glowing.
        Assert.InRange(int.Parse(draws.Groups[2].Value), 1, 40);
    }
}
