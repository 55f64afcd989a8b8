namespace Engine;

/// <summary>
/// One state of an <see cref="AnimatorController"/>: the clip it plays and what happens when a
/// clip that does not loop reaches its end: go to <see cref="ExitTo"/>, back to the state it
/// interrupted (<see cref="ReturnsToPrevious"/>), or hold the last frame.
/// </summary>
public sealed record AnimatorState(string Name, float Length, bool Loops)
{
    public string? ExitTo { get; init; }

    public bool ReturnsToPrevious { get; init; }

    /// <summary>Transitions from any state do not leave this one (a death stays dead).</summary>
    public bool Terminal { get; init; }

    /// <summary>The clip name when no override set renames it.</summary>
    public string Clip { get; init; } = Name;
}
