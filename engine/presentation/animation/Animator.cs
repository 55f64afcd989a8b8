namespace Engine;

/// <summary>
/// Runs an <see cref="AnimatorController"/> for one figure. Game code sets parameters; the world's
/// tween stage (after every per-frame callback) advances the state and takes transitions, so a
/// trigger set during a frame acts in that frame. The renderer poses the figure from
/// <see cref="CurrentState"/>, <see cref="CurrentClip"/> and <see cref="NormalizedTime"/>.
/// </summary>
public sealed class Animator : Behaviour
{
    // Sized up front: a figure's first trigger or bool (a zombie's first hit) then grows nothing mid-battle.
    private readonly Dictionary<string, bool> _bools = new(4, StringComparer.Ordinal);
    private readonly HashSet<string> _triggers = new(4, StringComparer.Ordinal);
    private AnimatorController? _controller;
    private AnimatorState? _state;
    private bool _finishRaised;

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            _bools.Clear();
            _triggers.Clear();
            _state = null;
            PreviousState = null;
            if (value == null) return;
            foreach (var name in value.ParameterNames)
            {
                value.TryGetParameter(name, out var kind, out var initial);
                if (kind == AnimatorParameterKind.Bool) _bools[name] = initial;
            }
            if (value.DefaultState != null) Enter(value.States[value.DefaultState], raise: false);
        }
    }

    /// <summary>Clip renames and lengths for this figure's kind; the state and its time carry on.</summary>
    public AnimatorOverrideSet? Overrides { get; set; }

    /// <summary>The override set's name (the figure's kind for the renderer), or empty.</summary>
    public string Variant => Overrides?.Name ?? "";

    /// <summary>Playback speed; 1 is normal.</summary>
    public float Speed { get; set; } = 1f;

    public string CurrentState => _state?.Name ?? "";

    public string? PreviousState { get; private set; }

    /// <summary>The clip playing: the override set's for this state, else the state's own.</summary>
    public string CurrentClip => _state == null ? "" : Overrides != null && Overrides.TryGet(_state.Name, out var o) ? o.Clip : _state.Clip;

    public float CurrentLength => _state == null ? 0f : Overrides != null && Overrides.TryGet(_state.Name, out var o) ? o.Length : _state.Length;

    /// <summary>Seconds spent in the current state.</summary>
    public float StateTime { get; private set; }

    /// <summary>Progress through the clip, 0..1: a looping clip wraps, a clip that does not loop stops at 1.</summary>
    public float NormalizedTime
    {
        get
        {
            var length = CurrentLength;
            if (_state == null || length <= 0) return 0f;
            var t = StateTime / length;
            return _state.Loops ? t - MathF.Floor(t) : Math.Min(1f, t);
        }
    }

    /// <summary>Raised with the state's name when a state is entered.</summary>
    public event Action<string>? StateEntered;

    /// <summary>Raised once with the state's name when a clip that does not loop reaches its end ("die" finished).</summary>
    public event Action<string>? StateFinished;

    public void SetBool(string name, bool value)
    {
        Check(name, AnimatorParameterKind.Bool);
        _bools[name] = value;
    }

    public bool GetBool(string name) => _bools.GetValueOrDefault(name);

    public void SetTrigger(string name)
    {
        Check(name, AnimatorParameterKind.Trigger);
        _triggers.Add(name);
    }

    public void ResetTrigger(string name) => _triggers.Remove(name);

    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    /// <summary>Jumps to a state at once, from its start.</summary>
    public void Play(string state)
    {
        if (_controller == null) throw new InvalidOperationException("The animator has no controller.");
        if (!_controller.States.TryGetValue(state, out var s)) throw new ArgumentException($"No state '{state}' in {_controller.Name}.", nameof(state));
        Enter(s, raise: true);
    }

    internal void Step(float dt)
    {
        if (_controller == null || _state == null) return;
        StateTime += dt * Speed;
        if (TryTransition()) return;
        if (_state.Loops || StateTime < CurrentLength) return;
        if (!_finishRaised)
        {
            _finishRaised = true;
            Raise(StateFinished, _state.Name);
        }
        var exit = _state.ReturnsToPrevious ? PreviousState : _state.ExitTo;
        if (exit != null && _controller.States.TryGetValue(exit, out var next)) Enter(next, raise: true);
    }

    private bool TryTransition()
    {
        // Walked by index: a foreach over the read-only list would box its enumerator every frame.
        var transitions = _controller!.Transitions;
        for (var i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            if (t.From == null && !_state!.Terminal && Holds(t)) return Take(t);
        }
        for (var i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            if (t.From == _state!.Name && Holds(t)) return Take(t);
        }
        return false;
    }

    private bool Holds(AnimatorTransition t) =>
        _controller!.TryGetParameter(t.Parameter, out var kind, out _) && kind == AnimatorParameterKind.Trigger
            ? _triggers.Contains(t.Parameter)
            : GetBool(t.Parameter) == t.BoolValue;

    private bool Take(AnimatorTransition t)
    {
        _triggers.Remove(t.Parameter);
        Enter(_controller!.States[t.To], raise: true);
        return true;
    }

    private void Enter(AnimatorState state, bool raise)
    {
        // A state that returns to the one it interrupted keeps pointing past itself when re-entered.
        if (_state != null && !_state.ReturnsToPrevious) PreviousState = _state.Name;
        _state = state;
        StateTime = 0;
        _finishRaised = false;
        if (raise) Raise(StateEntered, state.Name);
    }

    private void Raise(Action<string>? handler, string state)
    {
        try { handler?.Invoke(state); }
        catch (Exception e) { World.ReportError(e); }
    }

    private void Check(string name, AnimatorParameterKind kind)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_controller == null) return;
        if (!_controller.TryGetParameter(name, out var actual, out _))
            throw new ArgumentException($"Animator controller '{_controller.Name}' has no parameter '{name}'.", nameof(name));
        if (actual != kind)
            throw new ArgumentException($"Parameter '{name}' of '{_controller.Name}' is a {actual.ToString().ToLowerInvariant()}, not a {kind.ToString().ToLowerInvariant()}.", nameof(name));
    }

    protected internal override void OnCreate() => World.PresentationRegistry.Animators.Add(this);

    protected internal override void OnDestroyed() => World.PresentationRegistry.Animators.Remove(this);
}
