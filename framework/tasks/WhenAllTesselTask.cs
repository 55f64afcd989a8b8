using System.Runtime.CompilerServices;

namespace Norrow.Wendry.TesselTasks;

/// <summary>
/// Resolves when every task has resolved; otherwise rejects once every task has completed, never
/// earlier. The constructor holds one count of its own, so tasks complete at construction cannot
/// finish the wait before the last one has been registered.
/// </summary>
internal sealed class WhenAllTesselTask : TesselTask
{
    private readonly CancellationStrategy _strategy;

    // Nothing, one Exception, or a List<Exception>.
    private object? _error;
    private bool _allFailed = true;
    private int _waitingCount = 1;

    public WhenAllTesselTask(IEnumerable<ITesselTask> tasksCollection, CancellationStrategy strategy)
    {
        _strategy = strategy;
        ArgumentNullException.ThrowIfNull(tasksCollection);
        if (tasksCollection is ITesselTask[] array)
        {
            // Arrays are walked by index: no enumerator to allocate.
            for (var i = 0; i < array.Length; i++) Add(array[i]);
        }
        else
        {
            foreach (var task in tasksCollection) Add(task);
        }
        CheckCompletion();
    }

    internal override void Resolve() => throw new InvalidOperationException("ThenAllTesselTask cannot be resolved");

    internal override void OnObservedResolved(ITesselTask sender) => CompleteSuccess();

    internal override void OnObservedRejected(ITesselTask sender, Exception error) => CompleteWithError(error);

    private void Add(ITesselTask task)
    {
        if (task == null) throw new ArgumentException("One of the tasks is null", "tasksCollection");
        _waitingCount++;
        if (task is TesselTask own)
        {
            // Our own task sorts itself by status: pending registers, complete reports at once, as below.
            own.AddObserver(this);
            return;
        }
        switch (task.Status)
        {
            case TesselTaskStatus.Pending:
                Observe(task, this);
                break;
            case TesselTaskStatus.Rejected:
                CompleteWithError(task.Error!);
                break;
            default:
                _allFailed = false;
                CheckCompletion();
                break;
        }
    }

    private void CompleteSuccess()
    {
        _allFailed = false;
        CheckCompletion();
    }

    private void CompleteWithError(Exception error)
    {
        switch (_error)
        {
            case null:
                _error = error;
                break;
            case Exception first:
                // The newer error goes first; callers read the inner errors in this order.
                _error = new List<Exception> { error, first };
                break;
            default:
                ((List<Exception>)_error).Add(error);
                break;
        }
        CheckCompletion();
    }

    private void CheckCompletion()
    {
        var waiting = _waitingCount--;
        if (waiting == 1 && Status == TesselTaskStatus.Pending) Complete();
    }

    // Apart from the count so that the count, run once for every task, stays small enough to be inlined.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Complete()
    {
        switch (_error)
        {
            case null:
                ResolveCore();
                break;
            case Exception single:
                Reject(CanAggregate && single is TaskCanceledException
                    ? new TaskCanceledException()
                    : new AggregateException(single));
                break;
            default:
                var errors = (List<Exception>)_error;
                Reject(CanAggregate && errors.TrueForAll(static e => e is TaskCanceledException)
                    ? new TaskCanceledException()
                    : new AggregateException(errors));
                break;
        }
    }

    /// <summary>Whether the strategy lets a failure made only of cancellations report as a cancellation.</summary>
    private bool CanAggregate =>
        _strategy == CancellationStrategy.PartCancel || (_strategy == CancellationStrategy.FullCancel && _allFailed);
}
