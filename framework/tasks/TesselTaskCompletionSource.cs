namespace Norrow.Wendry.TesselTasks;

/// <summary>
/// The producer side of a plain task. Nothing here is a "try": completing a task that is already complete
/// raises, so code that may race a cancellation against a normal end tests <c>Task.Status</c> first.
/// </summary>
public class TesselTaskCompletionSource
{
    private readonly TesselTask _controledTask = new();

    public ITesselTask Task => _controledTask;

    public void Resolve() => _controledTask.Resolve();

    public void SetError(Exception ex) => _controledTask.Reject(ex);

    /// <summary>Rejects without a reason: the error is a <see cref="TaskRejectedException"/>.</summary>
    public void SetError() => _controledTask.Reject();

    public void CancelTask() => _controledTask.Reject(new TaskCanceledException());
}
