/*
 * Runs the app's own scenes in a headless world, stepped frame by frame, to check that they report
 * no errors, play their animations and react to input without a window. Open builds the world, its
 * host and the error list and loads the scene; the test then steps the host and reads the world's
 * components. Each test disposes the world it was given.
 */
using Engine;
using Morlisk.Desktop.Render;

namespace Desktop.Tests;

public sealed class SceneTests
{
    /// <summary>
    /// The error sink is set before the load, so errors reported to it while the scene sets itself
    /// up are in the list too. The world passes to the caller, who must dispose it.
    /// </summary>
    private static (World World, HeadlessHost Host, List<Exception> Errors) Open(string scene)
    {
        var world = new World(new ManualWallClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc)));
        var errors = new List<Exception>();
        world.ErrorSink = errors.Add;
        var host = new HeadlessHost(world);
        BuiltInSprites.RegisterAll(world);
        SceneCatalog.RegisterAll(world);
        world.Scenes.Load(scene);
        return (world, host, errors);
    }

    [Theory]
    [InlineData(DemoScene.Name)]
    [InlineData(GalleryScene.Name)]
    [InlineData(DemoScene.CrowdName)]
    [InlineData(AxesScene.Name)]
    public void Every_scene_of_the_app_runs_for_seconds_without_an_error(string scene)
    {
        var (world, host, errors) = Open(scene);
        using (world)
        {
            host.StepSeconds(5);
            Assert.Empty(errors);
            Assert.NotNull(Camera.MainOf(world));
        }
    }

    [Fact]
    public void The_gallery_shows_every_move_of_every_figure_kind()
    {
        var (world, host, _) = Open(GalleryScene.Name);
        using (world)
        {
            // Pairs gather over all 240 steps, so a move counts if it was an animator's current
            // state after just one of them.
            var seen = new HashSet<(FigureKey, string)>();
            for (var i = 0; i < 240; i++)
            {
                host.Step();
                foreach (var a in world.FindAll<Animator>()) seen.Add((a.GetComponent<FigureView>()!.Design, a.CurrentState));
            }
            foreach (var kind in new[] { FigureKeys.ZombieWalker, FigureKeys.ZombieRunner, FigureKeys.ZombieCrawler })
                Assert.Contains((kind, "walk"), seen);
            Assert.Contains((FigureKeys.ZombieWalker, "attack"), seen);
            Assert.Contains((FigureKeys.ZombieRunner, "hit"), seen);
            Assert.Contains((FigureKeys.ZombieCrawler, "die"), seen);
            foreach (var move in new[] { "shoot", "dance", "die" }) Assert.Contains((FigureKeys.Shooter, move), seen);
        }
    }

    [Fact]
    public void The_gallery_press_goes_through_the_pointer_queue_and_typing_taps_the_keys()
    {
        var (world, host, _) = Open(GalleryScene.Name);
        using (world)
        {
            var play = world.FindAll<Button>().Single(b => b.Owner.Name == "PLAY");
            var q = world.FindAll<Button>().Single(b => b.Owner.Name == "Q");
            // Or-ed over the steps, so a press that has ended by the thirtieth still counts.
            var pressedSeen = false;
            for (var i = 0; i < 30; i++)
            {
                host.Step();
                pressedSeen |= play.IsPressed;
            }
            Assert.True(pressedSeen);
            world.Keys.QueueChar('q');
            host.Step();
            Assert.True(q.PressAmount > 0);
        }
    }
}
