namespace Engine;

/// <summary>
/// A wait object a routine can yield: the routine stays suspended for as long as
/// <see cref="KeepWaiting"/> is true, asked once per frame. Tasks derive from it.
/// </summary>
public abstract class WaitObject
{
    public abstract bool KeepWaiting { get; }
}
