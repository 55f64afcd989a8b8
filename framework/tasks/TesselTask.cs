using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.ExceptionServices;
using Engine;

namespace Norrow.Wendry.TesselTasks;

/// <summary>
/// The task of the library: single-threaded and synchronous. Completing it runs its handlers inside
/// the completing call; nothing is queued. Code outside the library completes tasks only through the
/// completion sources, the async method builder and the combinators.
/// </summary>
/// <remarks>
/// Re-entrancy: the handler list is taken and the status set before any handler runs, so a handler
/// that registers on the same task runs at once (nested) and is never added to the list being run; a
/// handler that throws stops the rest of the list and leaves through the completing call, the task
/// staying completed. Completed tasks hold no handlers, which is what makes the shared completed and
/// cancelled tasks safe to hand out.
/// </remarks>
public class TesselTask : WaitObject, ITesselTask
{
    internal const string RejectedWithoutReasonMessage = "Task rejected without reason submission";
    private const string DisposedMessage = "Reject Task with dispose";

    // Each slot holds nothing, one handler, or a HandlerList of handlers in registration order.
    // Completion handlers: Action, an observing task, or a value handler of the typed task. An observing
    // task that is the only registration sits in this slot alone (see SpellOutLoneObserver).
    private object? _doneAction;

    // Failure handlers: Action<Exception>, an observing task, or an Action run on either outcome. Once the
    // task is rejected the slot holds the error instead (an ExceptionDispatchInfo, so that it can be thrown
    // again with its first throw context): a completed task keeps no handlers, and one slot fewer keeps
    // every task a word smaller.
    private object? _failAction;

    public TesselTask()
    {
    }

    /// <summary>A task born resolved: nothing can have registered on it yet, so there is nothing to run.</summary>
    private protected TesselTask(bool resolved)
    {
        if (resolved) Status = TesselTaskStatus.Resolved;
    }

    public TesselTaskStatus Status { get; private set; }

    public Exception? Error => Status == TesselTaskStatus.Rejected ? ErrorInfo.SourceException : null;

    private ExceptionDispatchInfo ErrorInfo => (ExceptionDispatchInfo)_failAction!;

    /// <summary>A routine that yields the task waits exactly while it is pending.</summary>
    public override bool KeepWaiting => Status == TesselTaskStatus.Pending;

    public ITesselTask Done(Action completeHandler)
    {
        ArgumentNullException.ThrowIfNull(completeHandler);
        AddDone(completeHandler);
        return this;
    }

    public ITesselTask Fail(Action<Exception> errorHandler)
    {
        ArgumentNullException.ThrowIfNull(errorHandler);
        switch (Status)
        {
            case TesselTaskStatus.Pending:
                SpellOutLoneObserver();
                Append(ref _failAction, errorHandler);
                break;
            case TesselTaskStatus.Rejected:
                errorHandler(Error!);
                break;
        }
        return this;
    }

    public ITesselTask Then(Func<ITesselTask> onResolved)
    {
        ArgumentNullException.ThrowIfNull(onResolved);
        return new ContinuationTaskFromTesselTask(this, onResolved, false);
    }

    public ITesselTask<TResult> Then<TResult>(Func<ITesselTask<TResult>> onResolved)
    {
        ArgumentNullException.ThrowIfNull(onResolved);
        return new ContinuationTaskFromTesselTask<TResult>(this, onResolved, false);
    }

    public ITesselTask Then(Action onResolved)
    {
        ArgumentNullException.ThrowIfNull(onResolved);
        return new ContinuationTaskFromTesselTask(this, onResolved, false);
    }

    public ITesselTask Catch(Func<Exception, ITesselTask> onCatch)
    {
        ArgumentNullException.ThrowIfNull(onCatch);
        return new ContinuationTaskFromTesselTask(this, onCatch, true);
    }

    public ITesselTask Catch(Action<Exception> onCatch)
    {
        ArgumentNullException.ThrowIfNull(onCatch);
        return new ContinuationTaskFromTesselTask(this, onCatch, true);
    }

    public void ThrowIfError()
    {
        if (Status == TesselTaskStatus.Rejected) ErrorInfo.Throw();
    }

    /// <summary>Rejects a pending task with an object-disposed error; a completed task is left alone.</summary>
    public virtual void Dispose()
    {
        if (Status == TesselTaskStatus.Pending) Reject(new ObjectDisposedException(DisposedMessage, (Exception?)null));
    }

    internal virtual void Resolve() => ResolveCore();

    internal virtual void Reject() => Reject(new TaskRejectedException(RejectedWithoutReasonMessage));

    internal virtual void Reject(Exception ex)
    {
        ArgumentNullException.ThrowIfNull(ex);
        ValidateStatus(TesselTaskStatus.Pending);
        var handlers = _failAction ?? (_doneAction as TesselTask);
        _failAction = ExceptionDispatchInfo.Capture(ex);
        _doneAction = null;
        Status = TesselTaskStatus.Rejected;
        RunFailHandlers(handlers, ex);
    }

    /// <summary>Rejects with a task-cancelled error if still pending; otherwise does nothing.</summary>
    internal void TryCancel()
    {
        if (Status == TesselTaskStatus.Pending) Reject(new TaskCanceledException());
    }

    protected void ValidateStatus(TesselTaskStatus expectedStatus)
    {
        if (Status != expectedStatus) ThrowUnexpectedStatus(expectedStatus, Status);
    }

    // Apart so that the checks above stay small enough to be inlined into every completion.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowUnexpectedStatus(TesselTaskStatus expected, TesselTaskStatus actual) =>
        throw new InvalidOperationException(string.Format(
            CultureInfo.InvariantCulture, "Expect Task state: {0} but was: {1}", expected, actual));

    /// <summary>The resolution itself, for derived tasks whose <see cref="Resolve"/> refuses.</summary>
    private protected void ResolveCore()
    {
        ValidateStatus(TesselTaskStatus.Pending);
        var handlers = _doneAction;
        _doneAction = null;
        _failAction = null;
        Status = TesselTaskStatus.Resolved;
        if (handlers is HandlerList list)
        {
            for (var i = 0; i < list.Count; i++) InvokeDone(list[i]);
        }
        else if (handlers != null)
        {
            InvokeDone(handlers);
        }
    }

    private protected void AddDone(object handler)
    {
        switch (Status)
        {
            case TesselTaskStatus.Pending:
                SpellOutLoneObserver();
                Append(ref _doneAction, handler);
                break;
            case TesselTaskStatus.Resolved:
                InvokeDone(handler);
                break;
        }
    }

    /// <summary>Registers both outcomes at once: the same as a completion and then a failure handler.</summary>
    internal void AddObserver(TesselTask observer)
    {
        switch (Status)
        {
            case TesselTaskStatus.Pending:
                if (_doneAction == null && _failAction == null)
                {
                    // A lone observer is kept in the completion slot only (see SpellOutLoneObserver).
                    _doneAction = observer;
                    break;
                }
                SpellOutLoneObserver();
                Append(ref _doneAction, observer);
                Append(ref _failAction, observer);
                break;
            case TesselTaskStatus.Resolved:
                observer.OnObservedResolved(this);
                break;
            default:
                observer.OnObservedRejected(this, Error!);
                break;
        }
    }

    /// <summary>Registers a callback that runs once on either outcome (the awaiter's continuation).</summary>
    internal void AddEitherCallback(Action callback)
    {
        if (Status == TesselTaskStatus.Pending)
        {
            SpellOutLoneObserver();
            Append(ref _doneAction, callback);
            Append(ref _failAction, callback);
        }
        else
        {
            callback();
        }
    }

    /// <summary>Runs a value callback of a typed source: the chaining forms that read <c>Result</c>.</summary>
    internal virtual ITesselTask? CallWithResult(Delegate callback) =>
        throw new InvalidOperationException("A task without a value has no value callback");

    private protected virtual void InvokeValueHandler(object handler) =>
        throw new InvalidOperationException("A task without a value has no value handler");

    /// <summary>Wires a waiter to both outcomes of any task; library tasks take the waiter itself.</summary>
    internal static void Observe(ITesselTask task, TesselTask observer)
    {
        if (task is TesselTask own) own.AddObserver(observer);
        else ObserveForeign(task, observer);
    }

    // Apart from Observe so that its closure is not allocated on the fast path: the compiler makes a
    // closure over parameters at the start of the method that declares them.
    private static void ObserveForeign(ITesselTask task, TesselTask observer)
    {
        task.Done(() => observer.OnObservedResolved(task));
        task.Fail(error => observer.OnObservedRejected(task, error));
    }

    /// <summary>
    /// The library's own waiters (continuations, combinators, suspended async methods) are tasks that
    /// register themselves as the handler of both outcomes: no delegate per registration, and a virtual
    /// call rather than an interface call when the observed task completes.
    /// </summary>
    internal virtual void OnObservedResolved(ITesselTask sender) =>
        throw new InvalidOperationException("This task observes no other task");

    /// <summary>The failure side of <see cref="OnObservedResolved"/>.</summary>
    internal virtual void OnObservedRejected(ITesselTask sender, Exception error) =>
        throw new InvalidOperationException("This task observes no other task");

    private void InvokeDone(object handler)
    {
        if (handler is Action action) action();
        else if (handler is TesselTask observer) observer.OnObservedResolved(this);
        else InvokeValueHandler(handler);
    }

    private void RunFailHandlers(object? handlers, Exception error)
    {
        if (handlers is HandlerList list)
        {
            for (var i = 0; i < list.Count; i++) InvokeFail(list[i], error);
        }
        else if (handlers != null)
        {
            InvokeFail(handlers, error);
        }
    }

    private void InvokeFail(object handler, Exception error)
    {
        if (handler is Action<Exception> errorHandler) errorHandler(error);
        else if (handler is TesselTask observer) observer.OnObservedRejected(this, error);
        else ((Action)handler)();
    }

    /// <summary>
    /// A task observed by one waiter and nothing else (a task awaited once, or one of a wait-for-all)
    /// holds the waiter in the completion slot alone, the failure slot empty: one store instead of two.
    /// Only observers are tasks, so that state is told apart from a lone completion handler; before
    /// anything else registers, the waiter is written into the failure slot too, keeping the order.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void SpellOutLoneObserver()
    {
        if (_failAction == null && _doneAction is TesselTask observer) _failAction = observer;
    }

    // The first handler, by far the most common case, is stored inline; the rest goes to AppendMore.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Append(ref object? slot, object handler)
    {
        if (slot == null) slot = handler;
        else AppendMore(ref slot, handler);
    }

    private static void AppendMore(ref object? slot, object handler)
    {
        if (slot is HandlerList list) list.Add(handler);
        else slot = new HandlerList { slot!, handler };
    }

    // Sealed so that telling a list from a single handler is one type comparison, not a walk up the
    // handler's base classes, on every completion.
    private sealed class HandlerList() : List<object>(4);
}
