/*
 * Lets a routine wait on an engine wait object by polling KeepWaiting. Nothing is pushed from the
 * object: OnComplete is raised from inside a read of IsCompleted.
 */
using Engine;

namespace Norrow.Wendry.Coroutines;

/// <summary>Waits while an engine wait object (a task, for one) keeps waiting.</summary>
public class EngineCustomYieldCoroutineProcessor : ICoroutineProcessor
{
    private readonly WaitObject _customInstruction;
    private bool _isComplete;

    public EngineCustomYieldCoroutineProcessor(WaitObject customInstruction)
    {
        _customInstruction = customInstruction ?? throw new ArgumentNullException(nameof(customInstruction));
        _isComplete = !_customInstruction.KeepWaiting;
    }

    public Exception? Exception => null;

    public event Action<ICoroutineProcessor>? OnComplete;

    public bool IsCompleted
    {
        get
        {
            var complete = !_customInstruction.KeepWaiting;
            var changed = complete && !_isComplete;
            // Stored before the event is raised, so a handler that reads IsCompleted does not
            // raise it again. If KeepWaiting turns true once more, the flag drops and a later end
            // is announced anew.
            _isComplete = complete;
            if (changed) OnComplete?.Invoke(this);
            return complete;
        }
    }

    public void Update()
    {
    }

    public void Stop()
    {
    }
}
