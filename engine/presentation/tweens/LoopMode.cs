namespace Engine;

public enum LoopMode
{
    /// <summary>Every loop runs from the start value to the end value again.</summary>
    Restart,

    /// <summary>Loops run forwards and backwards in turn.</summary>
    Yoyo,

    /// <summary>Every loop starts where the last one ended, adding the change again.</summary>
    Incremental,
}
