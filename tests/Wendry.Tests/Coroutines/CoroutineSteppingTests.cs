/*
 * Pins down what a routine may yield and in which tick it goes on afterwards. Yielding turns a
 * list of values into a routine, and TicksToComplete drives it by manual ticks and reports when it
 * finished. The Routines table covers waits that end by themselves, while separate tests hold a
 * routine on a task, a wait object, an engine operation or an event until the test releases it.
 * The Refused table lists values that stop the routine with an error.
 */
using System.Collections;
using Engine;
using Norrow.Wendry.Coroutines;
using Norrow.Wendry.TesselTasks;

namespace Wendry.Tests.Coroutines;

public class CoroutineSteppingTests
{
    private readonly ManualTimeProvider _time = new();
    private readonly CoroutineManager _manager = new();
    private readonly object _target = new();

    public CoroutineSteppingTests() => _manager.TimeProvider = _time;

    private sealed class Flag : WaitObject
    {
        public bool Raised { get; set; }

        public override bool KeepWaiting => !Raised;
    }

    /// <summary>
    /// Stands for an engine instruction that the manager knows no replacement for.
    /// </summary>
    private sealed class CustomInstruction : EngineInstruction;

    private static IEnumerator Yielding(params object?[] values)
    {
        foreach (var value in values) yield return value;
    }

    /// <summary>
    /// The array itself becomes the params argument, so this yields count separate nulls and not
    /// one array.
    /// </summary>
    private static IEnumerator Nulls(int count) => Yielding(new object?[count]);

    private static CoroutineSystemWaitForSeconds Seconds(double s) => new(s);

    /// <summary>Ticks until the processor completes; the number of the tick it completed in.</summary>
    private int TicksToComplete(EnumeratorCoroutineProcessor processor, int limit = 20)
    {
        // Counting starts at 1, so a routine that ends in its very first tick gives 1. If the
        // limit runs out the result is -1, which matches no expected value.
        for (var tick = 1; tick <= limit; tick++)
        {
            _time.Tick();
            if (processor.State == CoroutineState.Completed) return tick;
            // IsCompleted is also true for a stopped routine, so a failure is reported here at
            // once with its exception.
            Assert.False(processor.IsCompleted, $"stopped at tick {tick}: {processor.Exception}");
        }
        return -1;
    }

    /// <summary>
    /// Bodies are factories because an enumerator can be run only once. A null or plain value costs
    /// one tick and the end is found in the next, so three nulls give 4. Waits that are already
    /// over, and nesting, cost none: one second and two half seconds both end in tick 4.
    /// </summary>
    public static TheoryData<string, Func<IEnumerator>, int> Routines => new()
    {
        { "nothing", () => Yielding(), 1 },
        { "three nulls", () => Nulls(3), 4 },
        { "plain values", () => Yielding(1, "two"), 3 },
        { "one second", () => Yielding(Seconds(1.0)), 4 },
        { "two half seconds back to back", () => Yielding(Seconds(0.5), Seconds(0.5)), 4 },
        { "a zero wait", () => Yielding(Seconds(0)), 1 },
        { "a nested routine of one null", () => Yielding(Nulls(1)), 2 },
        { "a nested empty routine, then a null", () => Yielding(Yielding(), null), 2 },
        { "nested twice, then a second", () => Yielding(Yielding(Yielding(Seconds(0.5))), Seconds(0.5)), 4 },
        { "a finished engine operation", () => Yielding(Done()), 1 },
        { "a finished task", () => Yielding(TesselTasksUtilitys.CompletedTask), 1 },
    };

    private static EngineOperation Done()
    {
        var operation = new EngineOperation();
        operation.Complete();
        return operation;
    }

    [Theory]
    [MemberData(nameof(Routines))]
    public void A_routine_goes_on_in_the_tick_its_wait_ends(string routine, Func<IEnumerator> body, int completesAtTick)
    {
        // The row's name is the assertion message, so a failure tells which routine was off.
        Assert.True(completesAtTick == TicksToComplete(_manager.StartCoroutine(_target, body())), routine);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_pending_task_holds_the_routine_until_it_is_resolved_or_rejected(bool resolve)
    {
        var source = new TesselTaskCompletionSource();
        var processor = _manager.StartCoroutine(_target, Yielding(source.Task));
        _time.Tick(5);
        Assert.Equal(CoroutineState.InProgress, processor.State);

        // Rejection releases the routine just as resolution does, and the error is not raised in
        // it: the state is Completed and Exception stays null. A routine that cares must look at
        // the task itself.
        if (resolve) source.Resolve();
        else source.SetError(new TimeoutException("slow"));
        _time.Tick();

        Assert.Equal(CoroutineState.Completed, processor.State);
        Assert.Null(processor.Exception);
    }

    [Fact]
    public void Wait_objects_and_engine_operations_hold_the_routine_while_they_wait()
    {
        var flag = new Flag();
        var operation = new EngineOperation();
        var processor = _manager.StartCoroutine(_target, Yielding(flag, operation));
        _time.Tick(3);
        // Releases only the first wait; the operation yielded next still holds the routine through
        // three more ticks.
        flag.Raised = true;
        _time.Tick(3);
        Assert.Equal(CoroutineState.InProgress, processor.State);

        operation.Complete();
        _time.Tick();

        Assert.Equal(CoroutineState.Completed, processor.State);
    }

    [Fact]
    public void A_wait_for_action_holds_the_routine_until_the_event_it_is_subscribed_to_fires()
    {
        Action? clicked = null;
        Action<int>? scored = null;
        // The delegate passed in is null at this point and is accepted. It could not be subscribed
        // to through a parameter anyway, delegates being immutable, so the test adds GetHandler to
        // each event itself.
        var click = new WaitForAction(clicked);
        var score = new WaitForAction<int>(_ => { });
        clicked += click.GetHandler;
        scored += score.GetHandler;
        var processor = _manager.StartCoroutine(_target, Yielding(click, score));
        _time.Tick(2);

        clicked();
        _time.Tick();
        Assert.Equal(CoroutineState.InProgress, processor.State);
        scored(7);
        // Fired twice before the next tick: Arg keeps the first value, 7.
        scored(8);
        _time.Tick();

        Assert.Equal(CoroutineState.Completed, processor.State);
        Assert.True(click.Dispatched);
        Assert.Equal(7, score.Arg);
        Assert.Equal("action", Assert.Throws<ArgumentNullException>(() => new WaitForAction<int>(null!)).ParamName);
    }

    /// <summary>
    /// Each row holds the yielded object, the exact exception type and the full message. The custom
    /// instruction's message ends after "analogue " because there is no replacement to name.
    /// </summary>
    public static TheoryData<object, Type, string> Refused => new()
    {
        {
            new SecondsWait(1), typeof(EngineYieldInstructionNotSupportedException),
            "Coroutine manager doesn't support: Engine.SecondsWait. Use Tessel analogue Norrow.Wendry.Coroutines.CoroutineSystemWaitForSeconds"
        },
        {
            new CustomInstruction(), typeof(EngineYieldInstructionNotSupportedException),
            "Coroutine manager doesn't support: Wendry.Tests.Coroutines.CoroutineSteppingTests+CustomInstruction. Use Tessel analogue "
        },
        {
            new WaitForSecondsCoroutineProcessor(new ManualTimeProvider(), 1), typeof(UsingCoroutineProcessorInYieldingException),
            "You are not allow use IProcessor in yieldinig. Looks like you don't understand what you doing"
        },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Yields_the_manager_cannot_honour_stop_the_routine_with_an_error_that_names_the_replacement(object yielded, Type errorType, string message)
    {
        var errors = new List<(object Target, Exception Error)>();
        // The leading null puts the refusal in the second tick, inside a running routine. The
        // third tick then shows that the error is reported once and the trailing null is not
        // reached.
        var processor = _manager.StartCoroutine(_target, Yielding(null, yielded, null), (t, e) => errors.Add((t, e)));

        _time.Tick(3);

        var (target, error) = Assert.Single(errors);
        Assert.Same(_target, target);
        Assert.IsType(errorType, error);
        Assert.Equal(message, error.Message);
        Assert.Same(error, processor.Exception);
        Assert.Equal(CoroutineState.Stopped, processor.State);
    }
}
