namespace Engine;

/// <summary>
/// Tweens played one after another (<see cref="Append"/>) or together (<see cref="Join"/>), with
/// pauses and callbacks between. Each step starts exactly when the one before it ends, even in the
/// middle of a frame, and reads its start value then. The sequence owns the tweens put in it: they
/// leave the world's runner and advance only through the sequence. Stopping with completion
/// completes every remaining step in order; stopping without leaves everything where it is.
/// </summary>
public sealed class TweenSequence : Tween
{
    private readonly List<Step> _steps = new();
    private float _length;
    private float _lastGroupStart;

    internal TweenSequence() : base(0) { }

    public override float TotalDuration => Delay + _length;

    /// <summary>Starts <paramref name="tween"/> when everything before it has ended.</summary>
    public TweenSequence Append(Tween tween)
    {
        Adopt(tween);
        _lastGroupStart = _length;
        _steps.Add(new Step(_length, tween, null));
        _length = Math.Max(_length, _lastGroupStart + tween.TotalDuration);
        return this;
    }

    /// <summary>Starts <paramref name="tween"/> together with the last appended step.</summary>
    public TweenSequence Join(Tween tween)
    {
        Adopt(tween);
        _steps.Add(new Step(_lastGroupStart, tween, null));
        _length = Math.Max(_length, _lastGroupStart + tween.TotalDuration);
        return this;
    }

    public TweenSequence AppendInterval(float seconds)
    {
        _lastGroupStart = _length;
        _length += float.IsNaN(seconds) ? 0 : Math.Max(0, seconds);
        return this;
    }

    public TweenSequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _lastGroupStart = _length;
        _steps.Add(new Step(_length, null, callback));
        return this;
    }

    public override Tween WithLoops(int loops, LoopMode mode = LoopMode.Restart) =>
        throw new NotSupportedException("A sequence plays once; loop the tweens inside it instead.");

    protected override void OnBegin() { }

    protected override void Apply(float eased, int loop) { }

    private protected override void PlayTo(float played)
    {
        foreach (var step in _steps.ToArray())
        {
            if (played < step.Start || step.Done) continue;
            if (step.Callback != null)
            {
                step.Done = true;
                RunCallback(step.Callback);
                continue;
            }
            var tween = step.Tween!;
            var target = Math.Min(played - step.Start, tween.TotalDuration);
            // Feed the step its own share of time so that it ends on its own schedule.
            tween.Advance(target - step.Fed);
            step.Fed = target;
            if (!tween.IsAlive) step.Done = true;
        }
        if (played >= _length - EndTolerance && _steps.TrueForAll(s => s.Done || s.Tween is { IsAlive: false })) Finish();
    }

    private protected override void CompleteToEnd()
    {
        foreach (var step in _steps)
        {
            if (step.Done) continue;
            step.Done = true;
            if (step.Callback != null) RunCallback(step.Callback);
            else step.Tween!.Stop(complete: true);
        }
    }

    private protected override void OnStopped()
    {
        foreach (var step in _steps) step.Tween?.Stop();
    }

    private void RunCallback(Action callback)
    {
        try { callback(); }
        catch (Exception e) { ReportError(e); }
    }

    private void Adopt(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween == this || _steps.Exists(s => s.Tween == tween)) throw new ArgumentException("The tween is already in this sequence.", nameof(tween));
        if (tween.InSequence) throw new ArgumentException("The tween already belongs to a sequence.", nameof(tween));
        tween.InSequence = true;
        tween.Runner?.Detach(tween);
        tween.Runner ??= Runner;
    }

    private sealed class Step(float start, Tween? tween, Action? callback)
    {
        public float Start { get; } = start;
        public Tween? Tween { get; } = tween;
        public Action? Callback { get; } = callback;
        public float Fed { get; set; }
        public bool Done { get; set; }
    }
}
