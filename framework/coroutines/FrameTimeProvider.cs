using Engine;

namespace Norrow.Wendry.Coroutines;

/// <summary>
/// The default time provider: a component that ticks once per engine frame with the frame's delta
/// time. An error of a tick handler goes to <see cref="OnError"/>, or to the console log when nobody
/// listens; it never stops the frame.
/// </summary>
public class FrameTimeProvider : Behaviour, ITimeProvider
{
    public const string Name = "-FrameTimeProvider";

    // One per thread, as the current world is.
    [ThreadStatic] private static FrameTimeProvider? _instance;

    private Action? _onUpdate;

    public event Action<FrameTimeProvider, Exception>? OnError;

    // The component base already has a per-frame callback of that name, so the tick event is the interface's.
    event Action ITimeProvider.OnUpdate
    {
        add => _onUpdate += value;
        remove => _onUpdate -= value;
    }

    /// <summary>
    /// The provider of the current world: the one remembered, else one found in the loaded scenes,
    /// else a new one on an object of its own that survives scene loads.
    /// </summary>
    public static FrameTimeProvider Instance
    {
        get
        {
            var world = World.Current;
            if (_instance is { IsDestroying: false } live && live.World == world) return live;
            _instance = world.FindFirst<FrameTimeProvider>();
            if (_instance == null)
            {
                var holder = new SceneObject(world, Name);
                holder.KeepAcrossLoads();
                _instance = holder.AddComponent<FrameTimeProvider>();
            }
            return _instance;
        }
    }

    public float deltaTime => World.Clock.DeltaTime;

    protected override void OnUpdate()
    {
        var handlers = _onUpdate;
        if (handlers == null) return;
        try
        {
            handlers();
        }
        catch (Exception e)
        {
            if (OnError != null) OnError(this, e);
            else World.Log.LogException(e);
        }
    }
}
