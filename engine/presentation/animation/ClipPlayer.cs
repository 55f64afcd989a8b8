namespace Engine;

/// <summary>
/// Plays named clips on its object one at a time: <see cref="Play"/> switches at once,
/// <see cref="PlayQueued"/> plays after the clips already playing or queued (after a looping clip's
/// current cycle). A default clip plays
/// when asked for by <see cref="PlayDefault"/> and on start when <see cref="PlayOnStart"/> is set.
/// </summary>
public sealed class ClipPlayer : Behaviour
{
    private readonly Dictionary<string, AnimationClip> _clips = new(StringComparer.Ordinal);
    private readonly Queue<AnimationClip> _queue = new();
    private AnimationClip? _current;

    public string? DefaultClip { get; set; }

    public bool PlayOnStart { get; set; }

    public bool IsPlaying => _current != null;

    public string CurrentClip => _current?.Name ?? "";

    public float Time { get; private set; }

    public float NormalizedTime => _current == null ? 0f : _current.Loops ? Time / _current.Length % 1f : Math.Min(1f, Time / _current.Length);

    public int QueuedCount => _queue.Count;

    /// <summary>Raised with the clip's name when a clip that does not loop ends.</summary>
    public event Action<string>? ClipFinished;

    public ClipPlayer AddClip(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        _clips[clip.Name] = clip;
        DefaultClip ??= clip.Name;
        return this;
    }

    public bool HasClip(string name) => _clips.ContainsKey(name);

    public void Play(string name)
    {
        _queue.Clear();
        Start(Find(name));
    }

    public void PlayDefault()
    {
        if (DefaultClip == null) throw new InvalidOperationException("The clip player has no default clip.");
        Play(DefaultClip);
    }

    public void PlayQueued(string name)
    {
        var clip = Find(name);
        if (_current == null) Start(clip);
        else _queue.Enqueue(clip);
    }

    public void Stop()
    {
        _queue.Clear();
        _current = null;
        Time = 0;
    }

    internal void Step(float dt)
    {
        if (_current == null) return;
        var before = Time;
        Time += dt;
        // A looping clip never ends by itself: what is queued behind it starts at the end of its current cycle.
        var cycleEnded = _current.Loops && _queue.Count > 0 && MathF.Floor(Time / _current.Length) > MathF.Floor(before / _current.Length);
        if (cycleEnded || (!_current.Loops && Time >= _current.Length))
        {
            var done = _current;
            SampleAt(done, 1f);
            _current = null;
            try { ClipFinished?.Invoke(done.Name); }
            catch (Exception e) { World.ReportError(e); }
            if (_current == null && _queue.Count > 0) Start(_queue.Dequeue());
            return;
        }
        SampleAt(_current, NormalizedTime);
    }

    protected internal override void OnCreate() => World.PresentationRegistry.ClipPlayers.Add(this);

    protected internal override void OnStart()
    {
        if (PlayOnStart && DefaultClip != null && _current == null) Play(DefaultClip);
    }

    protected internal override void OnDestroyed() => World.PresentationRegistry.ClipPlayers.Remove(this);

    private void Start(AnimationClip clip)
    {
        _current = clip;
        Time = 0;
        SampleAt(clip, 0f);
    }

    private void SampleAt(AnimationClip clip, float t)
    {
        try { clip.Sample?.Invoke(Owner, t); }
        catch (Exception e) { World.ReportError(e); }
    }

    private AnimationClip Find(string name) =>
        _clips.TryGetValue(name ?? throw new ArgumentNullException(nameof(name)), out var clip)
            ? clip
            : throw new ArgumentException($"No clip '{name}' on '{Owner.Name}'.", nameof(name));
}
