namespace Morlisk.Backend;

/// <summary>The writer's side of one transaction at a time, driven by <see cref="GroupCommit{T}"/> on its thread.</summary>
public interface ITransactionWriter<in T>
{
    void Begin();

    /// <summary>Stores items in the open transaction.</summary>
    void Write(IReadOnlyList<T> items);

    void Commit();

    /// <summary>Drops the open transaction, if any; never throws.</summary>
    void Rollback();

    /// <summary>The database is away: trying each item alone would not help.</summary>
    bool IsUnavailable(Exception e);

    /// <summary>The writer's own work between transactions, on its thread; idle when nothing waits. Never throws.</summary>
    void Between(bool idle)
    {
    }
}

/// <summary>
/// One writer thread: the requests that arrive while a transaction commits wait and go into the next
/// one together, so a disk's sync is paid once for many requests. A request's task ends after the
/// transaction that holds it commits; when one request breaks a shared transaction, each request of it
/// is tried alone so only the one at fault is refused. With a sync step, a commit only writes, and the
/// writer then syncs before the requests of it are answered.
/// </summary>
public sealed class GroupCommit<T> : IDisposable
{
    /// <summary>How much one transaction takes at most (in the units of the size function).</summary>
    public const int MaxBatch = 20000;

    private readonly ITransactionWriter<T> _writer;
    private readonly Func<T, int> _size;
    private readonly Action? _sync;
    private readonly Thread _thread;

    private readonly object _gate = new();
    private readonly Queue<(T Item, TaskCompletionSource Done)> _queue = new();
    private readonly Queue<(Action Work, TaskCompletionSource Done)> _works = new();
    private bool _closing;
    private int _disposed;

    /// <param name="sync">Makes every transaction committed before it was called durable; throws when it cannot.
    /// Without it a commit is durable by itself.</param>
    public GroupCommit(string name, ITransactionWriter<T> writer, Func<T, int> size, Action? sync = null)
    {
        _writer = writer;
        _size = size;
        _sync = sync;
        _thread = new Thread(Run) { IsBackground = true, Name = name };
        _thread.Start();
    }

    public Task Add(T item)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (_gate)
        {
            if (_closing)
            {
                done.SetException(new StoreUnavailableException("the store is closing"));
                return done.Task;
            }
            _queue.Enqueue((item, done));
            if (_queue.Count == 1) Monitor.PulseAll(_gate);
        }
        return done.Task;
    }

    /// <summary>Runs <paramref name="work"/> on the writer's thread between two transactions; its task ends when it has run.</summary>
    public Task RunBetween(Action work)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (_gate)
        {
            if (_closing)
            {
                done.SetException(new StoreUnavailableException("the store is closing"));
                return done.Task;
            }
            _works.Enqueue((work, done));
            Monitor.PulseAll(_gate);
        }
        return done.Task;
    }

    private void RunWorks()
    {
        while (true)
        {
            (Action Work, TaskCompletionSource Done) next;
            lock (_gate)
                if (!_works.TryDequeue(out next)) return;
            try
            {
                next.Work();
                next.Done.TrySetResult();
            }
            catch (Exception e)
            {
                next.Done.TrySetException(Unavailable(e));
            }
        }
    }

    /// <summary>How long nothing arrives before the writer turns to its own work.</summary>
    private static readonly TimeSpan IdleAfter = TimeSpan.FromMilliseconds(20);

    /// <summary>
    /// Moves what is queued into <paramref name="into"/>, up to the batch's limit; false when closed and empty.
    /// Waiting, it gives up after <see cref="IdleAfter"/> when asked to (<paramref name="idle"/> tells).
    /// </summary>
    private bool Take(List<(T Item, TaskCompletionSource Done)> into, ref int size, bool untilIdle, out bool idle)
    {
        idle = false;
        lock (_gate)
        {
            while (_queue.Count == 0 && _works.Count == 0 && !_closing)
                if (!Monitor.Wait(_gate, untilIdle ? IdleAfter : Timeout.InfiniteTimeSpan))
                {
                    idle = true;
                    return true;
                }
            if (_queue.Count == 0) return !_closing;
            while (size < MaxBatch && _queue.TryDequeue(out var next))
            {
                into.Add(next);
                size += _size(next.Item);
            }
            return true;
        }
    }

    private void Run()
    {
        var batch = new List<(T Item, TaskCompletionSource Done)>();
        var items = new List<T>();
        var busy = false;
        while (true)
        {
            batch.Clear();
            var size = 0;
            RunWorks();
            if (!Take(batch, ref size, untilIdle: busy, out var idle)) break;
            if (idle) Between(idle: true);
            busy = !idle;
            if (batch.Count == 0) continue;
            try
            {
                _writer.Begin();
                Write(batch, items);
                _writer.Commit();
                Committed(batch);
            }
            catch (Exception e) when (batch.Count > 1 && !_writer.IsUnavailable(e))
            {
                _writer.Rollback();
                foreach (var b in batch) WriteAlone(b, items);
            }
            catch (Exception e)
            {
                _writer.Rollback();
                foreach (var b in batch) b.Done.TrySetException(Unavailable(e));
                continue;
            }
            Between(idle: false);
        }
        RunWorks();
    }

    private void Between(bool idle)
    {
        try
        {
            _writer.Between(idle);
        }
        catch (Exception)
        {
            // The writer's own work may fail; the requests' transactions must not fail with it.
        }
    }

    private void Write(List<(T Item, TaskCompletionSource Done)> chunk, List<T> items)
    {
        if (chunk.Count == 0) return;
        items.Clear();
        foreach (var c in chunk) items.Add(c.Item);
        _writer.Write(items);
    }

    private void WriteAlone((T Item, TaskCompletionSource Done) b, List<T> items)
    {
        try
        {
            _writer.Begin();
            items.Clear();
            items.Add(b.Item);
            _writer.Write(items);
            _writer.Commit();
            Committed([b]);
        }
        catch (Exception e)
        {
            _writer.Rollback();
            b.Done.TrySetException(Unavailable(e));
        }
    }

    private void Committed(List<(T Item, TaskCompletionSource Done)> batch)
    {
        Exception? failed = null;
        try
        {
            _sync?.Invoke();
        }
        catch (Exception e)
        {
            failed = e;
        }
        foreach (var b in batch)
            if (failed == null) b.Done.TrySetResult();
            else b.Done.TrySetException(Unavailable(failed));
    }

    private static StoreUnavailableException Unavailable(Exception e) =>
        e as StoreUnavailableException ?? new StoreUnavailableException("the store refused the write: " + e.Message, e);

    /// <summary>Writes what is queued, then stops the thread.</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) == 1) return;
        lock (_gate)
        {
            _closing = true;
            Monitor.PulseAll(_gate);
        }
        _thread.Join();
    }
}
