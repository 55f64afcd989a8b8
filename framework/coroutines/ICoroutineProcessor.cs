namespace Norrow.Wendry.Coroutines;

/// <summary>Something a routine waits on, stepped once per tick.</summary>
public interface ICoroutineProcessor
{
    bool IsCompleted { get; }

    Exception? Exception { get; }

    event Action<ICoroutineProcessor> OnComplete;

    void Update();

    void Stop();
}
