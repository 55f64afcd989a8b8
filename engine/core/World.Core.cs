namespace Engine;

public sealed partial class World
{
    private readonly List<Behaviour> _behaviours = new();
    private List<Behaviour> _toStart = new();
    private List<Behaviour> _startBatch = new();
    private readonly List<Routine> _newRoutines = new();
    private readonly List<Behaviour> _deferredStarts = new();
    private readonly List<Routine> _routines = new();
    private readonly List<object> _toDestroy = new();
    private readonly Dictionary<FrameStage, List<Action<World>>> _systems = new();

    // Made once: a method group passed each frame would be a new delegate each frame.
    private Action<Exception>? _reportError;

    /// <summary>Every camera not yet destroyed, in the order made; see <see cref="Camera.MainOf"/>.</summary>
    internal List<Camera> Cameras { get; } = new();

    public SceneManager Scenes { get; private set; } = null!;

    public ScreenInfo Screen { get; } = new();

    /// <summary>Changes whenever an object is switched on or off, re-parented or destroyed.</summary>
    internal long HierarchyStamp { get; private set; }

    internal void HierarchyChanged() => HierarchyStamp++;

    /// <summary>True while <see cref="Step"/> runs.</summary>
    public bool InFrame { get; private set; }

    /// <summary>
    /// Where errors of callbacks, routines and posted work go. Defaults to the console log once
    /// the services exist; an error in one callback never stops the rest of the frame.
    /// </summary>
    public Action<Exception>? ErrorSink { get; set; }

    partial void InitCore()
    {
        Scenes = new SceneManager(this);
    }

    /// <summary>Adds a system called once per frame at <paramref name="stage"/>, in the order added.</summary>
    public void AddSystem(FrameStage stage, Action<World> tick)
    {
        if (!_systems.TryGetValue(stage, out var list)) _systems[stage] = list = new List<Action<World>>();
        list.Add(tick);
    }

    public void RemoveSystem(FrameStage stage, Action<World> tick)
    {
        if (_systems.TryGetValue(stage, out var list)) list.Remove(tick);
    }

    /// <summary>
    /// One frame, in fixed order: clock, input, posting queue (and asynchronous scene loads),
    /// first-frame callbacks, per-frame callbacks, routines, tweens, late callbacks, deferred
    /// destruction. The host draws after this returns.
    /// </summary>
    public void Step(float deltaSeconds)
    {
        if (InFrame) throw new InvalidOperationException("World.Step is not re-entrant.");
        InFrame = true;
        try
        {
            Clock.Advance(deltaSeconds);
            RunSystems(FrameStage.Input);
            Queue.Drain(_reportError ??= ReportError);
            Scenes.RunPendingLoads();
            RunStarts();
            ForEachLive(static b => b.OnUpdate());
            StepRoutines();
            RunSystems(FrameStage.Tweens);
            ForEachLive(static b => b.OnLateUpdate());
            RunDestroys();
            RunSystems(FrameStage.EndOfFrame);
        }
        finally
        {
            InFrame = false;
        }
    }

    /// <summary>The first live component of the type in the loaded scenes (kept objects first).</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        // Screens look things up every frame: the roots go into a list kept for it (a fresh one should
        // a lookup ever run inside another), not through a new iterator and copies each time.
        var roots = _findingRoots ? new List<SceneObject>() : _findRoots;
        var outer = !_findingRoots;
        _findingRoots = true;
        try
        {
            Scenes.CopyRoots(roots);
            foreach (var root in roots)
            {
                if (root.IsDestroying) continue;
                var found = root.GetComponentInChildren<T>(includeInactive);
                if (found != null) return found;
            }
            return null;
        }
        finally
        {
            roots.Clear();
            if (outer) _findingRoots = false;
        }
    }

    private readonly List<SceneObject> _findRoots = new();
    private bool _findingRoots;

    public IEnumerable<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in Scenes.AllRoots())
        {
            if (root.IsDestroying) continue;
            foreach (var c in root.GetComponentsInChildren<T>(includeInactive)) yield return c;
        }
    }

    /// <summary>Makes a fresh object tree from a template, optionally under a parent.</summary>
    public SceneObject Instantiate(Template template, Transform? parent = null)
    {
        var o = template.Build(this);
        if (parent != null) o.Transform.SetParent(parent, keepWorld: false);
        return o;
    }

    public void ReportError(Exception e)
    {
        if (ErrorSink != null) ErrorSink(e);
        else Console.Error.WriteLine(e);
    }

    /// <summary>Tells every live component that the application paused or resumed.</summary>
    public void BroadcastPause(bool paused)
    {
        foreach (var b in _behaviours.ToArray())
        {
            if (b.IsDestroying) continue;
            try { b.OnApplicationPause(paused); }
            catch (Exception e) { ReportError(e); }
        }
    }

    internal void RegisterBehaviour(Behaviour b)
    {
        _behaviours.Add(b);
        _toStart.Add(b);
    }

    internal void ScheduleDestroy(object target) => _toDestroy.Add(target);

    internal void FinishDestroy(Behaviour b)
    {
        if (b.IsDestroyed) return;
        b.MarkDestroyed();
        try { b.OnDestroyed(); }
        catch (Exception e) { ReportError(e); }
        b.Owner.RemoveComponent(b);
        _behaviours.Remove(b);
        _toStart.Remove(b);
    }

    /// <summary>Routines started this frame; they are stepped from the next frame on.</summary>
    internal void AddRoutine(Routine routine) => _newRoutines.Add(routine);

    /// <summary>Objects already finished outside the end-of-frame pass (a scene unload): drop their queued destroys.</summary>
    internal void DropFinishedDestroys() =>
        _toDestroy.RemoveAll(t => t switch
        {
            SceneObject o => o.IsDestroyed,
            Behaviour b => b.IsDestroyed,
            _ => false,
        });

    private void RunSystems(FrameStage stage)
    {
        if (!_systems.TryGetValue(stage, out var list)) return;
        using var snapshot = new Snapshot<Action<World>>(list);
        foreach (var tick in snapshot.Items)
        {
            try { tick(this); }
            catch (Exception e) { ReportError(e); }
        }
    }

    private void RunStarts()
    {
        // A component made by another's start is started in this same pass, so it never sees
        // an update before its start.
        while (_toStart.Count > 0)
        {
            // Swap in the spare list instead of copying: the components of screens that were never shown
            // wait here every frame, and a copy of them each frame was garbage each frame.
            var batch = _toStart;
            _toStart = _startBatch;
            _startBatch = batch;
            foreach (var b in batch)
            {
                if (b.IsDestroying || b.Started) continue;
                if (!b.IsActiveAndEnabled)
                {
                    _deferredStarts.Add(b);
                    continue;
                }
                b.Started = true;
                try { b.OnStart(); }
                catch (Exception e) { ReportError(e); }
            }
            batch.Clear();
        }
        if (_deferredStarts.Count > 0)
        {
            // Inactive components start on the first frame they are active.
            _toStart.AddRange(_deferredStarts);
            _deferredStarts.Clear();
        }
    }

    private void ForEachLive(Action<Behaviour> call)
    {
        // Walk a snapshot: callbacks add and destroy components freely.
        using var snapshot = new Snapshot<Behaviour>(_behaviours);
        foreach (var b in snapshot.Items)
        {
            if (!b.Started || !b.IsActiveAndEnabled) continue;
            try { call(b); }
            catch (Exception e) { ReportError(e); }
        }
    }

    private void StepRoutines()
    {
        _routines.AddRange(_newRoutines);
        _newRoutines.Clear();
        using var snapshot = new Snapshot<Routine>(_routines);
        foreach (var r in snapshot.Items)
        {
            // A routine started during this frame already ran its first part: it goes on next frame.
            if (r.StartFrame >= Clock.FrameCount) continue;
            r.Step(this);
        }
        // A routine that stops (itself or by its component) is finished: drop them in one pass.
        _routines.RemoveAll(static r => r.IsFinished);
    }

    private void RunDestroys()
    {
        // Destroying may queue more (an OnDestroyed that destroys another object): loop until quiet.
        while (_toDestroy.Count > 0)
        {
            var batch = _toDestroy.ToArray();
            _toDestroy.Clear();
            foreach (var t in batch)
            {
                switch (t)
                {
                    case SceneObject o: o.FinishDestroy(); break;
                    case Behaviour b: FinishDestroy(b); break;
                }
            }
        }
    }
}
