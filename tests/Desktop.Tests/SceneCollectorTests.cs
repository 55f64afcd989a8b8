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
        var first = made!;
        // A level lives long enough for its objects to reach the oldest generation, which the frames' collections never visit.
        GC.Collect();
        GC.Collect();
        Assert.Equal(GC.MaxGeneration, GenerationOf(first));

        world.Scenes.Load("Level");
        Assert.False(first.IsAlive);
        Assert.True(made!.IsAlive);
        Assert.Equal(2, collector.Collections);

        collector.Detach();
        world.Scenes.Load("Level");
        Assert.Equal(2, collector.Collections);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference MakeObject(World world) => new(new SceneObject(world, "zombie"));

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int GenerationOf(WeakReference reference) => GC.GetGeneration(reference.Target!);
}
