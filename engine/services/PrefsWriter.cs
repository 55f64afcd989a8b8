namespace Engine;

/// <summary>
/// A preference store's writer: its writes run off the caller's thread, one at a time, in the order
/// they were handed over. A write handed over while another one of the store runs replaces any write of
/// that store still waiting, since each carries the whole store and the newest state is what counts.
/// </summary>
/// <remarks>
/// Every store of the process is written by one background thread, started with the first write and
/// kept for the run: a game has one store, and a thread a store would be made and ended again with
/// every store a test opens. Being a background thread it does not keep the process alive; the end of
/// the run waits for it through <see cref="WaitIdle"/>, with a bound.
/// </remarks>
internal sealed class PrefsWriter
{
    private static readonly object Gate = new();
    private static readonly Queue<PrefsWriter> Ready = new();
    private static Thread? s_thread;

    private Action? _waiting;
    private long _handedOver;
    private long _finished;

    public void Post(Action write)
    {
        lock (Gate)
        {
            if (_waiting == null) Ready.Enqueue(this);
            _waiting = write;
            _handedOver++;
            if (s_thread == null)
            {
                s_thread = new Thread(Run) { IsBackground = true, Name = "Preferences writer" };
                s_thread.Start();
            }
            Monitor.PulseAll(Gate);
        }
    }

    /// <summary>Waits until every write handed over so far has run, at most <paramref name="bound"/>.</summary>
    public bool WaitIdle(TimeSpan bound)
    {
        var deadline = bound == Timeout.InfiniteTimeSpan ? long.MaxValue : Environment.TickCount64 + (long)bound.TotalMilliseconds;
        lock (Gate)
        {
            var target = _handedOver;
            while (_finished < target)
            {
                if (deadline == long.MaxValue)
                {
                    Monitor.Wait(Gate);
                    continue;
                }
                var left = deadline - Environment.TickCount64;
                if (left <= 0) return false;
                Monitor.Wait(Gate, (int)Math.Min(left, int.MaxValue));
            }
            return true;
        }
    }

    private static void Run()
    {
        while (true)
        {
            PrefsWriter writer;
            Action write;
            long covers;
            lock (Gate)
            {
                while (Ready.Count == 0) Monitor.Wait(Gate);
                writer = Ready.Dequeue();
                write = writer._waiting!;
                writer._waiting = null;
                covers = writer._handedOver;
            }
            try
            {
                write();
            }
            finally
            {
                lock (Gate)
                {
                    writer._finished = covers;
                    Monitor.PulseAll(Gate);
                }
            }
        }
    }
}
