/*
 * Pins down the life of a task: it starts pending, is completed once as resolved or rejected, and
 * runs its handlers synchronously inside the completing call. Most tests register handlers that
 * write to a log, complete the task, and compare the log with the expected order. The others check
 * stored errors and results, refused second completions, argument checks and allocation. Handlers
 * registered after completion run during registration, which several tests rely on.
 */
using Norrow.Wendry.TesselTasks;

namespace Wendry.Tests.Tasks;

public class TaskCoreTests
{
    /// <summary>
    /// One shared instance lets the tests check by reference that the very same error comes
    /// through. Its type is also the one thrown for a refused completion or an early result read,
    /// so a type check alone could not tell them apart.
    /// </summary>
    private static readonly Exception Boom = new InvalidOperationException("boom");

    /// <summary>
    /// Builds a task in the wanted status; for Pending neither condition holds and the task is
    /// returned untouched.
    /// </summary>
    private static TesselTask Completed(TesselTaskStatus status)
    {
        var task = new TesselTask();
        if (status == TesselTaskStatus.Resolved) task.Resolve();
        if (status == TesselTaskStatus.Rejected) task.Reject(Boom);
        return task;
    }

    [Theory]
    [InlineData(TesselTaskStatus.Pending, false, false)]
    [InlineData(TesselTaskStatus.Resolved, true, false)]
    [InlineData(TesselTaskStatus.Rejected, false, true)]
    public void Handlers_given_to_a_task_run_at_once_only_for_the_matching_final_status(
        TesselTaskStatus status, bool doneRunsAtOnce, bool failRunsAtOnce)
    {
        var task = Completed(status);
        var done = 0;
        Exception? failed = null;

        // The status is already final here, so a matching handler runs inside this chain and no
        // completion follows. A pending task must therefore leave both counters untouched.
        var returned = task.Done(() => done++).Fail(e => failed = e);

        Assert.Same(task, returned);
        Assert.Equal(doneRunsAtOnce ? 1 : 0, done);
        Assert.Same(failRunsAtOnce ? Boom : null, failed);
    }

    /// <summary>
    /// The two kinds are registered alternately, so the log shows that order is kept within a kind
    /// while handlers of the other outcome are skipped.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Pending_handlers_run_in_registration_order_on_their_outcome_only(bool resolve)
    {
        var task = new TesselTask();
        var log = new List<string>();
        task.Done(() => log.Add("done1")).Fail(e => log.Add("fail1:" + e.Message))
            .Done(() => log.Add("done2")).Fail(_ => log.Add("fail2"));

        if (resolve) task.Resolve();
        else task.Reject(Boom);

        Assert.Equal(resolve ? ["done1", "done2"] : new[] { "fail1:boom", "fail2" }, log);
    }

    /// <summary>
    /// The combinator registers first and must be told first, whichever kind of handler comes
    /// second. With "done" and a rejection, for instance, the later handler stays silent and the
    /// log holds only "first rejected".
    /// </summary>
    [Theory]
    [InlineData("done", true)]
    [InlineData("done", false)]
    [InlineData("fail", true)]
    [InlineData("fail", false)]
    [InlineData("wait", true)]
    [InlineData("wait", false)]
    [InlineData("none", false)]
    public void A_task_waited_on_by_one_combinator_tells_it_first_on_either_outcome_whatever_registers_after(string next, bool resolve)
    {
        var source = new TesselTaskCompletionSource();
        var log = new List<string>();
        Watch(TesselTasksUtilitys.WaitAll(source.Task), "first", log);
        // "none" matches no case, which leaves the combinator as the sole listener.
        switch (next)
        {
            case "done": source.Task.Done(() => log.Add("done")); break;
            case "fail": source.Task.Fail(_ => log.Add("fail")); break;
            case "wait": Watch(TesselTasksUtilitys.WaitAll(source.Task), "second", log); break;
        }

        if (resolve) source.Resolve();
        else source.SetError(Boom);

        // A second combinator hears either outcome, but a plain handler adds an entry only when
        // its kind matches; the remaining combinations fall to the default arm.
        string[] expected = (next, resolve) switch
        {
            ("done", true) => ["first resolved", "done"],
            ("fail", false) => ["first rejected", "fail"],
            ("wait", _) => [$"first {(resolve ? "resolved" : "rejected")}", $"second {(resolve ? "resolved" : "rejected")}"],
            _ => [$"first {(resolve ? "resolved" : "rejected")}"],
        };
        Assert.Equal(expected, log);
    }

    /// <summary>
    /// A combinator wraps the source's error in an AggregateException, so the original is looked
    /// for as the inner one. Any other shape is logged as "wrong error" and fails the comparison of
    /// logs.
    /// </summary>
    private static void Watch(ITesselTask task, string name, List<string> log) =>
        task.Done(() => log.Add(name + " resolved")).Fail(e => log.Add(name + (e is AggregateException { InnerException: var inner } && inner == Boom ? " rejected" : " wrong error")));

    /// <summary>
    /// Handlers run on the completer's stack, so an exception from one surfaces out of Resolve or
    /// Reject. The status is set before the handlers run and is not rolled back, so whoever catches
    /// the exception holds a completed task.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_throwing_handler_stops_the_later_ones_and_reaches_the_completer_with_the_task_completed(bool resolve)
    {
        var task = new TesselTask();
        var log = new List<string>();
        var thrown = new ArithmeticException("handler");
        task.Done(() => log.Add("first")).Done(() => throw thrown).Done(() => log.Add("third"));
        task.Fail(_ => log.Add("first")).Fail(_ => throw thrown).Fail(_ => log.Add("third"));

        var error = Assert.Throws<ArithmeticException>(() =>
        {
            if (resolve) task.Resolve();
            else task.Reject(Boom);
        });

        Assert.Same(thrown, error);
        Assert.Equal(["first"], log);
        Assert.Equal(resolve ? TesselTaskStatus.Resolved : TesselTaskStatus.Rejected, task.Status);
        // The dropped handlers do not come back: a later registration runs alone.
        task.Done(() => log.Add("late")).Fail(_ => log.Add("late"));
        Assert.Equal(["first", "late"], log);
    }

    /// <summary>
    /// The status is final before the first handler runs, so a nested registration is executed on
    /// the spot instead of being queued. That puts "nested" between "outer" and "outer end", ahead
    /// of the handler registered earlier.
    /// </summary>
    [Fact]
    public void A_handler_that_registers_on_its_own_task_gets_the_new_handler_run_at_once_before_the_rest()
    {
        var task = new TesselTask();
        var log = new List<string>();
        task.Done(() =>
        {
            log.Add("outer");
            task.Done(() => log.Add("nested"));
            log.Add("outer end");
        });
        task.Done(() => log.Add("second"));

        task.Resolve();

        Assert.Equal(["outer", "nested", "outer end", "second"], log);
    }

    /// <summary>
    /// The rejected counterpart of nested registration: the error must already be stored when the
    /// first failure handler runs, because the nested handler and the Error property both read it
    /// there.
    /// </summary>
    [Fact]
    public void A_failure_handler_that_registers_on_its_own_task_sees_the_stored_error_at_once_and_in_every_later_read()
    {
        var task = new TesselTask();
        var log = new List<string>();
        task.Fail(e =>
        {
            log.Add("outer " + e.Message);
            task.Fail(nested => log.Add("nested " + nested.Message));
            task.Done(() => log.Add("never"));
            log.Add("outer end " + task.Error!.Message);
        });
        task.Fail(e => log.Add("second " + e.Message));

        task.Reject(Boom);

        Assert.Equal(["outer boom", "nested boom", "outer end boom", "second boom"], log);
        Assert.Same(Boom, task.Error);
        Assert.Same(Boom, Assert.Throws<InvalidOperationException>(task.ThrowIfError));
        // The refused second rejection must not replace the stored error, which the next assertion
        // confirms.
        Assert.Throws<InvalidOperationException>(() => task.Reject(new TimeoutException()));
        Assert.Same(Boom, task.Error);
    }

    /// <summary>
    /// Completing the second task from within a handler runs that task's handlers to the end before
    /// the first task moves on to its next one. There is no queue in between, so long chains of
    /// completions nest on the stack.
    /// </summary>
    [Fact]
    public void Handlers_see_the_final_state_and_a_handler_completing_another_task_runs_it_depth_first()
    {
        var first = new TesselTask<int>();
        var second = new TesselTask();
        var log = new List<string>();
        second.Done(() => log.Add("second handler"));
        first.Done(v =>
        {
            log.Add($"first {first.Status} {first.Result} {v}");
            second.Resolve();
        });
        first.Done(() => log.Add("first again"));

        first.SetValue(4);

        Assert.Equal(["first Resolved 4 4", "second handler", "first again"], log);
    }

    /// <summary>
    /// In each row the first call completes the task and the second is the one that must throw. The
    /// status is the one left by the first call.
    /// </summary>
    public static TheoryData<string, Action<TesselTask<int>>, TesselTaskStatus> SecondCompletions() => new()
    {
        { "resolve after resolve", t => { t.SetValue(1); t.Resolve(); }, TesselTaskStatus.Resolved },
        { "set value after resolve", t => { t.SetValue(1); t.SetValue(2); }, TesselTaskStatus.Resolved },
        { "reject after resolve", t => { t.SetValue(1); t.Reject(Boom); }, TesselTaskStatus.Resolved },
        { "reject without reason after resolve", t => { t.SetValue(1); t.Reject(); }, TesselTaskStatus.Resolved },
        { "resolve after reject", t => { t.Reject(Boom); t.Resolve(); }, TesselTaskStatus.Rejected },
        { "reject after reject", t => { t.Reject(Boom); t.Reject(new Exception()); }, TesselTaskStatus.Rejected },
    };

    [Theory]
    [MemberData(nameof(SecondCompletions))]
    public void A_second_completion_is_refused_and_changes_nothing(string name, Action<TesselTask<int>> complete, TesselTaskStatus final)
    {
        var task = new TesselTask<int>();

        var error = Assert.Throws<InvalidOperationException>(() => complete(task));

        // The message names the status the task already had, so it also proves that the exception
        // came from the second call.
        Assert.Equal($"Expect Task state: Pending but was: {final}", error.Message);
        Assert.Equal(final, task.Status);
        // A resolved task must still hold 1, even after SetValue(2) or a plain Resolve was tried.
        if (final == TesselTaskStatus.Resolved) Assert.Equal(1, task.Result);
        else Assert.Same(Boom, task.Error);
        Assert.NotNull(name);
    }

    /// <summary>
    /// The argument is checked before the status: a completed task given null reports the missing
    /// argument, not the refused second completion.
    /// </summary>
    [Theory]
    [InlineData(TesselTaskStatus.Pending)]
    [InlineData(TesselTaskStatus.Resolved)]
    [InlineData(TesselTaskStatus.Rejected)]
    public void Rejecting_with_no_error_is_an_argument_error_whatever_the_status(TesselTaskStatus status)
    {
        var task = Completed(status);

        var error = Assert.Throws<ArgumentNullException>(() => task.Reject(null!));

        Assert.Equal("ex", error.ParamName);
        Assert.Equal(status, task.Status);
    }

    /// <summary>
    /// The cancellation text comes from a fresh exception because the runtime supplies it and it
    /// may vary with the language.
    /// </summary>
    public static TheoryData<string, Action<TesselTask>, Type, string> Rejections() => new()
    {
        { "dispose", t => t.Dispose(), typeof(ObjectDisposedException), "Reject Task with dispose" },
        { "try cancel", t => t.TryCancel(), typeof(TaskCanceledException), new TaskCanceledException().Message },
        { "reject without reason", t => t.Reject(), typeof(TaskRejectedException), "Task rejected without reason submission" },
    };

    [Theory]
    [MemberData(nameof(Rejections))]
    public void Disposing_cancelling_and_rejecting_without_reason_reject_a_pending_task_with_their_own_error(
        string name, Action<TesselTask> act, Type errorType, string message)
    {
        var task = new TesselTask();
        Exception? seen = null;
        task.Fail(e => seen = e);

        act(task);

        Assert.Equal(TesselTaskStatus.Rejected, task.Status);
        // IsType demands the exact type, so a derived or base cancellation exception would not
        // pass.
        Assert.IsType(errorType, seen);
        Assert.Equal(message, seen!.Message);
        Assert.Same(seen, task.Error);
        Assert.NotNull(name);
    }

    /// <summary>
    /// Unlike a second Resolve or Reject, which throws, these two calls are silent on a completed
    /// task, so cleanup code may call them without checking the status.
    /// </summary>
    [Theory]
    [InlineData(TesselTaskStatus.Resolved)]
    [InlineData(TesselTaskStatus.Rejected)]
    public void Disposing_or_cancelling_a_completed_task_does_nothing(TesselTaskStatus status)
    {
        var task = Completed(status);

        task.Dispose();
        task.TryCancel();

        Assert.Equal(status, task.Status);
        Assert.Same(status == TesselTaskStatus.Rejected ? Boom : null, task.Error);
    }

    /// <summary>
    /// Code catching OperationCanceledException also catches a rejection without reason, while code
    /// catching TaskCanceledException does not.
    /// </summary>
    [Fact]
    public void A_task_rejected_without_reason_carries_an_operation_cancelled_error_but_not_a_task_cancelled_one()
    {
        var task = new TesselTask();
        task.Reject();

        Assert.IsAssignableFrom<OperationCanceledException>(task.Error);
        Assert.IsNotAssignableFrom<TaskCanceledException>(task.Error);
    }

    [Fact]
    public void ThrowIfError_throws_the_very_error_of_a_rejected_task_with_its_first_throw_context()
    {
        Exception original;
        try
        {
            // The error is really thrown once so that it carries a stack trace naming this method.
            throw new FormatException("first throw");
        }
        catch (FormatException e)
        {
            original = e;
        }
        var task = new TesselTask();
        // A pending task has no error, so this call must return quietly; the last line checks the
        // same for a resolved one.
        task.ThrowIfError();
        task.Reject(original);

        // Passing the method itself matters: a lambda written here would have a compiled name
        // containing this test's name, and the trace check could then pass without the first throw
        // being preserved.
        var thrown = Assert.Throws<FormatException>(task.ThrowIfError);

        Assert.Same(original, thrown);
        Assert.Contains(nameof(ThrowIfError_throws_the_very_error_of_a_rejected_task_with_its_first_throw_context), thrown.StackTrace);
        Completed(TesselTaskStatus.Resolved).ThrowIfError();
    }

    [Fact]
    public void Result_gives_the_value_refuses_while_pending_and_throws_the_error_of_a_rejected_task()
    {
        var task = new TesselTask<string>();
        Assert.Equal("Cannot get result in pending status", Assert.Throws<InvalidOperationException>(() => task.Result).Message);
        task.SetValue("v");
        Assert.Equal("v", task.Result);

        var rejected = new TesselTask<string>();
        rejected.Reject(Boom);
        // Both refusals have the same exception type, so only the reference check shows that this
        // is the stored error and not the pending message.
        Assert.Same(Boom, Assert.Throws<InvalidOperationException>(() => rejected.Result));

        // Resolving a typed task without a value hands its handlers the type's default. Starting
        // at -1 shows that the handler really ran and received 0.
        var byDefault = new TesselTask<int>();
        var seen = -1;
        byDefault.Done(v => seen = v);
        byDefault.Resolve();
        Assert.Equal(0, seen);
    }

    /// <summary>
    /// Disposal rejects a pending task, so it ends the wait just as resolving does.
    /// </summary>
    [Fact]
    public void The_wait_property_holds_exactly_while_pending()
    {
        var resolved = new TesselTask();
        var rejected = new TesselTask();
        Assert.True(resolved.KeepWaiting);

        resolved.Resolve();
        rejected.Dispose();

        Assert.False(resolved.KeepWaiting);
        Assert.False(rejected.KeepWaiting);
    }

    [Fact]
    public void Null_handlers_are_refused_by_name()
    {
        var task = new TesselTask<int>();

        // The casts pick the overload, since a bare null would fit both the plain and the
        // value-taking handler.
        Assert.Equal("completeHandler", Assert.Throws<ArgumentNullException>(() => task.Done((Action)null!)).ParamName);
        Assert.Equal("completeHandler", Assert.Throws<ArgumentNullException>(() => task.Done((Action<int>)null!)).ParamName);
        Assert.Equal("errorHandler", Assert.Throws<ArgumentNullException>(() => task.Fail(null!)).ParamName);
    }

    [Fact]
    public void Registering_a_handler_of_each_kind_and_completing_allocates_nothing()
    {
        // The first run is a warm-up, so that one-time costs such as creating the cached delegates
        // do not count in the second.
        Measure();

        Assert.Equal(0, Measure());

        static long Measure()
        {
            var task = new TesselTask();
            Action done = static () => { };
            Action<Exception> fail = static _ => { };
            // The task and the delegates exist before this reading, so only registration and
            // completion are measured, with handlers added both before and after the task
            // completes.
            var before = GC.GetAllocatedBytesForCurrentThread();
            task.Done(done).Fail(fail);
            task.Resolve();
            task.Done(done).Fail(fail);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
    }
}
