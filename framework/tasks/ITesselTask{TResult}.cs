using System.Runtime.CompilerServices;

namespace Norrow.Wendry.TesselTasks;

/// <summary>A task that resolves with a value.</summary>
[AsyncMethodBuilder(typeof(TesselTaskMethodBuilder<>))]
public interface ITesselTask<TResult> : ITesselTask
{
    /// <summary>The value once resolved; a rejected task throws its error, a pending one refuses.</summary>
    TResult Result { get; }

    ITesselTask<TResult> FailResult(Action<Exception> errorhandler);

    ITesselTask<TResult> Done(Action<TResult> completeHandler);

    ITesselTask Then(Func<TResult, ITesselTask> onResolved);

    ITesselTask<TResult> Then(Func<TResult, ITesselTask<TResult>> onResolved);

    ITesselTask<TResult> ThenResult(Action<TResult> onResolved);

    ITesselTask<TNewResult> Then<TNewResult>(Func<TResult, ITesselTask<TNewResult>> onResolved);

    ITesselTask<TResult> Catch(Func<Exception, ITesselTask<TResult>> onCatch);

    /// <summary>Observes the error; the returned task still rejects with it.</summary>
    ITesselTask<TResult> CatchResult(Action<Exception> onCatch);
}
