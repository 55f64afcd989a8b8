namespace Norrow.Wendry.Coroutines;

/// <summary>Counts seconds down by the provider's tick time.</summary>
public class WaitForSecondsCoroutineProcessor : ICoroutineProcessor
{
    private readonly ITimeProvider _timeProvider;
    private double _currentTimer;

    public WaitForSecondsCoroutineProcessor(ITimeProvider timeProvider, double timer)
    {
        _timeProvider = timeProvider ?? throw new ArgumentNullException(nameof(timeProvider));
        _currentTimer = timer;
    }

    public Exception? Exception => null;

    public event Action<ICoroutineProcessor>? OnComplete;

    /// <summary>Every reading that finds the time up raises <see cref="OnComplete"/>.</summary>
    public bool IsCompleted
    {
        get
        {
            if (_currentTimer > 0) return false;
            OnComplete?.Invoke(this);
            return true;
        }
    }

    public void Update() => _currentTimer -= _timeProvider.deltaTime;

    public void Stop()
    {
    }
}
