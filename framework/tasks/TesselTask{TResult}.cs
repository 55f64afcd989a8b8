using System.Runtime.CompilerServices;

namespace Norrow.Wendry.TesselTasks;

/// <summary>A task that resolves with a value; handlers see the value when they run.</summary>
public class TesselTask<TResult> : TesselTask, ITesselTask<TResult>
{
    private TResult _result = default!;

    public TesselTask()
    {
    }

    /// <summary>A task born resolved with <paramref name="result"/>.</summary>
    internal TesselTask(TResult result)
        : base(resolved: true) => _result = result;

    public TResult Result => Status == TesselTaskStatus.Resolved ? _result : ResultOfUnresolved();

    public ITesselTask<TResult> FailResult(Action<Exception> errorhandler)
    {
        Fail(errorhandler);
        return this;
    }

    public ITesselTask<TResult> Done(Action<TResult> completeHandler)
    {
        ArgumentNullException.ThrowIfNull(completeHandler);
        AddDone(completeHandler);
        return this;
    }

    public ITesselTask Then(Func<TResult, ITesselTask> onResolved)
    {
        ArgumentNullException.ThrowIfNull(onResolved);
        return new ContinuationTaskFromTesselTask(this, onResolved, false);
    }

    public ITesselTask<TResult> Then(Func<TResult, ITesselTask<TResult>> onResolved)
    {
        ArgumentNullException.ThrowIfNull(onResolved);
        return new ContinuationTaskFromTesselTask<TResult>(this, onResolved, false);
    }

    public ITesselTask<TResult> ThenResult(Action<TResult> onResolved)
    {
        ArgumentNullException.ThrowIfNull(onResolved);
        return new ContinuationTaskFromTesselTask<TResult>(this, onResolved, false);
    }

    public ITesselTask<TNewResult> Then<TNewResult>(Func<TResult, ITesselTask<TNewResult>> onResolved)
    {
        ArgumentNullException.ThrowIfNull(onResolved);
        return new ContinuationTaskFromTesselTask<TNewResult>(this, onResolved, false);
    }

    public ITesselTask<TResult> Catch(Func<Exception, ITesselTask<TResult>> onCatch)
    {
        ArgumentNullException.ThrowIfNull(onCatch);
        return new ContinuationTaskFromTesselTask<TResult>(this, onCatch, true);
    }

    public ITesselTask<TResult> CatchResult(Action<Exception> onCatch)
    {
        ArgumentNullException.ThrowIfNull(onCatch);
        return new ContinuationTaskFromTesselTask<TResult>(this, onCatch, true);
    }

    // Apart from Result so that the resolved read, the one an await makes, is inlined.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private TResult ResultOfUnresolved()
    {
        switch (Status)
        {
            case TesselTaskStatus.Rejected:
                ThrowIfError();
                break;
            case TesselTaskStatus.Pending:
                throw new InvalidOperationException("Cannot get result in pending status");
        }
        throw new InvalidOperationException("Unsupported State");
    }

    /// <summary>Resolves with the default value, through <see cref="SetValue"/>.</summary>
    internal override void Resolve() => SetValue(default!);

    internal virtual void SetValue(TResult value) => SetValueCore(value);

    /// <summary>The value resolution itself, for derived tasks whose <see cref="SetValue"/> refuses.</summary>
    private protected void SetValueCore(TResult value)
    {
        // Checked before storing so that a refused call leaves the first value in place.
        ValidateStatus(TesselTaskStatus.Pending);
        _result = value;
        ResolveCore();
    }

    internal override ITesselTask? CallWithResult(Delegate callback)
    {
        if (callback is Action<TResult> action)
        {
            action(Result);
            return this;
        }
        // Covers both the plain and the typed value continuations: Func is covariant in its result.
        return ((Func<TResult, ITesselTask?>)callback)(Result);
    }

    private protected override void InvokeValueHandler(object handler) => ((Action<TResult>)handler)(_result);
}
