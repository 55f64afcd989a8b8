using Engine;

namespace Norrow.Wendry.Coroutines;

/// <summary>As <see cref="WaitForAction"/>, for an event with an argument, which it keeps in <see cref="Arg"/>.</summary>
public class WaitForAction<T> : WaitObject
{
    private Action<T>? _handlers;

    public WaitForAction(Action<T> action)
    {
        _handlers = action ?? throw new ArgumentNullException(nameof(action));
        _handlers += Handler;
    }

    public bool Dispatched { get; private set; }

    /// <summary>The argument of the first call.</summary>
    public T? Arg { get; private set; }

    /// <summary>A new callback bound to this wait's handler, to subscribe to the awaited event.</summary>
    public Action<T> GetHandler => Handler;

    public override bool KeepWaiting => !Dispatched;

    private void Handler(T arg)
    {
        if (Dispatched) return;
        Arg = arg;
        Dispatched = true;
        _handlers -= Handler;
    }
}
