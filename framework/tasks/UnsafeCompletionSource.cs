namespace Norrow.Wendry.TesselTasks;

/// <summary>
/// A completion source without an object of its own. Copies share one task. A default value holds no
/// task: make it with <see cref="Create"/>.
/// </summary>
public readonly struct UnsafeCompletionSource
{
    internal const string NotInitializedMessage =
        "UnsafeCompletionSource is not initialized. You should call UnsafeCompletionSource.Create to construct it";

    private readonly TesselTask? _controlledTask;

    private UnsafeCompletionSource(TesselTask task) => _controlledTask = task;

    public ITesselTask Task => CheckNonDefault();

    public static UnsafeCompletionSource Create() => new(new TesselTask());

    public void SetError(Exception ex) => CheckNonDefault().Reject(ex);

    public void SetError() => CheckNonDefault().Reject();

    public void Resolve() => CheckNonDefault().Resolve();

    public void CancelTask() => CheckNonDefault().Reject(new TaskCanceledException());

    private TesselTask CheckNonDefault() => _controlledTask ?? throw new InvalidOperationException(NotInitializedMessage);
}
