using System.Globalization;

namespace Norrow.Wendry.TesselTasks;

/// <summary>
/// The state machine shared by both continuations: wait for the source, then either run the callback
/// and follow the task it returns, or complete at once. Every step runs nested inside the completion of
/// the task being waited for.
/// </summary>
internal static class ContinuationSteps
{
    private const string NullTaskMessage = "Continuation callback returns null task!";

    public static void HandleTaskCompleted(IContinuation continuation)
    {
        CheckWaitingState(continuation);
        if (continuation.State == ContinuationTaskState.WaitFirstComplete && !continuation.FromCatch)
        {
            InitNextTask(continuation);
            return;
        }
        continuation.State = ContinuationTaskState.Completed;
        continuation.CompleteResolved();
    }

    public static void HandleTaskFailed(IContinuation continuation, Exception error)
    {
        CheckWaitingState(continuation);
        if (continuation.State == ContinuationTaskState.WaitFirstComplete && continuation.FromCatch)
        {
            InitNextTask(continuation);
            return;
        }
        continuation.State = ContinuationTaskState.Completed;
        continuation.CompleteRejected(error);
    }

    private static void InitNextTask(IContinuation continuation)
    {
        // The guard also covers the registration on the second task: when that task is already complete,
        // this continuation completes inside it, and an error from its own handlers lands here too. The
        // rejection below is then refused because the continuation is already complete, and that refusal
        // is what reaches the completer.
        try
        {
            var next = continuation.RunCallback();
            if (next == null)
            {
                continuation.State = ContinuationTaskState.Completed;
                continuation.CompleteRejected(new NullReferenceException(NullTaskMessage));
                return;
            }
            continuation.State = ContinuationTaskState.WaitSecondComplete;
            TesselTask.Observe(next, (TesselTask)continuation);
        }
        catch (Exception error)
        {
            continuation.State = ContinuationTaskState.Completed;
            continuation.CompleteRejected(error);
        }
    }

    private static void CheckWaitingState(IContinuation continuation)
    {
        if (continuation.State == ContinuationTaskState.Completed)
        {
            throw new InvalidOperationException(string.Format(
                CultureInfo.InvariantCulture, "Cannot perform operation in {0} status", continuation.Status));
        }
    }
}
