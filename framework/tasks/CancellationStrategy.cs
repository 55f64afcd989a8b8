namespace Norrow.Wendry.TesselTasks;

/// <summary>Which error a failed wait-for-all reports.</summary>
public enum CancellationStrategy
{
    /// <summary>Always an aggregate error holding the failures.</summary>
    Aggregate = 0,

    /// <summary>A task-cancelled error when every failure is a cancellation, whatever else resolved.</summary>
    PartCancel = 1,

    /// <summary>A task-cancelled error when nothing resolved and every failure is a cancellation.</summary>
    FullCancel = 2,
}
