/*
 * Lets a routine wait for an engine operation by polling it. Update and Stop do nothing to the
 * operation; its end is noticed when IsCompleted is read, and that read raises OnComplete.
 */
using Engine;

namespace Norrow.Wendry.Coroutines;

/// <summary>Waits until an engine operation is done.</summary>
public class AsyncOperationProcessor : ICoroutineProcessor
{
    private readonly EngineOperation _asyncOperation;
    private bool _isComplete;

    public AsyncOperationProcessor(EngineOperation asyncOperation)
    {
        _asyncOperation = asyncOperation ?? throw new ArgumentNullException(nameof(asyncOperation));
        _isComplete = _asyncOperation.IsDone;
    }

    public Exception? Exception => null;

    public event Action<ICoroutineProcessor>? OnComplete;

    public bool IsCompleted
    {
        get
        {
            var done = _asyncOperation.IsDone;
            // True only when a read finds the operation newly done; one already done at
            // construction raises no event.
            var changed = done && !_isComplete;
            _isComplete = done;
            if (changed) OnComplete?.Invoke(this);
            return done;
        }
    }

    public void Update()
    {
    }

    public void Stop()
    {
    }
}
