using System.Collections.Concurrent;

namespace Morlisk.Backend;

/// <summary>
/// One writer thread: the requests that arrive while a transaction commits wait and go into the next
/// one together, so a disk's sync is paid once for many requests. A request's task ends after the
/// transaction that holds it commits; when one request breaks a shared transaction, each request of it
/// is tried alone so only the one at fault is refused.
/// </summary>
public sealed class GroupCommit<T> : IDisposable
{
    /// <summary>How much one transaction takes at most (in the units of the size function).</summary>
    public const int MaxBatch = 20000;

    private readonly BlockingCollection<(T Item, TaskCompletionSource Done)> _queue = new();
    private readonly Action<IReadOnlyList<T>> _write;
    private readonly Func<T, int> _size;
    private readonly Func<Exception, bool> _isUnavailable;
    private readonly Thread _thread;
    private int _disposed;

    /// <param name="write">Writes the items in one transaction; throws when it is rolled back.</param>
    /// <param name="isUnavailable">The database is away: trying each item alone would not help.</param>
    public GroupCommit(string name, Action<IReadOnlyList<T>> write, Func<T, int> size, Func<Exception, bool> isUnavailable)
    {
        _write = write;
        _size = size;
        _isUnavailable = isUnavailable;
        _thread = new Thread(Run) { IsBackground = true, Name = name };
        _thread.Start();
    }

    public Task Add(T item)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        try
        {
            _queue.Add((item, done));
        }
        catch (Exception e) when (e is InvalidOperationException or ObjectDisposedException)
        {
            done.SetException(new StoreUnavailableException("the store is closing"));
        }
        return done.Task;
    }

    private void Run()
    {
        var batch = new List<(T Item, TaskCompletionSource Done)>();
        var items = new List<T>();
        foreach (var first in _queue.GetConsumingEnumerable())
        {
            batch.Clear();
            batch.Add(first);
            var size = _size(first.Item);
            while (size < MaxBatch && _queue.TryTake(out var next))
            {
                batch.Add(next);
                size += _size(next.Item);
            }
            items.Clear();
            foreach (var b in batch) items.Add(b.Item);
            try
            {
                _write(items);
                foreach (var b in batch) b.Done.TrySetResult();
            }
            catch (Exception e) when (batch.Count > 1 && !_isUnavailable(e))
            {
                foreach (var b in batch) WriteAlone(b);
            }
            catch (Exception e)
            {
                foreach (var b in batch) b.Done.TrySetException(Unavailable(e));
            }
        }
    }

    private void WriteAlone((T Item, TaskCompletionSource Done) b)
    {
        try
        {
            _write([b.Item]);
            b.Done.TrySetResult();
        }
        catch (Exception e)
        {
            b.Done.TrySetException(Unavailable(e));
        }
    }

    private static StoreUnavailableException Unavailable(Exception e) =>
        e as StoreUnavailableException ?? new StoreUnavailableException("the store refused the write: " + e.Message, e);

    /// <summary>Writes what is queued, then stops the thread.</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) == 1) return;
        _queue.CompleteAdding();
        _thread.Join();
        _queue.Dispose();
    }
}
