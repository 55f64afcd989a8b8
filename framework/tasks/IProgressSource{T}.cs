namespace Norrow.Wendry.TesselTasks;

/// <summary>A progress value and the event that announces its changes.</summary>
public interface IProgressSource<T>
{
    event EventHandler<ProgressChangedEventArgs<T>> OnProgressChanged;

    T Progress { get; }
}
