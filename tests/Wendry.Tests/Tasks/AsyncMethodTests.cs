/*
 * Tests how async methods that return ITesselTask run: when the body executes, where it resumes
 * and how errors travel. The private async methods at the end are the subjects, and most of them
 * write to _log as they pass each step. Tests complete a task by hand and compare the log, whose
 * order shows that the code after an await runs inside the call that completed the awaited task.
 * No scheduler or pump is involved.
 */
using Norrow.Wendry.TesselTasks;

namespace Wendry.Tests.Tasks;

public class AsyncMethodTests
{
    private readonly List<string> _log = [];

    [Fact]
    public void Awaiting_complete_tasks_runs_the_whole_body_inside_the_call()
    {
        var failure = new FormatException("stored");

        var result = AddAll(TesselTasksUtilitys.GetCompletedTask(2), TesselTasksUtilitys.GetTaskWithError<int>(failure));

        // Both tasks are already complete, so the log is full as soon as the call returns. The
        // failed one adds nothing to the sum, which stays 2.
        Assert.Equal(["got 2", "caught stored"], _log);
        Assert.Equal(2, result.Result);
        // IsType wants the exact type, so a derived task class would not pass.
        Assert.IsType<TesselTask<int>>(result);
    }

    [Fact]
    public void A_body_that_throws_before_any_await_returns_a_rejected_task_and_throws_to_nobody()
    {
        var error = new ArithmeticException("early");

        // The call itself must not throw; the exception is found on the returned task.
        var task = Throwing(error);

        Assert.Same(error, task.Error);
    }

    [Fact]
    public void A_method_awaiting_a_pending_task_resumes_inside_its_resolution_and_returns_one_task_throughout()
    {
        var first = new TesselTaskCompletionSource<int>();
        var second = new TesselTaskCompletionSource<int>();

        var result = AddAll(first.ResultTask, second.ResultTask);
        Assert.Equal(TesselTaskStatus.Pending, result.Status);
        var handlerRuns = 0;
        // Attached while the method is suspended, so it runs just if the task handed out early is
        // the one that later resolves.
        result.Done(_ => handlerRuns++);

        _log.Add("resolving first");
        first.SetValue(3);
        _log.Add("resolved first");
        second.SetValue(4);

        // "got 3" stands between the two marks because SetValue runs the rest of the loop before
        // it returns.
        Assert.Equal(["resolving first", "got 3", "resolved first", "got 4"], _log);
        Assert.Equal(7, result.Result);
        Assert.Equal(1, handlerRuns);
    }

    [Fact]
    public void The_error_of_an_awaited_task_is_thrown_at_the_await_and_an_uncaught_one_rejects_the_method()
    {
        var awaited = new TesselTaskCompletionSource<int>();
        var failure = new TimeoutException("late");
        // Two methods wait on the same task. AddAll catches the error and goes on to add 1, while
        // Forward lets it out and so rejects with the same exception object.
        var caught = AddAll(awaited.ResultTask, TesselTasksUtilitys.GetCompletedTask(1));
        var uncaught = Forward(awaited.ResultTask);

        awaited.SetError(failure);

        Assert.Equal(["caught late", "got 1"], _log);
        Assert.Equal(1, caught.Result);
        Assert.Same(failure, uncaught.Error);
    }

    [Fact]
    public void A_plain_async_method_resolves_at_the_end_of_its_body_and_any_awaiter_kind_is_accepted()
    {
        var awaited = new TesselTaskCompletionSource();
        var foreign = new ManualAwaitable();

        var task = PlainSteps(awaited.Task, foreign);
        awaited.Resolve();
        Assert.Equal(["plain awaited"], _log);
        foreign.Complete();

        Assert.Equal(["plain awaited", "foreign awaited"], _log);
        Assert.Equal(TesselTaskStatus.Resolved, task.Status);
    }

    [Fact]
    public void Disposing_a_suspended_methods_task_drops_its_later_outcome_instead_of_throwing_into_the_completer()
    {
        var awaited = new TesselTaskCompletionSource<int>();
        var task = Forward(awaited.ResultTask);

        task.Dispose();
        // Forward resumes here and tries to deliver its value to a disposed task. That must not
        // throw out of SetValue, and the disposal error stays in place.
        awaited.SetValue(1);

        Assert.IsType<ObjectDisposedException>(task.Error);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_method_returning_nothing_resumes_inside_the_awaited_tasks_completion_on_either_outcome(bool resolve)
    {
        var awaited = new TesselTaskCompletionSource();

        // An async void method gives no task to observe, so the log is the sole evidence that it
        // suspended and resumed.
        ReturnsNothing(awaited.Task);
        Assert.Empty(_log);
        if (resolve) awaited.Resolve();
        else awaited.SetError(new FormatException("f"));

        Assert.Equal([resolve ? "resumed" : "caught f"], _log);
    }

    private async ITesselTask<int> AddAll(ITesselTask<int> first, ITesselTask<int> second)
    {
        var sum = 0;
        foreach (var task in new[] { first, second })
        {
            // The try block sits inside the loop, so one failed task is logged and the next is
            // still awaited.
            try
            {
                var value = await task;
                _log.Add($"got {value}");
                sum += value;
            }
            catch (Exception e)
            {
                _log.Add($"caught {e.Message}");
            }
        }
        return sum;
    }

    private static async ITesselTask<int> Forward(ITesselTask<int> task) => await task;

#pragma warning disable CS1998 // Throws before any await on purpose.
    private static async ITesselTask Throwing(Exception error) => throw error;
#pragma warning restore CS1998

    private async ITesselTask PlainSteps(ITesselTask awaited, ManualAwaitable foreign)
    {
        await awaited;
        _log.Add("plain awaited");
        await foreign;
        _log.Add("foreign awaited");
    }

    private async void ReturnsNothing(ITesselTask awaited)
    {
        try
        {
            await awaited;
            _log.Add("resumed");
        }
        catch (FormatException e)
        {
            _log.Add($"caught {e.Message}");
        }
    }
}
