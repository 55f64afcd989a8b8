/*
 * Runs FrameTimeProvider inside a real engine world, where world.Step takes the place of manual
 * ticks. NewWorld makes its world current before a test reads FrameTimeProvider.Instance, which
 * takes no world argument. The tests cover where the provider lives, how frames advance routines,
 * and where errors from a tick end up.
 */
using System.Collections;
using Engine;
using Norrow.Wendry.Coroutines;

namespace Wendry.Tests.Coroutines;

// Each test makes its world inside the test method, where the world's thread is the test's.
public class FrameTimeProviderTests
{
    private static World NewWorld()
    {
        var world = new World().MakeCurrent();
        world.Log.EchoToStandardError = false;
        return world;
    }

    [Fact]
    public void The_provider_lives_on_an_object_of_its_own_kept_across_scene_loads_one_per_world()
    {
        using (var world = NewWorld())
        {
            var provider = FrameTimeProvider.Instance;

            Assert.Same(provider, FrameTimeProvider.Instance);
            Assert.Equal("-FrameTimeProvider", provider.Owner.Name);
            Assert.Same(world.Scenes.KeptScene, provider.Owner.Scene);
        }
        using (var next = NewWorld())
        {
            // Added before Instance is first read in this world, so Instance adopts it instead of
            // creating another.
            var placed = new SceneObject(next, "placed").AddComponent<FrameTimeProvider>();

            Assert.Same(placed, FrameTimeProvider.Instance);
        }
    }

    [Fact]
    public void Routines_on_the_provider_advance_once_per_engine_frame_by_its_scaled_time()
    {
        using var world = NewWorld();
        var manager = new CoroutineManager { TimeProvider = FrameTimeProvider.Instance };
        var log = new List<long>();
        IEnumerator Body()
        {
            // Frames of 0.1 reach 0.3 in the third, so the first entry is 3; the null then costs
            // one frame, giving 4.
            yield return new CoroutineSystemWaitForSeconds(0.3);
            log.Add(world.Clock.FrameCount);
            yield return null;
            log.Add(world.Clock.FrameCount);
        }
        manager.StartCoroutine(new object(), Body());

        for (var frame = 0; frame < 6; frame++) world.Step(0.1f);

        Assert.Equal([3, 4], log);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_tick_handler_error_goes_to_the_providers_listeners_else_the_console_and_never_stops_the_frame(bool listened)
    {
        using var world = NewWorld();
        var provider = FrameTimeProvider.Instance;
        var heard = new List<Exception>();
        if (listened) provider.OnError += (sender, e) => heard.Add(e);
        var console = new List<(string Text, LogKind Kind)>();
        world.Log.MessageLogged += (text, _, kind) => console.Add((text, kind));
        var manager = new CoroutineManager { TimeProvider = provider };
        IEnumerator Broken()
        {
            yield return null;
            throw new InvalidOperationException("tick broke");
        }
        manager.StartCoroutine(new object(), Broken());

        // The first frame reaches the yield, the second throws, and the third shows that stepping
        // goes on and the error is reported only once.
        world.Step(0.1f);
        world.Step(0.1f);
        world.Step(0.1f);

        Assert.Equal(listened ? ["tick broke"] : [], heard.Select(e => e.Message));
        // The console text has the exception's type name in front, and it stays empty when a
        // listener took the error.
        Assert.Equal(listened ? [] : [("InvalidOperationException: tick broke", LogKind.Exception)], console);
    }
}
