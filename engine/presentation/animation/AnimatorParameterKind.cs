namespace Engine;

public enum AnimatorParameterKind
{
    Bool,

    /// <summary>Set once, cleared when a transition takes it.</summary>
    Trigger,
}
