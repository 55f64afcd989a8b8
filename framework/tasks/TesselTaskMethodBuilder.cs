using System.Runtime.CompilerServices;

namespace Norrow.Wendry.TesselTasks;

/// <summary>
/// Builds async methods that return <see cref="ITesselTask"/>: the typed builder over an empty value,
/// with the same rules for running, suspending and allocating.
/// </summary>
public struct TesselTaskMethodBuilder
{
    private TesselTaskMethodBuilder<VoidResult> _builder;

    public ITesselTask Task => _builder.Task;

    public static TesselTaskMethodBuilder Create() => default;

    public readonly void Start<TStateMachine>(ref TStateMachine stateMachine)
        where TStateMachine : IAsyncStateMachine => _builder.Start(ref stateMachine);

    public readonly void SetStateMachine(IAsyncStateMachine stateMachine)
    {
    }

    public void AwaitOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
        where TAwaiter : INotifyCompletion
        where TStateMachine : IAsyncStateMachine => _builder.AwaitOnCompleted(ref awaiter, ref stateMachine);

    public void AwaitUnsafeOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
        where TAwaiter : ICriticalNotifyCompletion
        where TStateMachine : IAsyncStateMachine => _builder.AwaitUnsafeOnCompleted(ref awaiter, ref stateMachine);

    public void SetResult() => _builder.SetResult(default);

    public void SetException(Exception exception) => _builder.SetException(exception);

    /// <summary>The result type of a plain async method's task: no value.</summary>
    public readonly struct VoidResult
    {
    }
}
