namespace Engine;

/// <summary>
/// A change of one value over time, advanced by the world's tween stage. A tween waits its delay,
/// reads its start value when it begins (so it starts from wherever the value is then), runs its
/// loops and then completes: the value is left at its end, the done callbacks run, and the tween is
/// no longer alive. Stopping without completing leaves the value where it is and runs no callback.
/// A tween bound to a scene object, component or transform dies with it, silently.
/// </summary>
public abstract class Tween
{
    private readonly List<Action> _done = new();
    private readonly List<Action> _step = new();
    private protected const float EndTolerance = 1e-5f;

    private float _time;
    private bool _paused;
    private bool _killed;

    protected Tween(float duration)
    {
        if (float.IsNaN(duration) || duration < 0) throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween's duration cannot be negative.");
        Duration = duration;
    }

    /// <summary>Seconds of one loop.</summary>
    public float Duration { get; }

    public float Delay { get; private set; }

    public Ease Ease { get; private set; } = Ease.Default;

    /// <summary>Number of loops; -1 loops until stopped.</summary>
    public int Loops { get; private set; } = 1;

    public LoopMode LoopMode { get; private set; } = LoopMode.Restart;

    /// <summary>Runs on unscaled frame time, so it keeps going while the game is paused with a time scale of 0.</summary>
    public bool UsesUnscaledTime { get; private set; }

    /// <summary>What the tween changes; a destroyed target ends the tween.</summary>
    public object? Target { get; private set; }

    /// <summary>False once completed or stopped.</summary>
    public bool IsAlive => !_killed;

    /// <summary>Alive and not paused (also while waiting out its delay).</summary>
    public bool IsPlaying => !_killed && !_paused;

    /// <summary>True once the tween reached its end (or was stopped with completion).</summary>
    public bool IsComplete { get; private set; }

    /// <summary>True once the delay is over and the start value has been read.</summary>
    public bool HasBegun { get; private set; }

    /// <summary>Seconds played after the delay, over all loops.</summary>
    public float Elapsed => Math.Max(0, _time - Delay);

    /// <summary>Delay plus every loop; infinite for endless loops.</summary>
    public virtual float TotalDuration => Loops < 0 ? float.PositiveInfinity : Delay + Duration * Loops;

    internal TweenRunner? Runner { get; set; }

    /// <summary>Advanced by the sequence that owns it, not by the runner.</summary>
    internal bool InSequence { get; set; }

    public Tween WithDelay(float seconds)
    {
        Delay = float.IsNaN(seconds) ? 0 : Math.Max(0, seconds);
        return this;
    }

    public Tween WithEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Loops <paramref name="loops"/> times (-1: until stopped) in the given mode.</summary>
    public virtual Tween WithLoops(int loops, LoopMode mode = LoopMode.Restart)
    {
        if (loops == 0 || loops < -1) throw new ArgumentOutOfRangeException(nameof(loops), loops, "Loops must be at least 1, or -1 for endless.");
        Loops = loops;
        LoopMode = mode;
        return this;
    }

    public Tween WithUnscaledTime(bool unscaled = true)
    {
        UsesUnscaledTime = unscaled;
        return this;
    }

    public Tween BoundTo(object? target)
    {
        Target = target;
        return this;
    }

    /// <summary>Adds a callback for when the tween completes (not when it is stopped without completing).</summary>
    public Tween WhenDone(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _done.Add(callback);
        return this;
    }

    /// <summary>Adds a callback run after every step that changed the value.</summary>
    public Tween EachStep(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _step.Add(callback);
        return this;
    }

    public void Pause() => _paused = true;

    public void Resume() => _paused = false;

    /// <summary>Ends the tween: with <paramref name="complete"/> it jumps to its end and runs the done callbacks, otherwise it stays where it is.</summary>
    public void Stop(bool complete = false)
    {
        if (_killed) return;
        if (!complete)
        {
            _killed = true;
            OnStopped();
            return;
        }
        if (!HasBegun) Begin();
        CompleteToEnd();
        Finish();
    }

    public void Complete() => Stop(complete: true);

    internal virtual void Advance(float dt)
    {
        if (_killed || _paused) return;
        if (TargetIsGone())
        {
            _killed = true;
            return;
        }
        _time += dt;
        if (!HasBegun)
        {
            if (_time < Delay) return;
            Begin();
        }
        PlayTo(_time - Delay);
    }

    /// <summary>Sets the value for <paramref name="played"/> seconds after the delay, completing the tween at its end.</summary>
    private protected virtual void PlayTo(float played)
    {
        // Frame times summed in floats fall a hair short: 100 frames of 0.01 s must finish a 1 s tween.
        if (Duration <= 0 || (Loops > 0 && played >= Duration * Loops - EndTolerance))
        {
            ApplyEnd();
            Finish();
            return;
        }
        var loop = (int)Math.Floor(played / Duration);
        ApplyLoop(loop, played / Duration - loop);
        RunStepCallbacks();
    }

    /// <summary>Jumps to the end for a stop with completion.</summary>
    private protected virtual void CompleteToEnd() => ApplyEnd();

    /// <summary>Called when stopped without completing.</summary>
    private protected virtual void OnStopped() { }

    /// <summary>Reads the start value; called once, when the delay is over.</summary>
    protected abstract void OnBegin();

    /// <summary>Sets the value for eased progress <paramref name="eased"/> of loop <paramref name="loop"/> (0-based).</summary>
    protected abstract void Apply(float eased, int loop);

    protected void ReportError(Exception e)
    {
        if (Runner != null) Runner.World.ReportError(e);
        else Console.Error.WriteLine(e);
    }

    private void Begin()
    {
        HasBegun = true;
        OnBegin();
    }

    private void ApplyLoop(int loop, float fraction)
    {
        var forward = LoopMode != LoopMode.Yoyo || loop % 2 == 0;
        var ease = Runner is { World.ReduceMotion: true } ? Easing.Calm(Ease) : Ease;
        var eased = Easing.Evaluate(ease, forward ? fraction : 1 - fraction);
        Apply(eased, LoopMode == LoopMode.Incremental ? loop : 0);
    }

    private void ApplyEnd()
    {
        if (Loops < 0)
        {
            // An endless tween completes at the end of the loop it is in.
            var loop = Duration > 0 ? (int)Math.Floor(Elapsed / Duration) : 0;
            ApplyLoop(loop, 1f);
            return;
        }
        var last = Loops - 1;
        ApplyLoop(last, 1f);
    }

    private protected void Finish()
    {
        IsComplete = true;
        _killed = true;
        RunStepCallbacks();
        foreach (var callback in _done.ToArray())
        {
            try { callback(); }
            catch (Exception e) { ReportError(e); }
        }
    }

    private void RunStepCallbacks()
    {
        foreach (var callback in _step)
        {
            try { callback(); }
            catch (Exception e) { ReportError(e); }
        }
    }

    private bool TargetIsGone() => Target switch
    {
        SceneObject o => o.IsDestroying,
        Behaviour b => b.IsDestroying,
        Transform t => t.Owner.IsDestroying,
        _ => false,
    };
}
