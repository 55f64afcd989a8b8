using System.Runtime.CompilerServices;

namespace Wendry.Tests.Tasks;

/// <summary>An awaitable from outside the task library, completed by hand; it allocates nothing itself.</summary>
public sealed class ManualAwaitable : INotifyCompletion
{
    private Action? _continuation;

    public bool IsCompleted { get; private set; }

    public ManualAwaitable GetAwaiter() => this;

    public void OnCompleted(Action continuation) => _continuation = continuation;

    public void GetResult()
    {
    }

    public void Complete()
    {
        IsCompleted = true;
        var continuation = _continuation;
        _continuation = null;
        continuation?.Invoke();
    }

    /// <summary>Back to pending, so one instance can be awaited again.</summary>
    public void Reset() => IsCompleted = false;
}
