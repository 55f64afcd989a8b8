namespace Engine;

/// <summary>
/// The main thread's posting queue. Any thread may post; the frame loop drains it once per frame.
/// A callback posted while the queue drains waits for the next frame's drain, so a callback that
/// re-posts itself (a poll) runs once per frame instead of spinning.
/// </summary>
public sealed class MainThreadQueue : SynchronizationContext
{
    // A plain queue under a lock: the concurrent queue's count, asked at every drain, now and then
    // froze its ring and made a new one, garbage in a frame where nothing else was.
    private readonly Queue<(SendOrPostCallback Callback, object? State)> _queue = new();
    private readonly object _gate = new();
    private int _mainThreadId;

    public MainThreadQueue() => _mainThreadId = Environment.CurrentManagedThreadId;

    public int PendingCount
    {
        get
        {
            lock (_gate) return _queue.Count;
        }
    }

    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    /// <summary>Makes the calling thread the main thread and installs this queue as its context.</summary>
    public void Install()
    {
        _mainThreadId = Environment.CurrentManagedThreadId;
        SetSynchronizationContext(this);
    }

    public override void Post(SendOrPostCallback d, object? state)
    {
        lock (_gate) _queue.Enqueue((d, state));
    }

    /// <summary>Runs inline on the main thread; from another thread it posts and blocks until drained.</summary>
    public override void Send(SendOrPostCallback d, object? state)
    {
        if (IsMainThread)
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        Exception? error = null;
        Post(_ =>
        {
            try { d(state); }
            catch (Exception e) { error = e; }
            finally { done.Set(); }
        }, null);
        done.Wait();
        if (error != null) throw new AggregateException(error);
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>
    /// Runs the callbacks queued before this call. A callback that throws is reported to
    /// <paramref name="onError"/> and the rest still run.
    /// </summary>
    public int Drain(Action<Exception>? onError = null)
    {
        var count = PendingCount;
        var ran = 0;
        while (ran < count)
        {
            (SendOrPostCallback Callback, object? State) item;
            lock (_gate)
            {
                if (!_queue.TryDequeue(out item)) break;
            }
            ran++;
            try { item.Callback(item.State); }
            catch (Exception e) when (onError != null) { onError(e); }
        }
        return ran;
    }
}
