using Engine;

namespace Norrow.Wendry.Coroutines;

/// <summary>
/// Keeps a routine waiting until the callback from <see cref="GetHandler"/>, subscribed to some event,
/// has been called once.
/// </summary>
public class WaitForAction : WaitObject
{
    private Action? _handlers;

    /// <param name="action">The event's current callback value; may be null.</param>
    public WaitForAction(Action? action)
    {
        _handlers = action;
        _handlers += Handler;
    }

    public bool Dispatched { get; private set; }

    /// <summary>A new callback bound to this wait's handler, to subscribe to the awaited event.</summary>
    public Action GetHandler => Handler;

    public override bool KeepWaiting => !Dispatched;

    private void Handler()
    {
        Dispatched = true;
        _handlers -= Handler;
    }
}
