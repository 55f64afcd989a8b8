namespace Norrow.Wendry.TesselTasks;

/// <summary>The producer side of a typed task; completing twice raises, as for the plain source.</summary>
public class TesselTaskCompletionSource<TResult>
{
    private readonly TesselTask<TResult> _controlledTask = new();

    public ITesselTask<TResult> ResultTask => _controlledTask;

    public void SetValue(TResult value) => _controlledTask.SetValue(value);

    public void SetError(Exception ex) => _controlledTask.Reject(ex);

    public void SetError() => _controlledTask.Reject();

    public void CancelTask() => _controlledTask.Reject(new TaskCanceledException());
}
