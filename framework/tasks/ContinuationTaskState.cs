namespace Norrow.Wendry.TesselTasks;

internal enum ContinuationTaskState
{
    /// <summary>Waiting for the source.</summary>
    WaitFirstComplete = 0,

    /// <summary>The callback ran and returned a second task; waiting for it.</summary>
    WaitSecondComplete = 1,

    /// <summary>Completed or disposed; any further event is refused.</summary>
    Completed = 2,
}
