using System.Runtime.CompilerServices;

namespace Norrow.Wendry.TesselTasks;

/// <summary>
/// A promise: pending until its producer resolves or rejects it, then final. Handlers run inside the
/// completing call, in registration order; a handler given to a completed task runs (or is dropped) at
/// once. Chaining returns a new task and never changes this one.
/// </summary>
[AsyncMethodBuilder(typeof(TesselTaskMethodBuilder))]
public interface ITesselTask : IDisposable
{
    TesselTaskStatus Status { get; }

    /// <summary>The error of a rejected task; null otherwise.</summary>
    Exception? Error { get; }

    ITesselTask Done(Action completeHandler);

    ITesselTask Fail(Action<Exception> errorHandler);

    ITesselTask Then(Func<ITesselTask> onResolved);

    ITesselTask<TResult> Then<TResult>(Func<ITesselTask<TResult>> onResolved);

    ITesselTask Then(Action onResolved);

    ITesselTask Catch(Func<Exception, ITesselTask> onCatch);

    /// <summary>Observes the error; the returned task still rejects with it.</summary>
    ITesselTask Catch(Action<Exception> onCatch);

    /// <summary>Throws the stored error of a rejected task again, with its first throw context.</summary>
    void ThrowIfError();
}
