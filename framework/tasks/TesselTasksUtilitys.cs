using System.Globalization;

namespace Norrow.Wendry.TesselTasks;

/// <summary>Ready-made tasks and the operations that combine or create tasks.</summary>
public static class TesselTasksUtilitys
{
    private static readonly TesselTask SharedCompletedTask = MakeCompleted();
    private static readonly TesselTask SharedCanceledTask = MakeCanceled();

    /// <summary>A resolved task, shared: completed tasks keep no handlers, so it may be handed out freely.</summary>
    public static ITesselTask CompletedTask => SharedCompletedTask;

    /// <summary>A task rejected with a task-cancelled error, shared like <see cref="CompletedTask"/>.</summary>
    public static ITesselTask CanceledTask => SharedCanceledTask;

    public static ITesselTask<T> GetCompletedTask<T>(T result) => new TesselTask<T>(result);

    public static ITesselTask<T> GetTaskWithError<T>(Exception error)
    {
        var task = new TesselTask<T>();
        task.Reject(error);
        return task;
    }

    /// <summary>A new task on every call, rejected with a new task-cancelled error.</summary>
    public static ITesselTask<T> GetCanceledTask<T>()
    {
        var task = new TesselTask<T>();
        task.TryCancel();
        return task;
    }

    public static ITesselTask GetTaskWithError(Exception error)
    {
        var task = new TesselTask();
        task.Reject(error);
        return task;
    }

    public static ITesselTask Sequence(params ITesselTask[] tasks) => Sequence((IEnumerable<ITesselTask>)tasks);

    /// <summary>
    /// Observes already running tasks in collection order: resolves when all have resolved, rejects with
    /// the error of the first one (in order) that rejects, as soon as those before it have resolved.
    /// </summary>
    public static ITesselTask Sequence(IEnumerable<ITesselTask> tasksCollection)
    {
        ArgumentNullException.ThrowIfNull(tasksCollection);
        var tasks = tasksCollection.ToArray();
        if (Array.IndexOf(tasks, null) >= 0)
        {
            throw new ArgumentException("One of task element is null", nameof(tasksCollection));
        }
        if (tasks.Length == 0) throw new InvalidOperationException("Sequence of tasks contains no elements");
        var sequence = tasks[0];
        for (var i = 1; i < tasks.Length; i++)
        {
            var next = tasks[i];
            sequence = sequence.Then(() => next);
        }
        return sequence;
    }

    public static ITesselTask WaitAll(params ITesselTask[] tasks) => new WhenAllTesselTask(tasks, CancellationStrategy.Aggregate);

    public static ITesselTask WaitAll(IEnumerable<ITesselTask> tasks) => new WhenAllTesselTask(tasks, CancellationStrategy.Aggregate);

    public static ITesselTask WaitAll(CancellationStrategy strategy, params ITesselTask[] tasks) => new WhenAllTesselTask(tasks, strategy);

    public static ITesselTask WaitAll(CancellationStrategy strategy, IEnumerable<ITesselTask> tasks) => new WhenAllTesselTask(tasks, strategy);

    /// <summary>Completes like the first task to complete; its value (as a typed task) is that task.</summary>
    public static ITesselTask WaitAny(params ITesselTask[] tasksCollection) => new WhenAnyTesselTask(tasksCollection);

    public static ITesselTask WaitAny(IEnumerable<ITesselTask> tasksCollection) => new WhenAnyTesselTask(tasksCollection);

    public static ITesselTask WaitWhile(Func<bool> condition) => WaitWhile(condition, CancellationToken.None);

    /// <summary>
    /// Resolves at the first per-frame check that finds <paramref name="condition"/> false (at once when it
    /// is false already). Must be called on the main thread: the checks run from its posting queue.
    /// </summary>
    public static ITesselTask WaitWhile(Func<bool> condition, CancellationToken token)
    {
        if (condition == null) throw new ArgumentNullException(nameof(condition), "Condition is null");
        if (token.IsCancellationRequested) return CanceledTask;
        return new WaitWhileTesselTask(condition, token);
    }

    public static ITesselTask Delay(int milliseconds) => Delay(TimeSpan.FromMilliseconds(milliseconds), CancellationToken.None);

    public static ITesselTask Delay(TimeSpan time) => Delay(time, CancellationToken.None);

    public static ITesselTask Delay(int milliseconds, CancellationToken token) => Delay(TimeSpan.FromMilliseconds(milliseconds), token);

    /// <summary>
    /// Resolves at the first per-frame check at or after now + <paramref name="time"/> on the engine's
    /// wall clock (a zero delay inside this call). Must be called on the main thread, like WaitWhile.
    /// </summary>
    public static ITesselTask Delay(TimeSpan time, CancellationToken token)
    {
        if (time < TimeSpan.Zero) throw new ArgumentException("Time can not be negative", nameof(time));
        if (token.IsCancellationRequested) return CanceledTask;
        return new DelayTesselTask(time, token);
    }

    /// <summary>A pending task and the callback that resolves it; a second call of the callback raises.</summary>
    public static Action CallbackTask(out ITesselTask resultTask)
    {
        var source = new TesselTaskCompletionSource();
        resultTask = source.Task;
        return source.Resolve;
    }

    public static Action<T> CallbackTask<T>(out ITesselTask<T> resultTask)
    {
        var source = new TesselTaskCompletionSource<T>();
        resultTask = source.ResultTask;
        return source.SetValue;
    }

    /// <summary>
    /// Throws the task's error again from inside its rejection, so that a failure nobody handles reaches
    /// the completer's error reporting. With <paramref name="ignoreCancel"/> cancellations stay silent.
    /// </summary>
    public static void RethrowError(this ITesselTask task, bool ignoreCancel)
    {
        ArgumentNullException.ThrowIfNull(task);
        task.Fail(error =>
        {
            if (ignoreCancel && error is OperationCanceledException) return;
            task.ThrowIfError();
        });
    }

    public static ITesselTask OrTimeout(this ITesselTask task, int milliseconds, string? timeoutMessage = null) =>
        OrTimeout(task, TimeSpan.FromMilliseconds(milliseconds), timeoutMessage);

    /// <summary>
    /// Follows <paramref name="task"/>, or rejects with a timeout error if it is still pending after
    /// <paramref name="timeout"/>. The task itself is neither cancelled nor disposed on a time-out.
    /// </summary>
    public static ITesselTask OrTimeout(this ITesselTask task, TimeSpan timeout, string? timeoutMessage = null)
    {
        ArgumentNullException.ThrowIfNull(task);
        return task.Status == TesselTaskStatus.Pending ? LimitInTime(task, timeout, timeoutMessage) : task;
    }

    public static ITesselTask<T> OrTimeout<T>(this ITesselTask<T> task, int milliseconds, string? timeoutMessage = null) =>
        OrTimeout(task, TimeSpan.FromMilliseconds(milliseconds), timeoutMessage);

    public static ITesselTask<T> OrTimeout<T>(this ITesselTask<T> task, TimeSpan timeout, string? timeoutMessage = null)
    {
        ArgumentNullException.ThrowIfNull(task);
        return task.Status == TesselTaskStatus.Pending ? LimitInTime(task, timeout, timeoutMessage) : task;
    }

    // The limits live apart from OrTimeout so that their closures are not allocated for a complete task.
    private static ITesselTask LimitInTime(ITesselTask task, TimeSpan timeout, string? timeoutMessage)
    {
        var delay = Delay(timeout);
        return new WhenAnyTesselTask(new[] { task, delay })
            .Then(first => first == delay ? throw TimeoutError(timeout, timeoutMessage) : task);
    }

    private static ITesselTask<T> LimitInTime<T>(ITesselTask<T> task, TimeSpan timeout, string? timeoutMessage)
    {
        var delay = Delay(timeout);
        return new WhenAnyTesselTask(new[] { task, delay })
            .Then(first => first == delay ? throw TimeoutError(timeout, timeoutMessage) : task);
    }

    private static TimeoutException TimeoutError(TimeSpan timeout, string? timeoutMessage) =>
        new((timeoutMessage ?? "Task timeout") + " " + timeout.TotalSeconds.ToString(CultureInfo.InvariantCulture) + " s");

    private static TesselTask MakeCompleted()
    {
        var task = new TesselTask();
        task.Resolve();
        return task;
    }

    private static TesselTask MakeCanceled()
    {
        var task = new TesselTask();
        task.TryCancel();
        return task;
    }
}
