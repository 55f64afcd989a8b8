namespace Engine;

/// <summary>
/// Base of every component. Lifecycle, in order:
/// <list type="number">
/// <item><see cref="OnCreate"/> right inside <see cref="SceneObject.AddComponent{T}"/> (the object may still be half built);</item>
/// <item><see cref="OnStart"/> once, in the first frame step after creation, before that frame's first <see cref="OnUpdate"/>;</item>
/// <item><see cref="OnUpdate"/> every frame, then routines, then tweens, then <see cref="OnLateUpdate"/>;</item>
/// <item><see cref="OnDestroyed"/> at the end of the frame in which the component or its object was destroyed.</item>
/// </list>
/// Frame callbacks run only while the component is enabled and its object active in the hierarchy.
/// Components created during a frame's update start in the next frame.
/// </summary>
public abstract class Behaviour
{
    private readonly List<Routine> _routines = new();
    private SceneObject? _owner;

    public SceneObject Owner => _owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    public Transform Transform => Owner.Transform;

    public World World => Owner.World;

    public bool Enabled { get; set; } = true;

    /// <summary>True once the component or its object was destroyed (after the end-of-frame pass ran).</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>True from the moment destruction was asked for.</summary>
    public bool IsDestroying { get; private set; }

    public bool IsActiveAndEnabled => Enabled && !IsDestroying && _owner is { ActiveInHierarchy: true };

    internal bool Started { get; set; }

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();

    public T AddComponent<T>() where T : Behaviour, new() => Owner.AddComponent<T>();

    /// <summary>
    /// Starts a routine: it runs up to its first yield inside this call, then the engine steps it once
    /// per frame after the per-frame callbacks. It stops with this component.
    /// </summary>
    public Routine StartRoutine(System.Collections.IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (IsDestroying) throw new InvalidOperationException($"Cannot start a routine on destroyed {GetType().Name}.");
        var routine = new Routine(this, body);
        _routines.Add(routine);
        // Runs to its first yield now; the engine steps it from the next frame on.
        if (routine.Step(World)) World.AddRoutine(routine);
        return routine;
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine == null || routine.Owner != this) return;
        routine.Stop();
    }

    public void StopAllRoutines()
    {
        foreach (var r in _routines.ToArray()) r.Stop();
        _routines.Clear();
    }

    /// <summary>Destroys this component at the end of the frame.</summary>
    public void Destroy()
    {
        if (IsDestroying) return;
        IsDestroying = true;
        StopAllRoutines();
        World.ScheduleDestroy(this);
    }

    protected internal virtual void OnCreate() { }

    protected internal virtual void OnStart() { }

    protected internal virtual void OnUpdate() { }

    protected internal virtual void OnLateUpdate() { }

    protected internal virtual void OnDestroyed() { }

    /// <summary>The application was paused (focus lost, minimised) or resumed.</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }

    internal void Attach(SceneObject owner) => _owner = owner;

    internal void MarkDestroying()
    {
        IsDestroying = true;
        StopAllRoutines();
    }

    internal void MarkDestroyed() => IsDestroyed = true;

    internal void ForgetRoutine(Routine r) => _routines.Remove(r);
}
