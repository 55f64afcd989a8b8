namespace Norrow.Wendry.TesselTasks;

/// <summary>
/// The state of a task. The numbers are printed and stored by callers, so the two final values keep
/// their order.
/// </summary>
public enum TesselTaskStatus
{
    Pending = 0,
    Rejected = 1,
    Resolved = 2,
}
