namespace Norrow.Wendry.TesselTasks;

/// <summary>
/// A task that checks itself once per frame: each check that finds it still waiting posts the next one
/// to the posting queue of the thread that made it (the task is the posted state, so a check allocates
/// no callback). A cancelled or disposed task stops at its next check.
/// </summary>
internal abstract class PollingTesselTask : TesselTask
{
    private static readonly SendOrPostCallback Tick = static state => ((PollingTesselTask)state!).Check();
    private static readonly Action<object?> Cancel = static state => ((TesselTask)state!).TryCancel();

    private readonly SynchronizationContext? _queue = SynchronizationContext.Current;
    private CancellationTokenRegistration _registration;

    /// <summary>True while the task should keep waiting; an error rejects the task.</summary>
    protected abstract bool StillWaiting();

    /// <summary>Ties the task to the token and runs the first check at once.</summary>
    protected void Start(CancellationToken token)
    {
        if (token.CanBeCanceled) _registration = token.Register(Cancel, this);
        Check();
    }

    private void Check()
    {
        if (Status == TesselTaskStatus.Pending)
        {
            bool waiting;
            try
            {
                waiting = StillWaiting();
            }
            catch (Exception error)
            {
                Release();
                Reject(error);
                return;
            }
            if (waiting)
            {
                Post();
                return;
            }
            Release();
            Resolve();
            return;
        }
        Release();
    }

    private void Post()
    {
        if (_queue == null)
        {
            throw new InvalidOperationException(
                "Delay and WaitWhile poll once per frame and need the main thread's posting queue; none is installed on this thread.");
        }
        _queue.Post(Tick, this);
    }

    // A long-lived token would otherwise keep every finished task it was ever given.
    private void Release() => _registration.Unregister();
}
