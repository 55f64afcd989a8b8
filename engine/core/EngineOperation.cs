namespace Engine;

/// <summary>
/// An asynchronous engine operation (a scene load, a resource load). A routine that yields it waits
/// until <see cref="IsDone"/>. <see cref="Completed"/> runs once, on the main thread; a handler added
/// after completion runs at once.
/// </summary>
public class EngineOperation
{
    private Action<EngineOperation>? _completed;

    public bool IsDone { get; private set; }

    /// <summary>0 to 1.</summary>
    public float Progress { get; protected set; }

    public event Action<EngineOperation> Completed
    {
        add
        {
            if (IsDone) value(this);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    /// <summary>Marks the operation done and raises <see cref="Completed"/>. Only the first call counts.</summary>
    public void Complete()
    {
        if (IsDone) return;
        IsDone = true;
        Progress = 1f;
        var handlers = _completed;
        _completed = null;
        handlers?.Invoke(this);
    }
}

/// <summary>An engine operation with a result, set before completion.</summary>
public class EngineOperation<T> : EngineOperation
{
    public T? Result { get; private set; }

    public void Complete(T? result)
    {
        if (IsDone) return;
        Result = result;
        Complete();
    }
}
