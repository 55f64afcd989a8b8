namespace Norrow.Wendry.TesselTasks;

/// <summary>A progress source that its owner reports to.</summary>
public interface IProgressTracker<T> : IProgressSource<T>
{
    void ReportProgress(T value);
}
