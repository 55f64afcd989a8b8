/*
 * Checks what Then, Catch, ThenResult and CatchResult return and when their callbacks run. Most
 * tests chain onto a task held by a TesselTaskCompletionSource, complete the source before or
 * after chaining, and inspect the chained task. The operations table drives the outcome test, with
 * Log recording callback runs and Describe turning the final state into the table's text. The
 * remaining tests cover faulty or null callbacks, disposal, refused direct completion, handler
 * errors and allocations.
 */
using Norrow.Wendry.TesselTasks;

namespace Wendry.Tests.Tasks;

public class ContinuationTests
{
    /// <summary>
    /// One shared instance, because Describe compares by reference: a continuation must pass on
    /// this very error, not a wrapped or equal one.
    /// </summary>
    private static readonly Exception SourceError = new InvalidOperationException("source failed");

    /// <summary>One chaining operation on a source of value 7: the log records each callback run and its argument.</summary>
    public delegate ITesselTask Chain(ITesselTask<int> source, List<string> log);

    /// <summary>
    /// The casts to ITesselTask pick the overloads whose callbacks take no value. The two kinds of
    /// catch differ: one whose callback returns a task recovers and takes that task's outcome,
    /// while one with a plain action only observes, so the chained task stays rejected after the
    /// callback ran.
    /// </summary>
    private static readonly (string Name, Chain Chain, string? OnResolve, string? OnReject)[] Operations =
    [
        // Name, chaining call, then for each outcome of the source: what the new task ends as
        // ("resolved", "value N" or "rejected") and whether the callback ran (after a '+').
        ("Then task", (s, log) => ((ITesselTask)s).Then(() => Log(log, "ran", TesselTasksUtilitys.CompletedTask)), "resolved+ran", "rejected"),
        ("Then typed task", (s, log) => ((ITesselTask)s).Then(() => Log(log, "ran", TesselTasksUtilitys.GetCompletedTask(5))), "value 5+ran", "rejected"),
        ("Then action", (s, log) => ((ITesselTask)s).Then(() => { log.Add("ran"); }), "resolved+ran", "rejected"),
        ("Catch task", (s, log) => ((ITesselTask)s).Catch(e => Log(log, "ran " + e.Message, TesselTasksUtilitys.CompletedTask)), "resolved", "resolved+ran source failed"),
        ("Catch action", (s, log) => ((ITesselTask)s).Catch(e => { log.Add("ran " + e.Message); }), "resolved", "rejected+ran source failed"),
        ("value Then plain task", (s, log) => s.Then(v => Log(log, $"ran {v}", TesselTasksUtilitys.CompletedTask)), "resolved+ran 7", "rejected"),
        ("value Then same type", (s, log) => s.Then(v => Log(log, $"ran {v}", TesselTasksUtilitys.GetCompletedTask(v + 1))), "value 8+ran 7", "rejected"),
        ("ThenResult", (s, log) => s.ThenResult(v => log.Add($"ran {v}")), "value 7+ran 7", "rejected"),
        ("value Then other type", (s, log) => s.Then(v => Log(log, $"ran {v}", TesselTasksUtilitys.GetCompletedTask($"<{v}>"))), "value <7>+ran 7", "rejected"),
        ("typed Catch", (s, log) => s.Catch(e => Log(log, "ran " + e.Message, TesselTasksUtilitys.GetCompletedTask(-1))), "value 7", "value -1+ran source failed"),
        ("CatchResult", (s, log) => s.CatchResult(e => log.Add("ran " + e.Message)), "value 7", "rejected+ran source failed"),
    ];

    public static TheoryData<string, bool, bool> OutcomeCases()
    {
        var data = new TheoryData<string, bool, bool>();
        foreach (var op in Operations)
        {
            foreach (var resolve in new[] { true, false })
            {
                // Each operation yields four cases, source resolved or rejected and completed
                // before or after chaining, so the eleven rows give 44.
                foreach (var completeFirst in new[] { true, false }) data.Add(op.Name, resolve, completeFirst);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(OutcomeCases))]
    public void Each_chaining_operation_ends_as_its_outcome_table_says_whether_the_source_completes_before_or_after(
        string operation, bool sourceResolves, bool completeBeforeChaining)
    {
        // Single makes a duplicated or misspelled operation name fail here instead of testing the
        // wrong row.
        var op = Operations.Single(o => o.Name == operation);
        var source = new TesselTaskCompletionSource<int>();
        var log = new List<string>();
        void Complete()
        {
            if (sourceResolves) source.SetValue(7);
            else source.SetError(SourceError);
        }

        if (completeBeforeChaining) Complete();
        var chained = op.Chain(source.ResultTask, log);
        if (!completeBeforeChaining)
        {
            // With the source still pending the new task must be pending too; when the source
            // completed first, the chained task is expected to be finished already.
            Assert.Equal(TesselTaskStatus.Pending, chained.Status);
            Complete();
        }

        // "value 8+ran 7" splits into the end state "value 8" and one log entry "ran 7". A plain
        // "rejected" has nothing after the first part, so the log must be empty, which proves the
        // callback did not run.
        var expected = (sourceResolves ? op.OnResolve : op.OnReject)!.Split('+');
        Assert.Equal(expected.Skip(1), log);
        Assert.Equal(expected[0], Describe(chained));
        // Chaining must not alter the source: even after a recovering catch, the source itself
        // stays rejected.
        Assert.Equal(sourceResolves ? TesselTaskStatus.Resolved : TesselTaskStatus.Rejected, source.ResultTask.Status);
    }

    [Fact]
    public void A_continuation_follows_the_task_its_callback_returns()
    {
        var source = new TesselTaskCompletionSource();
        var second = new TesselTaskCompletionSource<string>();
        var chained = source.Task.Then(() => second.ResultTask);
        // This runs the callback, which hands back a task that is still pending, so the
        // continuation has to wait for that second task and take its value.
        source.Resolve();
        Assert.Equal(TesselTaskStatus.Pending, chained.Status);

        second.SetValue("late");

        Assert.Equal("late", chained.Result);
    }

    [Fact]
    public void A_catch_whose_callback_returns_a_rejected_task_rejects_with_that_error_not_the_sources()
    {
        var recoveryError = new TimeoutException("recovery failed");
        var source = new TesselTaskCompletionSource<int>();
        // The callback's task replaces the source's outcome entirely, so its rejection hides
        // SourceError.
        var chained = source.ResultTask.Catch(_ => TesselTasksUtilitys.GetTaskWithError<int>(recoveryError));

        source.SetError(SourceError);

        Assert.Same(recoveryError, chained.Error);
    }

    [Fact]
    public void A_rejection_passes_down_a_chain_without_running_any_callback()
    {
        var source = new TesselTaskCompletionSource();
        var ran = false;
        var first = source.Task.Then(() => { ran = true; });
        // The second link hangs on the first continuation, not on the source, so the error has to
        // travel through two tasks as the same instance.
        var second = first.Then(() => { ran = true; });

        source.SetError(SourceError);

        Assert.False(ran);
        Assert.Same(SourceError, first.Error);
        Assert.Same(SourceError, second.Error);
    }

    public static TheoryData<string> FaultyCallbackCases() => ["Then task", "Then typed task", "Catch task", "value Then same type", "typed Catch"];

    [Theory]
    [MemberData(nameof(FaultyCallbackCases))]
    public void A_callback_that_throws_or_returns_no_task_rejects_the_continuation_and_throws_to_nobody(string operation)
    {
        // Both orders matter: with the source completed first the callback runs inside the
        // chaining call, otherwise inside the source's completion. In neither case may the
        // exception escape to that caller; it must end up in the continuation's Error.
        foreach (var completeFirst in new[] { true, false })
        {
            var thrown = new ArithmeticException("callback");
            var throwing = Chained(operation, completeFirst, () => throw thrown);
            var nulled = Chained(operation, completeFirst, () => null);

            Assert.Same(thrown, throwing.Error);
            var nullError = Assert.IsType<NullReferenceException>(nulled.Error);
            Assert.Equal("Continuation callback returns null task!", nullError.Message);
        }

        // Builds the chained task around a callback that throws or returns null, as make decides.
        static ITesselTask Chained(string operation, bool completeFirst, Func<ITesselTask<int>?> make)
        {
            var source = new TesselTaskCompletionSource<int>();
            // The source must end the way that triggers the callback: an error for the catch
            // operations, a value for the others. Otherwise make would never be called.
            var fromCatch = operation.Contains("Catch");
            void Complete()
            {
                if (fromCatch) source.SetError(SourceError);
                else source.SetValue(1);
            }
            if (completeFirst) Complete();
            ITesselTask<int> s = source.ResultTask;
            // The casts select the overload under test, and the last arm serves "typed Catch". A
            // new name in FaultyCallbackCases needs its own arm, or it would silently test the
            // typed catch.
            ITesselTask chained = operation switch
            {
                "Then task" => ((ITesselTask)s).Then(() => (ITesselTask)make()!),
                "Then typed task" => ((ITesselTask)s).Then(() => make()!),
                "Catch task" => ((ITesselTask)s).Catch(_ => (ITesselTask)make()!),
                "value Then same type" => s.Then(_ => make()!),
                _ => s.Catch(_ => make()!),
            };
            if (!completeFirst) Complete();
            return chained;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Disposing_a_pending_continuation_rejects_it_and_the_sources_later_completer_is_told(bool typed)
    {
        var source = new TesselTaskCompletionSource();
        var ran = false;
        ITesselTask chained = typed
            ? source.Task.Then(() => { ran = true; return TesselTasksUtilitys.GetCompletedTask(1); })
            : source.Task.Then(() => { ran = true; });
        var laterHandler = false;
        // Registered after the continuation, so it comes later in the source's handlers. The
        // exception thrown on reaching the disposed continuation stops the run before this one,
        // which is why laterHandler stays false.
        source.Task.Done(() => laterHandler = true);

        chained.Dispose();

        var disposed = Assert.IsType<ObjectDisposedException>(chained.Error);
        Assert.Equal("Reject Task with dispose", disposed.Message);
        // The source takes its Resolved state before its handlers run, so Resolve throws here and
        // yet the source's status checked below is Resolved.
        var error = Assert.Throws<InvalidOperationException>(source.Resolve);
        Assert.Equal("Cannot perform operation in Rejected status", error.Message);
        Assert.False(ran);
        Assert.False(laterHandler);
        Assert.Equal(TesselTaskStatus.Resolved, source.Task.Status);
    }

    [Fact]
    public void A_continuation_refuses_direct_completion_in_every_state()
    {
        var source = new TesselTaskCompletionSource<int>();
        // Casting to the concrete classes gives access to Resolve and SetValue on the
        // continuation.
        var plain = (TesselTask)((ITesselTask)source.ResultTask).Then(() => { });
        var typed = (TesselTask<int>)source.ResultTask.ThenResult(_ => { });

        // Round 0 tries while the continuations are pending, round 1 after the source resolved
        // with 2. The message is the same both times, so the refusal does not depend on state, and
        // the final Result of 2 shows that SetValue(3) had no effect.
        for (var round = 0; round < 2; round++)
        {
            Assert.Equal("Impossible to resolve continuation task", Assert.Throws<InvalidOperationException>(plain.Resolve).Message);
            Assert.Equal("Impossible to resolve continuation task", Assert.Throws<InvalidOperationException>(typed.Resolve).Message);
            Assert.Equal("Impossible to set value for continuation task", Assert.Throws<InvalidOperationException>(() => typed.SetValue(3)).Message);
            if (round == 0) source.SetValue(2);
        }
        Assert.Equal(2, typed.Result);
    }

    [Fact]
    public void An_error_from_a_continuations_own_handler_reaches_whoever_completes_the_chain()
    {
        var handlerError = new ArithmeticException("handler");

        // Second task completes later: the handler's own error leaves through that completion.
        var source = new TesselTaskCompletionSource();
        var second = new TesselTaskCompletionSource();
        // The handler sits on the continuation, which settles only when second does, so
        // source.Resolve returns normally and second.Resolve throws.
        source.Task.Then(() => second.Task).Done(() => throw handlerError);
        source.Resolve();
        Assert.Same(handlerError, Assert.Throws<ArithmeticException>(second.Resolve));

        // Second task already complete: the continuation resolves inside its callback guard, which then
        // tries to reject the resolved task, and that refusal is what the completer sees.
        var early = new TesselTaskCompletionSource();
        early.Task.Then(() => TesselTasksUtilitys.CompletedTask).Done(() => throw handlerError);
        // The caller sees the refusal with state Resolved, not handlerError; code that looks for
        // the handler's own exception would miss it in this order.
        var refused = Assert.Throws<InvalidOperationException>(early.Resolve);
        Assert.Equal("Expect Task state: Pending but was: Resolved", refused.Message);
    }

    [Fact]
    public void Null_callbacks_are_refused_at_once_by_name()
    {
        // The task is never completed, so the exceptions must come from the chaining call itself.
        // Two variables view the same task: plain selects the overloads without a value, task the
        // typed ones.
        ITesselTask<int> task = new TesselTask<int>();
        ITesselTask plain = task;
        var cases = new (Action Act, string Name)[]
        {
            (() => plain.Then((Func<ITesselTask>)null!), "onResolved"),
            (() => plain.Then((Func<ITesselTask<int>>)null!), "onResolved"),
            (() => plain.Then((Action)null!), "onResolved"),
            (() => plain.Catch((Func<Exception, ITesselTask>)null!), "onCatch"),
            (() => plain.Catch((Action<Exception>)null!), "onCatch"),
            (() => task.Then((Func<int, ITesselTask>)null!), "onResolved"),
            (() => task.Then((Func<int, ITesselTask<int>>)null!), "onResolved"),
            (() => task.Then((Func<int, ITesselTask<string>>)null!), "onResolved"),
            (() => task.ThenResult(null!), "onResolved"),
            (() => task.Catch((Func<Exception, ITesselTask<int>>)null!), "onCatch"),
            (() => task.CatchResult(null!), "onCatch"),
        };

        foreach (var (act, name) in cases) Assert.Equal(name, Assert.Throws<ArgumentNullException>(act).ParamName);
    }

    [Fact]
    public void Chaining_onto_a_pending_task_allocates_only_the_continuation()
    {
        // The delegates exist before measuring starts, so their own allocation is not counted.
        // What remains is the source task plus one continuation object; any extra closure or
        // wrapper in the library would break the sums below.
        Action action = static () => { };
        Func<int, ITesselTask> callback = static _ => TesselTasksUtilitys.CompletedTask;
        Action<Exception> observe = static _ => { };

        var source = Allocations.SizeOf(typeof(TesselTask<int>));

        Assert.Equal(source + Allocations.SizeOf(typeof(ContinuationTaskFromTesselTask)), Allocations.Of(() => new TesselTask<int>().Then(action)));
        Assert.Equal(source + Allocations.SizeOf(typeof(ContinuationTaskFromTesselTask)), Allocations.Of(() => new TesselTask<int>().Then(callback)));
        Assert.Equal(source + Allocations.SizeOf(typeof(ContinuationTaskFromTesselTask<int>)), Allocations.Of(() => new TesselTask<int>().CatchResult(observe)));
    }

    [Fact]
    public void A_task_of_an_error_type_keeps_then_and_catch_callbacks_apart()
    {
        var value = new FormatException("the value");
        // With Exception as the value type, a Then callback has the same delegate type as a Catch
        // callback, Func<Exception, ITesselTask>. The continuation therefore cannot tell them
        // apart by delegate type, and a resolved value must still reach the Then callback.
        var source = new TesselTaskCompletionSource<Exception>();
        Exception? seen = null;
        var chained = source.ResultTask.Then(v => { seen = v; return TesselTasksUtilitys.CompletedTask; });

        source.SetValue(value);

        Assert.Same(value, seen);
        Assert.Equal(TesselTaskStatus.Resolved, chained.Status);
    }

    /// <summary>
    /// Returns its argument after logging, so a callback can record its run and supply its task in
    /// a single expression.
    /// </summary>
    private static T Log<T>(List<string> log, string entry, T result)
    {
        log.Add(entry);
        return result;
    }

    /// <summary>
    /// The rejected arm must come first, since the typed arms match on type alone and read Result.
    /// A rejection with any error but SourceError yields a longer text that matches no table entry,
    /// so a swapped error fails the test.
    /// </summary>
    private static string Describe(ITesselTask task) => task switch
    {
        { Status: TesselTaskStatus.Rejected } => task.Error == SourceError ? "rejected" : $"rejected with {task.Error}",
        ITesselTask<int> typed => $"value {typed.Result}",
        ITesselTask<string> typed => $"value {typed.Result}",
        _ => task.Status == TesselTaskStatus.Resolved ? "resolved" : task.Status.ToString(),
    };
}
