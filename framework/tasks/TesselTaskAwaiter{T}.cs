using System.Runtime.CompilerServices;

namespace Norrow.Wendry.TesselTasks;

/// <summary>Lets an async method await a typed task; the await yields its value or throws its error.</summary>
public readonly struct TesselTaskAwaiter<T> : ICriticalNotifyCompletion, ITesselTaskAwaiter
{
    // The only field, and a reference like that of the plain awaiter: the builder relies on the two
    // having the same layout.
    private readonly ITesselTask<T> _task;

    public TesselTaskAwaiter(ITesselTask<T> task)
    {
        ArgumentNullException.ThrowIfNull(task);
        _task = task;
    }

    public bool IsCompleted => _task.Status != TesselTaskStatus.Pending;

    public void OnCompleted(Action continuation) => TesselTaskAwaiter.Register(_task, continuation);

    public void UnsafeOnCompleted(Action continuation) => TesselTaskAwaiter.Register(_task, continuation);

    public T GetResult() => _task.Result;
}
