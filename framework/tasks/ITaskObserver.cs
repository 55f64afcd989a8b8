namespace Norrow.Wendry.TesselTasks;

/// <summary>
/// A handler for both outcomes of a task in one object. The library's own waiters (continuations,
/// combinators, suspended async methods) register themselves this way, so waiting on a task costs no
/// delegate per registration.
/// </summary>
internal interface ITaskObserver
{
    void OnTaskResolved(ITesselTask sender);

    void OnTaskRejected(ITesselTask sender, Exception error);
}
