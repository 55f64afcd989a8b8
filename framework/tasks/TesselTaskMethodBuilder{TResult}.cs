using System.Runtime.CompilerServices;

namespace Norrow.Wendry.TesselTasks;

/// <summary>
/// Builds async methods that return <see cref="ITesselTask{TResult}"/>. The body runs at once on the
/// caller's thread up to its first wait on a pending task, and resumes inside that task's completion;
/// nothing is scheduled and no context is captured.
/// </summary>
/// <remarks>
/// A body that never suspends allocates one task. The first suspension allocates one
/// <see cref="AsyncStateMachineTask{TStateMachine}"/>, which is both the returned task and the home of
/// the suspended state; later awaits reuse it. Trap: this builder lives inside the state machine, which
/// is a struct in optimised builds and is copied into that task on the first suspension, so the task
/// must be stored in the builder before the copy.
/// </remarks>
public struct TesselTaskMethodBuilder<TResult>
{
    private TesselTask<TResult>? _task;

    public ITesselTask<TResult> Task => _task ??= new TesselTask<TResult>();

    public static TesselTaskMethodBuilder<TResult> Create() => default;

    public readonly void Start<TStateMachine>(ref TStateMachine stateMachine)
        where TStateMachine : IAsyncStateMachine => stateMachine.MoveNext();

    public readonly void SetStateMachine(IAsyncStateMachine stateMachine)
    {
    }

    public void AwaitOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
        where TAwaiter : INotifyCompletion
        where TStateMachine : IAsyncStateMachine
    {
        var task = GetStateMachineTask(ref stateMachine);
        if (!TryObserve(ref awaiter, task)) awaiter.OnCompleted(task.ResumeCallback);
    }

    public void AwaitUnsafeOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
        where TAwaiter : ICriticalNotifyCompletion
        where TStateMachine : IAsyncStateMachine
    {
        var task = GetStateMachineTask(ref stateMachine);
        if (!TryObserve(ref awaiter, task)) awaiter.UnsafeOnCompleted(task.ResumeCallback);
    }

    public void SetResult(TResult result)
    {
        if (_task == null)
        {
            // Never suspended: the caller has not seen the task yet, so it can be made resolved.
            _task = new TesselTask<TResult>(result);
            return;
        }
        // Pending unless someone disposed the returned task: the method's outcome is then no longer wanted,
        // and refusing it here would throw into whoever completed the task the method was waiting for.
        if (_task.Status == TesselTaskStatus.Pending) _task.SetValue(result);
    }

    public void SetException(Exception exception)
    {
        _task ??= new TesselTask<TResult>();
        if (_task.Status == TesselTaskStatus.Pending) _task.Reject(exception);
    }

    private AsyncStateMachineTask<TStateMachine> GetStateMachineTask<TStateMachine>(ref TStateMachine stateMachine)
        where TStateMachine : IAsyncStateMachine
    {
        if (_task is AsyncStateMachineTask<TStateMachine> existing) return existing;
        var task = new AsyncStateMachineTask<TStateMachine>();
        _task = task;
        task.StateMachine = stateMachine;
        return task;
    }

    /// <summary>Waits on one of our own tasks through the suspended task itself: no callback needed.</summary>
    private static bool TryObserve<TAwaiter, TStateMachine>(ref TAwaiter awaiter, AsyncStateMachineTask<TStateMachine> task)
        where TStateMachine : IAsyncStateMachine
    {
        // Folded by the JIT for struct awaiters. Both library awaiters hold the task as their only field.
        if (default(TAwaiter) is not ITesselTaskAwaiter) return false;
        if (Unsafe.As<TAwaiter, TesselTaskAwaiter>(ref awaiter).AwaitedTask is not TesselTask awaited) return false;
        awaited.AddObserver(task);
        return true;
    }

    /// <summary>The task of a method that has suspended, holding the method's state.</summary>
    internal sealed class AsyncStateMachineTask<TStateMachine> : TesselTask<TResult>
        where TStateMachine : IAsyncStateMachine
    {
        // A field, not a property: the state machine's step must run on this copy, not on a copy of it.
        public TStateMachine StateMachine = default!;

        private Action? _resumeCallback;

        /// <summary>Made on first use and reused for every later await of a foreign awaiter.</summary>
        public Action ResumeCallback => _resumeCallback ??= Resume;

        internal override void OnObservedResolved(ITesselTask sender) => StateMachine.MoveNext();

        internal override void OnObservedRejected(ITesselTask sender, Exception error) => StateMachine.MoveNext();

        private void Resume() => StateMachine.MoveNext();
    }
}
