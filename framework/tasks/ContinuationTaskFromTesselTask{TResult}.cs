namespace Norrow.Wendry.TesselTasks;

/// <summary>
/// The typed continuation: the same waiting as the plain one, resolving with the value of the task the
/// callback returned, or with the source's value when a catch was not needed.
/// </summary>
internal sealed class ContinuationTaskFromTesselTask<TResult> : TesselTask<TResult>, IContinuation
{
    private readonly TesselTask _source;

    // Func<ITesselTask<TResult>>, a value callback of a typed source (Action of its value, or Func from its
    // value to a task); for a catch Func<Exception, ITesselTask<TResult>> or Action<Exception>.
    private readonly Delegate _callback;

    private ITesselTask<TResult>? _continuationTask;

    public ContinuationTaskFromTesselTask(TesselTask currentTask, Delegate continuationTaskCallback, bool fromReject)
    {
        ArgumentNullException.ThrowIfNull(currentTask);
        ArgumentNullException.ThrowIfNull(continuationTaskCallback);
        FromCatch = fromReject;
        _source = currentTask;
        _callback = continuationTaskCallback;
        currentTask.AddObserver(this);
    }

    public bool FromCatch { get; }

    public ContinuationTaskState State { get; set; }

    public override void Dispose()
    {
        State = ContinuationTaskState.Completed;
        base.Dispose();
    }

    internal override void Resolve() => throw new InvalidOperationException("Impossible to resolve continuation task");

    internal override void SetValue(TResult value) =>
        throw new InvalidOperationException("Impossible to set value for continuation task");

    public ITesselTask? RunCallback()
    {
        ITesselTask? next;
        if (FromCatch)
        {
            if (_callback is Action<Exception> observe)
            {
                observe(_source.Error!);
                next = _source;
            }
            else
            {
                next = ((Func<Exception, ITesselTask<TResult>?>)_callback)(_source.Error!);
            }
        }
        else
        {
            next = _callback is Func<ITesselTask<TResult>?> plain ? plain() : _source.CallWithResult(_callback);
        }
        _continuationTask = (ITesselTask<TResult>?)next;
        return next;
    }

    public void CompleteResolved() =>
        SetValueCore((_continuationTask ?? (ITesselTask<TResult>)_source).Result);

    public void CompleteRejected(Exception error) => Reject(error);

    internal override void OnObservedResolved(ITesselTask sender) => ContinuationSteps.HandleTaskCompleted(this);

    internal override void OnObservedRejected(ITesselTask sender, Exception error) => ContinuationSteps.HandleTaskFailed(this, error);
}
