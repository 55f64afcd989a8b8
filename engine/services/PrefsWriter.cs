namespace Engine;

/// <summary>
/// The preference store's writer: one thread of its own that runs the store's writes one at a time, in
/// the order they were handed over. A write handed over while another one runs replaces any write still
/// waiting, since each carries the whole store and the newest state is the one that counts.
/// </summary>
/// <remarks>
/// The thread ends after a while with nothing to write and starts again with the next write, so a store
/// that is left behind (a test, a replaced store) holds no thread. It is a background thread: the end of
/// the run waits for it through <see cref="WaitIdle"/>, with a bound, not by keeping the process alive.
/// </remarks>
internal sealed class PrefsWriter
{
    private static readonly TimeSpan Linger = TimeSpan.FromSeconds(2);

    private readonly object _gate = new();
    private Action? _waiting;
    private long _handedOver;
    private long _finished;
    private bool _running;

    public void Post(Action write)
    {
        lock (_gate)
        {
            _waiting = write;
            _handedOver++;
            if (!_running)
            {
                _running = true;
                new Thread(Run) { IsBackground = true, Name = "Preferences writer" }.Start();
            }
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Waits until every write handed over so far has run, at most <paramref name="bound"/>.</summary>
    public bool WaitIdle(TimeSpan bound)
    {
        var deadline = bound == Timeout.InfiniteTimeSpan ? long.MaxValue : Environment.TickCount64 + (long)bound.TotalMilliseconds;
        lock (_gate)
        {
            var target = _handedOver;
            while (_finished < target)
            {
                var left = deadline == long.MaxValue ? Timeout.Infinite : deadline - Environment.TickCount64;
                if (left != Timeout.Infinite && left <= 0) return false;
                Monitor.Wait(_gate, left == Timeout.Infinite ? Timeout.Infinite : (int)Math.Min(left, int.MaxValue));
            }
            return true;
        }
    }

    private void Run()
    {
        while (true)
        {
            Action write;
            long covers;
            lock (_gate)
            {
                if (_waiting == null && !Monitor.Wait(_gate, Linger) && _waiting == null)
                {
                    _running = false;
                    return;
                }
                if (_waiting == null) continue;
                write = _waiting;
                _waiting = null;
                covers = _handedOver;
            }
            try
            {
                write();
            }
            finally
            {
                lock (_gate)
                {
                    _finished = covers;
                    Monitor.PulseAll(_gate);
                }
            }
        }
    }
}
