namespace Norrow.Wendry.TesselTasks;

/// <summary>The new value of a progress change.</summary>
public class ProgressChangedEventArgs<T> : EventArgs
{
    public readonly T progress;

    public ProgressChangedEventArgs(T progress) => this.progress = progress;
}
