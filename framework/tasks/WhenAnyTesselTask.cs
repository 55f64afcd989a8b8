namespace Norrow.Wendry.TesselTasks;

/// <summary>
/// Completes like the first task to complete (by time, or by collection order among those complete at
/// construction); its value is that task. It completes only itself: outside completion, disposal and
/// cancellation are all refused.
/// </summary>
internal sealed class WhenAnyTesselTask : TesselTask<ITesselTask>
{
    public WhenAnyTesselTask(IEnumerable<ITesselTask> tasks)
    {
        ArgumentNullException.ThrowIfNull(tasks);
        foreach (var task in tasks)
        {
            if (task == null) throw new ArgumentException("One of tasks is null", nameof(tasks));
            switch (task.Status)
            {
                case TesselTaskStatus.Pending:
                    Observe(task, this);
                    break;
                case TesselTaskStatus.Rejected:
                    HandleInnerTaskFailed(task.Error!);
                    break;
                default:
                    HandleInnerTaskDone(task);
                    break;
            }
        }
    }

    internal override void Resolve() => throw new InvalidOperationException("Impossible to resolve WhenAnyTesselTask");

    internal override void Reject(Exception ex) => throw new InvalidOperationException("Impossible to reject WhenAnyTesselTask");

    internal override void SetValue(ITesselTask value) =>
        throw new InvalidOperationException("Impossible to set value for WhenAnyTesselTask");

    internal override void OnObservedResolved(ITesselTask sender) => HandleInnerTaskDone(sender);

    internal override void OnObservedRejected(ITesselTask sender, Exception error) => HandleInnerTaskFailed(error);

    private void HandleInnerTaskDone(ITesselTask task)
    {
        if (Status == TesselTaskStatus.Pending) SetValueCore(task);
    }

    private void HandleInnerTaskFailed(Exception error)
    {
        if (Status == TesselTaskStatus.Pending) base.Reject(error);
    }
}
