/*
 * Tests the helpers that combine or wrap tasks: WaitAll, WaitAny, Sequence, OrTimeout,
 * CallbackTask, RethrowError and the ready-made tasks. Most tests keep completion sources, hand
 * their tasks to a helper, and then complete them in a chosen order to see when the combined task
 * ends and with what. Completion runs synchronously, so results are checked straight after it. The
 * time-out tests instead move time with a FrameDriver. E1 to E3 are shared errors that let a test
 * tell by reference which failure came through.
 */
using Norrow.Wendry.TesselTasks;

namespace Wendry.Tests.Tasks;

public class CombinatorTests
{
    private static readonly Exception E1 = new FormatException("e1");
    private static readonly Exception E2 = new TimeoutException("e2");
    private static readonly Exception E3 = new ArithmeticException("e3");

    /// <summary>Builds a task from a letter: r resolved, c cancelled, x rejected without reason, f failed, p pending.</summary>
    private static ITesselTask Make(char kind) => kind switch
    {
        'r' => TesselTasksUtilitys.CompletedTask,
        'c' => TesselTasksUtilitys.GetCanceledTask<int>(),
        'x' => RejectedWithoutReason(),
        'f' => TesselTasksUtilitys.GetTaskWithError(E1),
        _ => new TesselTask(),
    };

    /// <summary>
    /// Rejects a task with no exception stored, so its Error is null. This differs from a cancelled
    /// task, whose Error is a TaskCanceledException.
    /// </summary>
    private static ITesselTask RejectedWithoutReason()
    {
        var source = new TesselTaskCompletionSource();
        source.SetError();
        return source.Task;
    }

    /// <summary>
    /// Aggregate wraps any failure, even when every task was cancelled. PartCancel reports a
    /// cancellation when the failures are all cancellations, so "rc" is cancelled but "cf" is not.
    /// FullCancel needs every task to be cancelled: "cc" is cancelled, "rc" is an aggregate. A
    /// rejection without a reason counts as a failure and not as a cancellation, so "rx" and "cx"
    /// give an aggregate.
    /// </summary>
    [Theory]
    [InlineData(CancellationStrategy.Aggregate, "", "resolved")]
    [InlineData(CancellationStrategy.Aggregate, "rrr", "resolved")]
    [InlineData(CancellationStrategy.Aggregate, "rf", "aggregate")]
    [InlineData(CancellationStrategy.Aggregate, "cc", "aggregate")]
    [InlineData(CancellationStrategy.PartCancel, "rc", "cancelled")]
    [InlineData(CancellationStrategy.PartCancel, "rcc", "cancelled")]
    [InlineData(CancellationStrategy.PartCancel, "cf", "aggregate")]
    [InlineData(CancellationStrategy.PartCancel, "rx", "aggregate")]
    [InlineData(CancellationStrategy.FullCancel, "rc", "aggregate")]
    [InlineData(CancellationStrategy.FullCancel, "c", "cancelled")]
    [InlineData(CancellationStrategy.FullCancel, "cc", "cancelled")]
    [InlineData(CancellationStrategy.FullCancel, "cx", "aggregate")]
    public void WaitAll_reports_a_failure_as_its_strategy_says(CancellationStrategy strategy, string tasks, string outcome)
    {
        // Built once as an array, so both overloads below wait on the same task objects.
        var inputs = tasks.Select(Make).ToArray();
        // OfType drops the null Error of a task rejected without a reason. For "rx" the expected
        // set is therefore empty, yet the result must still be an aggregate.
        var errors = inputs.Select(t => t.Error).OfType<Exception>();

        var all = TesselTasksUtilitys.WaitAll(strategy, inputs);
        var fromSequence = TesselTasksUtilitys.WaitAll(strategy, inputs.ToList());

        foreach (var task in new[] { all, fromSequence })
        {
            // An aggregate passes when its errors are the same set as the inputs' errors; order is
            // left to the next test. Anything else yields a text that names the status and error
            // in the failed assertion.
            var actual = task.Status == TesselTaskStatus.Resolved ? "resolved" : task.Error switch
            {
                TaskCanceledException => "cancelled",
                AggregateException aggregate when aggregate.InnerExceptions.ToHashSet().SetEquals(errors) => "aggregate",
                _ => $"unexpected {task.Status} {task.Error}",
            };
            Assert.Equal(outcome, actual);
        }
    }

    [Fact]
    public void WaitAll_waits_for_every_task_even_after_a_failure_and_lists_the_errors_second_first_then_in_arrival_order()
    {
        var sources = Enumerable.Range(0, 4).Select(_ => new TesselTaskCompletionSource()).ToArray();
        var all = TesselTasksUtilitys.WaitAll(sources.Select(s => s.Task));

        sources[2].SetError(E1);
        sources[0].SetError(E2);
        sources[3].SetError(E3);
        // Three of the four have failed, but the wait stays pending until the last task ends.
        Assert.Equal(TesselTaskStatus.Pending, all.Status);
        sources[1].Resolve();

        var aggregate = Assert.IsType<AggregateException>(all.Error);
        // The errors arrived as E1, E2, E3. The second one comes first in the list and the later
        // ones follow at the end, so code must not take the first entry as the earliest failure.
        Assert.Equal([E2, E1, E3], aggregate.InnerExceptions);
    }

    [Fact]
    public void Waiting_for_library_tasks_allocates_only_the_wait_whatever_their_number()
    {
        var waitAll = Allocations.SizeOf(typeof(WhenAllTesselTask));

        Assert.Equal(waitAll, WaitingCost(1));
        Assert.Equal(waitAll, WaitingCost(3));

        static long WaitingCost(int count)
        {
            // Allocated outside the measured action, so the array does not count.
            var tasks = new ITesselTask[count];
            var bytes = Allocations.Of(() =>
            {
                // New tasks are needed on each run because Of runs the action twice, and the wait
                // must attach to tasks that are still pending.
                for (var i = 0; i < tasks.Length; i++) tasks[i] = new TesselTask();
                TesselTasksUtilitys.WaitAll(tasks);
            });
            // Subtracts the tasks themselves, which leaves the cost of waiting: one
            // WhenAllTesselTask for one task or for three.
            return bytes - count * Allocations.SizeOf(typeof(TesselTask));
        }
    }

    [Fact]
    public void WaitAll_with_one_failure_wraps_it_in_an_aggregate_error()
    {
        var all = TesselTasksUtilitys.WaitAll(TesselTasksUtilitys.CompletedTask, TesselTasksUtilitys.GetTaskWithError(E1));

        // A single failure is wrapped as well, so callers have to look in InnerExceptions and not
        // expect E1 itself.
        Assert.Equal([E1], Assert.IsType<AggregateException>(all.Error).InnerExceptions);
    }

    [Fact]
    public void A_disposed_WaitAll_is_rejected_and_later_completions_only_count_down()
    {
        var source = new TesselTaskCompletionSource();
        var all = TesselTasksUtilitys.WaitAll(source.Task);

        all.Dispose();
        // Completing the input after the disposal must not throw into the code that completes it,
        // and the wait keeps its disposal error.
        source.Resolve();

        Assert.IsType<ObjectDisposedException>(all.Error);
        // The cast reaches Resolve, which the interface type returned by WaitAll is not used for
        // here; an outside call is refused.
        Assert.Equal("ThenAllTesselTask cannot be resolved", Assert.Throws<InvalidOperationException>(((TesselTask)all).Resolve).Message);
    }

    [Fact]
    public void WaitAll_and_WaitAny_refuse_missing_collections_and_elements_by_name()
    {
        // The casts on null pick the overload that takes a sequence. A null message in a case
        // means that just the parameter name is checked.
        var cases = new (Action Act, string Name, string? Message)[]
        {
            (() => TesselTasksUtilitys.WaitAll((IEnumerable<ITesselTask>)null!), "tasksCollection", null),
            (() => TesselTasksUtilitys.WaitAll(TesselTasksUtilitys.CompletedTask, null!), "tasksCollection", "One of the tasks is null"),
            (() => TesselTasksUtilitys.WaitAny((IEnumerable<ITesselTask>)null!), "tasks", null),
            (() => TesselTasksUtilitys.WaitAny(new TesselTask(), null!), "tasks", "One of tasks is null"),
            (() => TesselTasksUtilitys.Sequence((IEnumerable<ITesselTask>)null!), "tasksCollection", null),
            (() => TesselTasksUtilitys.Sequence(TesselTasksUtilitys.CompletedTask, null!), "tasksCollection", "One of task element is null"),
        };

        foreach (var (act, name, message) in cases)
        {
            // ThrowsAny also accepts ArgumentNullException, which derives from ArgumentException.
            // StartsWith is used below because .NET adds the parameter name to the message.
            var error = Assert.ThrowsAny<ArgumentException>(act);
            Assert.Equal(name, error.ParamName);
            if (message != null) Assert.StartsWith(message, error.Message);
        }
    }

    [Fact]
    public void WaitAny_takes_the_first_complete_task_in_collection_order_as_its_value_or_its_error()
    {
        var pending = new TesselTask();
        var resolved = TesselTasksUtilitys.CompletedTask;

        // WaitAny is declared to return a plain task; the cast gives access to its value, which is
        // the task that won.
        var any = (ITesselTask<ITesselTask>)TesselTasksUtilitys.WaitAny(pending, resolved);
        // The failed task stands first and is already complete, so it decides the outcome although
        // a resolved one follows.
        var failed = TesselTasksUtilitys.WaitAny(TesselTasksUtilitys.GetTaskWithError(E1), resolved);

        Assert.Same(resolved, any.Result);
        Assert.Same(E1, failed.Error);
    }

    [Fact]
    public void WaitAny_follows_the_first_task_to_complete_by_time_and_ignores_the_rest()
    {
        var slow = new TesselTaskCompletionSource();
        var fast = new TesselTaskCompletionSource();
        var any = (ITesselTask<ITesselTask>)TesselTasksUtilitys.WaitAny([slow.Task, fast.Task]);

        fast.Resolve();
        // The loser fails after the race is decided. Its error must neither reach this call nor
        // change the result.
        slow.SetError(E1);

        Assert.Same(fast.Task, any.Result);
        // With no tasks there is nothing to complete it, so the result is pending. WaitAll over an
        // empty collection resolves instead.
        Assert.Equal(TesselTaskStatus.Pending, TesselTasksUtilitys.WaitAny().Status);
    }

    [Fact]
    public void WaitAny_refuses_every_outside_completion_including_disposal()
    {
        // The cast to the concrete class exposes the completing members that the cases below call
        // from outside.
        var any = (TesselTask<ITesselTask>)TesselTasksUtilitys.WaitAny(new TesselTask());
        var cases = new (Action Act, string Message)[]
        {
            (any.Dispose, "Impossible to reject WhenAnyTesselTask"),
            (any.TryCancel, "Impossible to reject WhenAnyTesselTask"),
            (any.Reject, "Impossible to reject WhenAnyTesselTask"),
            (any.Resolve, "Impossible to resolve WhenAnyTesselTask"),
            (() => any.SetValue(any), "Impossible to set value for WhenAnyTesselTask"),
        };

        foreach (var (act, message) in cases) Assert.Equal(message, Assert.Throws<InvalidOperationException>(act).Message);
        // A refused call must leave the task untouched, still able to follow its input.
        Assert.Equal(TesselTaskStatus.Pending, any.Status);
    }

    [Fact]
    public void Sequence_rejects_with_the_first_failure_in_order_once_the_tasks_before_it_have_resolved()
    {
        var first = new TesselTaskCompletionSource();
        var second = new TesselTaskCompletionSource();
        var third = new TesselTaskCompletionSource();
        var sequence = TesselTasksUtilitys.Sequence(first.Task, second.Task, third.Task);

        // The second task fails while the first is pending, so the failure is held back; it comes
        // out when the first resolves. The third task is left pending, which shows that the
        // sequence does not wait for tasks after the failure.
        second.SetError(E2);
        Assert.Equal(TesselTaskStatus.Pending, sequence.Status);
        first.Resolve();

        Assert.Same(E2, sequence.Error);
    }

    [Fact]
    public void Sequence_resolves_after_the_last_task_returns_a_single_task_itself_and_refuses_an_empty_collection()
    {
        var first = new TesselTaskCompletionSource();
        var last = new TesselTaskCompletionSource();
        var sequence = TesselTasksUtilitys.Sequence(new List<ITesselTask> { first.Task, last.Task });
        first.Resolve();
        Assert.Equal(TesselTaskStatus.Pending, sequence.Status);

        last.Resolve();

        Assert.Equal(TesselTaskStatus.Resolved, sequence.Status);
        // A sequence of one hands back that very task, so disposing or completing the result acts
        // on the caller's own task.
        Assert.Same(first.Task, TesselTasksUtilitys.Sequence(first.Task));
        // An empty sequence is an error, thrown from the call, whereas an empty WaitAll resolves.
        Assert.Throws<InvalidOperationException>(() => TesselTasksUtilitys.Sequence());
    }

    [Fact]
    public void OrTimeout_gives_a_complete_task_back_as_it_is()
    {
        var done = TesselTasksUtilitys.GetCompletedTask(1);

        // A finished task needs no watching, so the same object is returned and no wrapper is
        // made.
        Assert.Same(done, done.OrTimeout(10));
        Assert.Same(TesselTasksUtilitys.CanceledTask, TesselTasksUtilitys.CanceledTask.OrTimeout(TimeSpan.FromSeconds(1)));
    }

    /// <summary>
    /// The text is the given message, or "Task timeout" without one, followed by the time in
    /// seconds: 1500 ms becomes "1.5 s".
    /// </summary>
    [Theory]
    [InlineData(2000, null, "Task timeout 2 s")]
    [InlineData(1500, "Config refresh", "Config refresh 1.5 s")]
    public void A_task_still_pending_after_the_time_out_rejects_with_a_timeout_error_naming_the_seconds(
        int milliseconds, string? message, string expected)
    {
        using var frames = new FrameDriver();
        var source = new TesselTaskCompletionSource<int>();
        var limited = source.ResultTask.OrTimeout(milliseconds, message);

        // Stops one millisecond short, so the next step of 1 lands exactly on the time-out.
        frames.Step(milliseconds - 1);
        Assert.Equal(TesselTaskStatus.Pending, limited.Status);
        frames.Step(1);

        Assert.Equal(expected, Assert.IsType<TimeoutException>(limited.Error).Message);
        // The time-out rejects the wrapper alone; the source task goes on. Setting its value
        // afterwards must not throw, although the wrapper is already complete.
        Assert.Equal(TesselTaskStatus.Pending, source.ResultTask.Status);
        source.SetValue(1);
    }

    [Fact]
    public void A_task_that_ends_before_its_time_out_passes_its_value_or_error_through()
    {
        using var frames = new FrameDriver();
        var valued = new TesselTaskCompletionSource<string>();
        var failing = new TesselTaskCompletionSource();
        var limitedValue = valued.ResultTask.OrTimeout(TimeSpan.FromSeconds(5));
        var limitedError = failing.Task.OrTimeout(5000);

        frames.Step(4000);
        valued.SetValue("in time");
        failing.SetError(E3);
        // Moves the time to 6000 ms, past the limit of 5000. The time-outs must not disturb tasks
        // that ended at 4000.
        frames.Step(2000);

        Assert.Equal("in time", limitedValue.Result);
        Assert.Same(E3, limitedError.Error);
        // A negative time is refused at the call, before there is anything to wait for.
        Assert.Throws<ArgumentException>(() => new TesselTask().OrTimeout(-5));
    }

    [Fact]
    public void A_callback_task_resolves_when_called_and_refuses_a_second_call()
    {
        var resolve = TesselTasksUtilitys.CallbackTask(out var task);
        var setValue = TesselTasksUtilitys.CallbackTask<int>(out var typed);

        resolve();
        setValue(5);

        Assert.Equal(TesselTaskStatus.Resolved, task.Status);
        Assert.Equal(5, typed.Result);
        // The delegate completes its task once; calling it again throws at the caller and is not
        // ignored.
        Assert.Throws<InvalidOperationException>(resolve);
        Assert.Throws<InvalidOperationException>(() => setValue(6));
    }

    [Fact]
    public void RethrowError_throws_the_error_to_the_rejecting_code_unless_told_to_let_cancellations_pass()
    {
        var quiet = new TesselTaskCompletionSource();
        var loud = new TesselTaskCompletionSource();
        // Attached while the tasks are pending, so an error is thrown out of the call that rejects
        // them. With true a cancellation is swallowed, and so quiet.CancelTask returns normally.
        quiet.Task.RethrowError(true);
        loud.Task.RethrowError(false);

        quiet.CancelTask();
        Assert.IsType<TaskCanceledException>(Assert.ThrowsAny<Exception>(loud.CancelTask));

        var failed = TesselTasksUtilitys.GetTaskWithError(E1);
        // The task has already failed, so RethrowError throws at once. The true argument lets
        // cancellations pass but not other errors.
        Assert.Same(E1, Assert.Throws<FormatException>(() => failed.RethrowError(true)));
        // There is no exception to throw for a rejection without a reason, so this call must
        // return quietly.
        RejectedWithoutReason().RethrowError(true);
    }

    [Fact]
    public void The_ready_made_tasks_are_complete_and_typed_ones_are_new_on_every_call()
    {
        Assert.Equal(TesselTaskStatus.Resolved, TesselTasksUtilitys.CompletedTask.Status);
        Assert.IsType<TaskCanceledException>(TesselTasksUtilitys.CanceledTask.Error);
        // Each typed call makes its own task, so code must not compare these by reference.
        Assert.NotSame(TesselTasksUtilitys.GetCanceledTask<int>(), TesselTasksUtilitys.GetCanceledTask<int>());
        Assert.IsType<TaskCanceledException>(TesselTasksUtilitys.GetCanceledTask<string>().Error);
        Assert.Equal("ex", Assert.Throws<ArgumentNullException>(() => TesselTasksUtilitys.GetTaskWithError<int>(null!)).ParamName);
        Assert.Equal(3, TesselTasksUtilitys.GetCompletedTask(3).Result);
    }
}
