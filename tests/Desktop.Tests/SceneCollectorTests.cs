using System.Runtime.CompilerServices;
using Engine;
using Morlisk.Desktop;

namespace Desktop.Tests;

public sealed class SceneCollectorTests
{
    [Fact]
    public void A_replaced_scene_is_collected_at_the_next_load_even_once_it_has_grown_old()
    {
        using var world = new World();
        WeakReference? made = null;
        world.Scenes.Register("Level", _ => made = MakeObject(world));
        var collector = SceneCollector.Attach(world);
        world.Scenes.Load("Level");
        collector.AfterFrame();
        var first = made!;
        // A level lives long enough for its objects to reach the oldest generation, which the frames' collections never visit.
        GC.Collect();
        GC.Collect();
        Assert.Equal(GC.MaxGeneration, GenerationOf(first));

        // The replaced scene goes at the load itself, before the new one sets itself up; the frame's end collects again.
        world.Scenes.Load("Level");
        Assert.False(first.IsAlive);
        Assert.True(made!.IsAlive);
        Assert.Equal(2, collector.Collections);
        collector.AfterFrame();
        Assert.Equal(3, collector.Collections);
        // Frames without a load collect nothing.
        collector.AfterFrame();
        Assert.Equal(3, collector.Collections);

        collector.Detach();
        world.Scenes.Load("Level");
        collector.AfterFrame();
        Assert.Equal(3, collector.Collections);
    }

    [Fact]
    public void Large_garbage_the_new_scene_makes_after_its_load_is_taken_back_with_it()
    {
        using var world = new World();
        world.Scenes.Register("Level", _ => { });
        var collector = SceneCollector.Attach(world);
        WeakReference? setUp = null;
        // Subscribed after the collector, as the game's flow is: a level sets itself up (and a renderer
        // bakes its scenery) once the load is announced. Large arrays go where only a full collection looks.
        world.Scenes.SceneLoaded += _ => setUp = MakeLarge();
        world.Scenes.Load("Level");
        Assert.True(setUp!.IsAlive);

        collector.AfterFrame();
        Assert.False(setUp.IsAlive);
        Assert.True(collector.LiveBytes > 0);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference MakeObject(World world) => new(new SceneObject(world, "zombie"));

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference MakeLarge() => new(new float[100_000]);

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int GenerationOf(WeakReference reference) => GC.GetGeneration(reference.Target!);
}
