/*
 * Holds the definition of an animator graph, not its running state: no current state, elapsed time
 * or live parameter value is kept here. It is built by chained Add calls, each checking its
 * argument before storing anything, so a rejected call leaves the controller as it was. States and
 * parameters must be added before the transitions that name them. Names are compared ordinally, so
 * case matters.
 */
namespace Engine;

/// <summary>
/// States, parameters and transitions shared by every animator that uses them. Transitions from any
/// state are checked before those of the current state, each list in the order added; the first
/// that holds is taken, one per frame.
/// </summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, AnimatorState> _states = new(StringComparer.Ordinal);
    /// <summary>
    /// Default is the value a parameter starts with, not its present one.
    /// </summary>
    private readonly Dictionary<string, (AnimatorParameterKind Kind, bool Default)> _parameters = new(StringComparer.Ordinal);
    private readonly List<AnimatorTransition> _transitions = new();

    public AnimatorController(string name) => Name = name ?? throw new ArgumentNullException(nameof(name));

    public string Name { get; }

    /// <summary>The first state added, unless set.</summary>
    public string? DefaultState { get; set; }

    public IReadOnlyDictionary<string, AnimatorState> States => _states;

    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    public AnimatorController AddState(AnimatorState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        // Written as a negated test so that NaN is rejected too; `Length <= 0` would be false for
        // NaN and let it in.
        if (!(state.Length > 0)) throw new ArgumentOutOfRangeException(nameof(state), state.Length, $"State '{state.Name}' needs a positive length.");
        if (!_states.TryAdd(state.Name, state)) throw new ArgumentException($"State '{state.Name}' already exists.", nameof(state));
        // Keeps a name set earlier, which is not checked against the states.
        DefaultState ??= state.Name;
        return this;
    }

    public AnimatorController AddBool(string name, bool initial = false) => AddParameter(name, AnimatorParameterKind.Bool, initial);

    public AnimatorController AddTrigger(string name) => AddParameter(name, AnimatorParameterKind.Trigger, false);

    public AnimatorController AddTransition(AnimatorTransition transition)
    {
        ArgumentNullException.ThrowIfNull(transition);
        // A null From means any state, so there is no source to look up.
        if (transition.From != null && !_states.ContainsKey(transition.From)) throw new ArgumentException($"No state '{transition.From}'.", nameof(transition));
        if (!_states.ContainsKey(transition.To)) throw new ArgumentException($"No state '{transition.To}'.", nameof(transition));
        // Only existence is checked, not kind: a trigger is accepted whatever BoolValue says.
        if (!_parameters.ContainsKey(transition.Parameter)) throw new ArgumentException($"No parameter '{transition.Parameter}'.", nameof(transition));
        _transitions.Add(transition);
        return this;
    }

    public bool TryGetParameter(string name, out AnimatorParameterKind kind, out bool initial)
    {
        // An unknown name leaves p at its default, so kind reads Bool and initial false; only the
        // return value tells this from a real bool.
        var found = _parameters.TryGetValue(name, out var p);
        kind = p.Kind;
        initial = p.Default;
        return found;
    }

    public IEnumerable<string> ParameterNames => _parameters.Keys;

    private AnimatorController AddParameter(string name, AnimatorParameterKind kind, bool initial)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!_parameters.TryAdd(name, (kind, initial))) throw new ArgumentException($"Parameter '{name}' already exists.", nameof(name));
        return this;
    }
}
