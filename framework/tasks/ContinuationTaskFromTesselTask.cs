namespace Norrow.Wendry.TesselTasks;

/// <summary>
/// The task a plain <c>Then</c> or <c>Catch</c> returns: waits for the source, runs the callback on the
/// matching outcome and follows the task the callback returns. The action forms follow the source
/// itself, already complete, so they finish at once.
/// </summary>
internal sealed class ContinuationTaskFromTesselTask : TesselTask, IContinuation
{
    private readonly TesselTask _source;

    // Func<ITesselTask>, Action, a value callback of a typed source; for a catch Func<Exception, ITesselTask>
    // or Action<Exception>. The flag, not the delegate type, says which: for a task of Exception the two
    // kinds share a type.
    private readonly Delegate _nextActionDelegate;

    public ContinuationTaskFromTesselTask(TesselTask currentTesselTask, Delegate nextAction, bool fromCatch)
    {
        ArgumentNullException.ThrowIfNull(currentTesselTask);
        ArgumentNullException.ThrowIfNull(nextAction);
        FromCatch = fromCatch;
        _source = currentTesselTask;
        _nextActionDelegate = nextAction;
        currentTesselTask.AddObserver(this);
    }

    public bool FromCatch { get; }

    public ContinuationTaskState State { get; set; }

    public override void Dispose()
    {
        State = ContinuationTaskState.Completed;
        base.Dispose();
    }

    internal override void Resolve() => throw new InvalidOperationException("Impossible to resolve continuation task");

    public ITesselTask? RunCallback()
    {
        if (FromCatch)
        {
            if (_nextActionDelegate is Action<Exception> observe)
            {
                observe(_source.Error!);
                return _source;
            }
            return ((Func<Exception, ITesselTask?>)_nextActionDelegate)(_source.Error!);
        }
        switch (_nextActionDelegate)
        {
            case Func<ITesselTask?> next:
                return next();
            case Action action:
                action();
                return _source;
            default:
                return _source.CallWithResult(_nextActionDelegate);
        }
    }

    public void CompleteResolved() => ResolveCore();

    public void CompleteRejected(Exception error) => Reject(error);

    internal override void OnObservedResolved(ITesselTask sender) => ContinuationSteps.HandleTaskCompleted(this);

    internal override void OnObservedRejected(ITesselTask sender, Exception error) => ContinuationSteps.HandleTaskFailed(this, error);
}
