namespace Engine;

/// <summary>
/// A move to <see cref="To"/> when a parameter holds: a trigger that is set, or a bool equal to
/// <see cref="BoolValue"/>. <see cref="From"/> null means from any state.
/// </summary>
public sealed record AnimatorTransition(string? From, string To, string Parameter, bool BoolValue = true);
