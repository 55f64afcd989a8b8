namespace Norrow.Wendry.TesselTasks;

/// <summary>
/// Holds the last reported value. Every report stores the value, raises <see cref="OnProgressChanged"/>
/// and then calls the handler given at construction.
/// </summary>
public class ProgressTracker<T> : IProgressTracker<T>
{
    private readonly Action<T>? _handler;
    private T _progress;

    public ProgressTracker(Action<T>? handler)
        : this(default!, handler)
    {
    }

    public ProgressTracker(T startValue, Action<T>? handler)
    {
        _progress = startValue;
        _handler = handler;
    }

    public event EventHandler<ProgressChangedEventArgs<T>>? OnProgressChanged;

    public T Progress => _progress;

    public void ReportProgress(T value)
    {
        _progress = value;
        OnProgressChanged?.Invoke(this, new ProgressChangedEventArgs<T>(value));
        _handler?.Invoke(value);
    }
}
