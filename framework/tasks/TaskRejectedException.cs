namespace Norrow.Wendry.TesselTasks;

/// <summary>The error of a task that was rejected without a reason.</summary>
public class TaskRejectedException : OperationCanceledException
{
    public TaskRejectedException(string message)
        : base(message)
    {
    }

    public TaskRejectedException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
