/*
 * Hands out one pending task through ResultTask and completes it through the other instance
 * methods, all of which pass CheckNonDefault first, so a default value raises
 * InvalidOperationException rather than a null reference error.
 */
namespace Norrow.Wendry.TesselTasks;

/// <summary>The typed completion source without an object of its own; see <see cref="UnsafeCompletionSource"/>.</summary>
public readonly struct UnsafeCompletionSource<TResult>
{
    private readonly TesselTask<TResult>? _controlledTask;

    private UnsafeCompletionSource(TesselTask<TResult> task) => _controlledTask = task;

    public ITesselTask<TResult> ResultTask => CheckNonDefault();

    public static UnsafeCompletionSource<TResult> Create() => new(new TesselTask<TResult>());

    public void SetError(Exception ex) => CheckNonDefault().Reject(ex);

    public void SetError() => CheckNonDefault().Reject();

    /// <summary>
    /// Raises if the task is already complete and keeps the first outcome, so test
    /// ResultTask.Status where completions may race.
    /// </summary>
    public void SetValue(TResult value) => CheckNonDefault().SetValue(value);

    public void CancelTask() => CheckNonDefault().Reject(new TaskCanceledException());

    private TesselTask<TResult> CheckNonDefault() =>
        _controlledTask ?? throw new InvalidOperationException(UnsafeCompletionSource.NotInitializedMessage);
}
