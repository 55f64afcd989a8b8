using System.Runtime.CompilerServices;

namespace Norrow.Wendry.TesselTasks;

/// <summary>
/// Lets an async method await a plain task. The continuation runs once, on either outcome, inside the
/// completing call.
/// </summary>
public readonly struct TesselTaskAwaiter : ICriticalNotifyCompletion, ITesselTaskAwaiter
{
    // The only field: the method builder reads it through a reinterpretation of the awaiter.
    private readonly ITesselTask _task;

    public TesselTaskAwaiter(ITesselTask task)
    {
        ArgumentNullException.ThrowIfNull(task);
        _task = task;
    }

    public bool IsCompleted => _task.Status != TesselTaskStatus.Pending;

    internal ITesselTask AwaitedTask => _task;

    public void OnCompleted(Action continuation) => Register(_task, continuation);

    public void UnsafeOnCompleted(Action continuation) => Register(_task, continuation);

    /// <summary>Throws the error of a rejected task at the await.</summary>
    public void GetResult() => _task.ThrowIfError();

    internal static void Register(ITesselTask task, Action continuation)
    {
        ArgumentNullException.ThrowIfNull(continuation);
        if (task is TesselTask own) own.AddEitherCallback(continuation);
        else RegisterForeign(task, continuation);
    }

    // Kept apart so that the closure below is only allocated when it is used.
    private static void RegisterForeign(ITesselTask task, Action continuation)
    {
        task.Done(continuation);
        task.Fail(_ => continuation());
    }
}
