namespace Engine;

/// <summary>
/// One running game: clocks, the posting queue, scenes and the engine services. There is no global
/// singleton; the host makes one world current on its main thread, and engine statics such as
/// <see cref="Current"/> resolve through it. Tests build a world of their own.
/// </summary>
public sealed partial class World : IDisposable
{
    [ThreadStatic] private static World? _current;

    public World(IWallClock? wallClock = null)
    {
        WallClock = wallClock ?? SystemWallClock.Instance;
        InitCore();
        InitServices();
        InitPresentation();
    }

    /// <summary>The world of the calling thread. Throws when none is current: engine code has no sane default.</summary>
    public static World Current => _current ?? throw new InvalidOperationException("No engine world is current on this thread; call World.MakeCurrent() first.");

    public static World? CurrentOrNull => _current;

    public FrameClock Clock { get; } = new();

    public IWallClock WallClock { get; set; }

    public MainThreadQueue Queue { get; } = new();

    /// <summary>Makes this world current on the calling thread and installs its posting queue there.</summary>
    public World MakeCurrent()
    {
        _current = this;
        Queue.Install();
        return this;
    }

    partial void InitCore();

    partial void InitServices();

    /// <summary>Presentation systems (input routing, tweens, screen UI) hook in here.</summary>
    partial void InitPresentation();

    partial void DisposeServices();

    public void Dispose()
    {
        DisposeServices();
        if (_current == this)
        {
            _current = null;
            if (SynchronizationContext.Current == Queue) SynchronizationContext.SetSynchronizationContext(null);
        }
    }
}
