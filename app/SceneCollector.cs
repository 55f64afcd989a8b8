using Engine;

namespace Morlisk.Desktop;

/// <summary>
/// A full, compacting collection that hands its free memory back to the system each time a scene has
/// loaded: the scene it replaced (a whole level: its zombies, plates, props, coroutines) is garbage then,
/// most of it old enough to sit in the oldest generation, which the frames' small collections never
/// reach. Without it that garbage and the memory under it stayed, and resident memory rose level after
/// level. A scene load is a pause the player expects; the frames in between still make no garbage.
/// </summary>
public sealed class SceneCollector
{
    private readonly World _world;
    private bool _loaded;
    private bool _collectedAtLoad;

    private SceneCollector(World world) => _world = world;

    /// <summary>Collections made so far and the longest pause one of them took.</summary>
    public int Collections { get; private set; }

    public TimeSpan LongestPause { get; private set; }

    /// <summary>What was still alive in the managed heap after the latest collection: the run's own data.</summary>
    public long LiveBytes { get; private set; }

    public static SceneCollector Attach(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var collector = new SceneCollector(world);
        world.Scenes.SceneLoaded += collector.OnSceneLoaded;
        return collector;
    }

    public void Detach()
    {
        _world.Scenes.SceneLoaded -= OnSceneLoaded;
        _loaded = false;
    }

    // The new scene sets itself up after the load (a level makes its zombies in the handlers after
    // this one, the renderer bakes its scenery when it first draws it), and much of that garbage is
    // large arrays, which only a full collection takes back: so the collection waits for the frame's end.
    // The scene it replaced goes at once, so the two never stand together: a load is the run's highest point.
    private void OnSceneLoaded(Scene scene)
    {
        _loaded = true;
        _collectedAtLoad = Collections > 0;
        if (_collectedAtLoad) Collect(releaseSprites: false, rideOut: true);
    }

    /// <summary>Called by the host once a frame has been drawn: collects if a scene loaded in that frame.</summary>
    public void AfterFrame()
    {
        if (!_loaded) return;
        _loaded = false;
        // The sound handed ahead at the load itself (just before) rides out this one too.
        Collect(releaseSprites: true, rideOut: !_collectedAtLoad);
    }

    /// <summary>
    /// The collection, at once: also for the host's start, once the sprites are painted, the sounds made
    /// and the font rasterised, before the first frame's drawing adds its own: the start's garbage,
    /// large arrays most of it, is the run's highest point otherwise.
    /// </summary>
    public void Collect() => Collect(releaseSprites: true, rideOut: true);

    private void Collect(bool releaseSprites, bool rideOut)
    {
        // The built-in sprites not drawn yet let their pixels go too (one drawn later paints itself
        // again), so their memory goes back in this collection. Not at the first (the start): the opening
        // screen has not drawn its own yet, and would paint them on this thread.
        if (releaseSprites && Collections > 0) BuiltInSprites.ReleasePixels();
        // The collection stops the sound's thread too: the speakers get enough to play through it first.
        if (rideOut) _world.Audio.RideOutPause();
        var before = GC.GetTotalPauseDuration();
        // Aggressive: compacts and decommits what is left free, rather than keeping it for later growth.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        var pause = GC.GetTotalPauseDuration() - before;
        LiveBytes = GC.GetTotalMemory(false);
        Collections++;
        if (pause > LongestPause) LongestPause = pause;
    }
}
