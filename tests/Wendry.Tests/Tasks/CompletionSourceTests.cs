/*
 * Checks how completion sources settle the task they own, in the plain, typed and unsafe forms.
 * Each test completes a source by value, error, cancellation or disposal of its task, then reads
 * the task's state and error. A task leaves Pending once; a later completion throws
 * InvalidOperationException naming the state it found and leaves the first outcome in place.
 */
using Norrow.Wendry.TesselTasks;

namespace Wendry.Tests.Tasks;

public class CompletionSourceTests
{
    [Fact]
    public void A_source_completes_its_one_task_and_refuses_a_second_completion()
    {
        var source = new TesselTaskCompletionSource();
        Assert.Same(source.Task, source.Task);

        source.CancelTask();

        Assert.IsType<TaskCanceledException>(source.Task.Error);
        // Cancelling is a rejection with TaskCanceledException, so the second call finds Rejected,
        // not a separate cancelled state.
        var error = Assert.Throws<InvalidOperationException>(source.CancelTask);
        Assert.Equal("Expect Task state: Pending but was: Rejected", error.Message);
        Assert.IsType<TaskCanceledException>(source.Task.Error);
    }

    [Fact]
    public void Resolving_a_source_whose_task_was_disposed_is_refused()
    {
        var source = new TesselTaskCompletionSource<int>();
        // Disposing a pending task rejects it with ObjectDisposedException, which is why SetValue
        // then reports Rejected.
        source.ResultTask.Dispose();

        var error = Assert.Throws<InvalidOperationException>(() => source.SetValue(1));

        Assert.Equal("Expect Task state: Pending but was: Rejected", error.Message);
        Assert.IsType<ObjectDisposedException>(source.ResultTask.Error);
    }

    [Fact]
    public void Sources_fail_with_the_given_error_without_reason_or_refuse_a_missing_error()
    {
        var given = new TimeoutException();
        var plain = new TesselTaskCompletionSource();
        var typed = new TesselTaskCompletionSource<string>();
        var unsafePlain = UnsafeCompletionSource.Create();
        var unsafeTyped = UnsafeCompletionSource<string>.Create();

        // The null refusals must leave the tasks pending, because plain and unsafeTyped are
        // completed successfully just below.
        Assert.Equal("ex", Assert.Throws<ArgumentNullException>(() => plain.SetError(null!)).ParamName);
        Assert.Equal("ex", Assert.Throws<ArgumentNullException>(() => unsafeTyped.SetError(null!)).ParamName);
        plain.SetError(given);
        typed.SetError();
        unsafePlain.SetError();
        unsafeTyped.SetValue("v");

        Assert.Same(given, plain.Task.Error);
        Assert.Equal("Task rejected without reason submission", Assert.IsType<TaskRejectedException>(typed.ResultTask.Error).Message);
        Assert.IsType<TaskRejectedException>(unsafePlain.Task.Error);
        Assert.Equal("v", unsafeTyped.ResultTask.Result);
    }

    [Fact]
    public void Copies_of_an_unsafe_source_share_one_task()
    {
        var source = UnsafeCompletionSource.Create();
        // Assignment copies the source, yet completing through the copy must show on the first
        // variable's task and use up its only completion.
        var copy = source;

        copy.Resolve();

        Assert.Equal(TesselTaskStatus.Resolved, source.Task.Status);
        Assert.Throws<InvalidOperationException>(source.CancelTask);
    }

    [Fact]
    public void Every_member_of_a_default_unsafe_source_says_it_was_not_created()
    {
        UnsafeCompletionSource plain = default;
        UnsafeCompletionSource<int> typed = default;
        // SetError(null!) is listed too: on a default source the missing initialization is
        // reported before the null argument, so the expected exception is not
        // ArgumentNullException.
        var uses = new Action[]
        {
            () => _ = plain.Task, plain.Resolve, () => plain.SetError(new Exception()), () => plain.SetError(null!),
            () => plain.SetError(), plain.CancelTask,
            () => _ = typed.ResultTask, () => typed.SetValue(1), () => typed.SetError(null!), () => typed.SetError(),
            typed.CancelTask,
        };

        foreach (var use in uses)
        {
            var error = Assert.Throws<InvalidOperationException>(use);
            Assert.Equal(
                "UnsafeCompletionSource is not initialized. You should call UnsafeCompletionSource.Create to construct it",
                error.Message);
        }
    }
}
