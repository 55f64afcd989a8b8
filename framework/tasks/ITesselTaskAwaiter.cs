namespace Norrow.Wendry.TesselTasks;

/// <summary>
/// Marks the library's awaiters. Both are structs whose only field is the awaited task, which lets the
/// method builder read that task from either one without boxing.
/// </summary>
internal interface ITesselTaskAwaiter
{
}
