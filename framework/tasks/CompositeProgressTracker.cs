namespace Norrow.Wendry.TesselTasks;

/// <summary>
/// The average of several progress sources, clamped to 0..1, published when it moves by more than a
/// rounding margin. The collection is read again at every update, but the divisor stays the number of
/// sources counted at construction.
/// </summary>
public class CompositeProgressTracker : IProgressSource<float>
{
    private readonly IEnumerable<IProgressSource<float>> _trackersCollection;
    private readonly int _count;

    public CompositeProgressTracker(IEnumerable<IProgressSource<float>> trackersCollection)
    {
        ArgumentNullException.ThrowIfNull(trackersCollection);
        _trackersCollection = trackersCollection;
        foreach (var tracker in trackersCollection)
        {
            _count++;
            tracker.OnProgressChanged += HandleProgressChanged;
        }
        UpdateProgress();
    }

    public event EventHandler<ProgressChangedEventArgs<float>> OnProgressChanged = delegate { };

    public float Progress { get; private set; }

    private void HandleProgressChanged(object? sender, ProgressChangedEventArgs<float> e) => UpdateProgress();

    private void UpdateProgress()
    {
        float average;
        if (_count == 0)
        {
            // Nothing to wait for counts as done, rather than the 0/0 of an empty average.
            average = 1f;
        }
        else
        {
            var sum = 0f;
            foreach (var tracker in _trackersCollection) sum += tracker.Progress;
            average = Math.Clamp(sum / _count, 0f, 1f);
        }
        if (ApproximatelyEqual(average, Progress)) return;
        Progress = average;
        OnProgressChanged(this, new ProgressChangedEventArgs<float>(average));
    }

    private static bool ApproximatelyEqual(float a, float b) =>
        Math.Abs(b - a) < Math.Max(1E-06f * Math.Max(Math.Abs(a), Math.Abs(b)), float.Epsilon * 8f);
}
