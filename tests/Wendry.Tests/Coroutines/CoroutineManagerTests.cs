/*
 * Checks how CoroutineManager orders, pauses, stops and fails routines, and how their lifetime
 * follows that of their target. Routines advance when the test calls Tick on the manual time
 * provider, except where a processor is updated by hand or run through StartProcessorImmediate.
 * Helper routines write to a shared journal, so an assertion on it shows which steps ran and in
 * what order. States and events are read from the processor that a start or create call returns.
 */
using System.Collections;
using Engine;
using Norrow.Wendry.Coroutines;
using Norrow.Wendry.TesselTasks;

namespace Wendry.Tests.Coroutines;

public class CoroutineManagerTests
{
    private readonly ManualTimeProvider _time = new();
    private readonly CoroutineManager _manager = new();
    private readonly object _target = new();
    private readonly List<string> _journal = new();

    /// <summary>
    /// Starting a routine or creating a processor throws while no provider is set, so it is
    /// assigned before a test body runs.
    /// </summary>
    public CoroutineManagerTests() => _manager.TimeProvider = _time;

    /// <summary>Writes "name#step" into the journal at each of its steps.</summary>
    private IEnumerator Steps(string name, int steps)
    {
        // The entry is written before the yield, so a routine of n steps needs n + 1 advances to
        // complete: the last one only finds the end. With 0 steps the first advance completes it
        // and nothing is journalled.
        for (var i = 1; i <= steps; i++)
        {
            _journal.Add($"{name}#{i}");
            yield return null;
        }
    }

    /// <summary>
    /// Being an iterator, it throws at its first step and not at the call, so the failure happens
    /// inside the manager. Without the yield break the exception would escape before the manager
    /// was given anything.
    /// </summary>
    private IEnumerator Failing(string name)
    {
        _journal.Add(name);
        throw new InvalidOperationException(name + " broke");
#pragma warning disable CS0162 // the yield makes it a routine
        yield break;
#pragma warning restore CS0162
    }

    [Fact]
    public void Routines_are_stepped_in_list_order_with_put_first_and_before_placing_them_for_the_next_tick()
    {
        var b = _manager.StartCoroutine(_target, Steps("b", 3));
        _manager.StartCoroutine(_target, Steps("a", 3), forcePutFirst: true);
        // The list grows from [b] to [a, b] and then to [a, x, b], which is the order of the
        // journal after one tick.
        _manager.StartCoroutineBefore(_target, Steps("x", 3), b);
        _time.Tick();

        Assert.Equal(["a#1", "x#1", "b#1"], _journal);
        // A processor that is not in the manager's list cannot serve as the insertion point.
        Assert.Equal("beforeNode",
            Assert.Throws<ArgumentNullException>(() => _manager.StartCoroutineBefore(_target, Steps("y", 1), new StrayProcessor())).ParamName);
    }

    [Fact]
    public void A_routine_started_during_a_tick_is_stepped_in_it_when_added_at_the_end_and_next_tick_when_put_first()
    {
        IEnumerator Starter()
        {
            // Appended behind the running starter, so the current pass still reaches it.
            _manager.StartCoroutine(_target, Steps("end", 1));
            // Inserted ahead of the starter, a position this pass has already gone by, so its
            // first step waits for the next tick.
            _manager.StartCoroutine(_target, Steps("front", 1), forcePutFirst: true);
            yield break;
        }
        _manager.StartCoroutine(_target, Starter());

        _time.Tick();
        Assert.Equal(["end#1"], _journal);
        _time.Tick();
        Assert.Equal(["end#1", "front#1"], _journal);
    }

    [Fact]
    public void An_enumerator_is_refused_while_its_entry_is_listed_even_after_it_ended_until_the_next_tick()
    {
        // Zero steps let a single tick finish the routine. Until that tick both StartCoroutine and
        // CreateProcessor refuse the enumerator; afterwards the same object is accepted again,
        // though it has nothing left to run.
        var body = Steps("once", 0);
        _manager.StartCoroutine(_target, body);
        Assert.Equal("Can't add same enumerator twice",
            Assert.Throws<DuplicateEnumeratorException>(() => _manager.StartCoroutine(_target, body)).Message);
        Assert.Throws<DuplicateEnumeratorException>(() => _manager.CreateProcessor(body));
        _time.Tick();

        _manager.StartCoroutine(_target, body);
    }

    [Fact]
    public void Missing_provider_target_enumerator_or_processor_are_argument_errors()
    {
        var bare = new CoroutineManager();
        // The reported name depends on the entry point: StartCoroutine names "_timeProvider",
        // CreateProcessor "timeProvider".
        Assert.Equal("_timeProvider", Assert.Throws<ArgumentNullException>(() => bare.StartCoroutine(_target, Steps("s", 1))).ParamName);
        Assert.Equal("timeProvider", Assert.Throws<ArgumentNullException>(() => bare.CreateProcessor(Steps("s", 1))).ParamName);
        Assert.Equal("target", Assert.Throws<ArgumentNullException>(() => _manager.StartCoroutine(null!, Steps("s", 1))).ParamName);
        Assert.Equal("enumerator", Assert.Throws<ArgumentNullException>(() => _manager.StartCoroutine(_target, null!)).ParamName);
        // With both arguments null the target is the one reported, so it is checked first.
        Assert.Equal("target", Assert.Throws<ArgumentNullException>(() => _manager.StartProcessorImmediate(null!, null!)).ParamName);
        Assert.Equal("processor", Assert.Throws<ArgumentNullException>(() => _manager.StartProcessorImmediate(_target, null!)).ParamName);
        Assert.Equal("target", Assert.Throws<ArgumentNullException>(() => _manager.StopAllCoroutinesForTarget(null!)).ParamName);
    }

    [Fact]
    public void A_paused_routine_does_not_advance_and_goes_on_where_it_was_when_resumed()
    {
        var processor = _manager.StartCoroutine(_target, Steps("p", 3));
        var states = new List<CoroutineState>();
        // Subscribed before the first tick, yet the list starts with Paused: the move to
        // InProgress at a first step raises no event. The two ticks while paused add nothing to
        // the journal, and the tick after Resume continues with p#2.
        processor.OnStateChange += states.Add;
        _time.Tick();
        processor.Pause();
        _time.Tick(2);
        processor.Resume();
        _time.Tick();

        Assert.Equal(["p#1", "p#2"], _journal);
        Assert.Equal([CoroutineState.Paused, CoroutineState.InProgress], states);
    }

    [Fact]
    public void State_changes_raise_their_events_the_silent_first_step_excepted()
    {
        var neverPaused = _manager.CreateProcessor(Steps("n", 2));
        var resumed = _manager.CreateProcessor(Steps("r", 0));
        var events = new List<string>();
        neverPaused.OnStateChange += s => events.Add("n:" + s);
        neverPaused.OnComplete += _ => events.Add("n:complete");
        resumed.OnStateChange += s => events.Add("r:" + s);
        resumed.OnComplete += _ => events.Add("r:complete");

        neverPaused.Update();
        // An explicit Resume before the first step does announce InProgress, whereas the plain
        // Update above changes the state silently.
        resumed.Resume();
        resumed.Update();
        // Stopping a completed routine still moves it to Stopped and raises OnComplete a second
        // time, so handlers must tolerate two calls. The Stop after that changes nothing and
        // raises nothing.
        resumed.Stop();
        resumed.Stop();

        Assert.Equal(["r:InProgress", "r:Completed", "r:complete", "r:Stopped", "r:complete"], events);
        Assert.Equal(CoroutineState.InProgress, neverPaused.State);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_stopped_or_completed_routine_cannot_be_paused_or_resumed(bool stopped)
    {
        var processor = _manager.CreateProcessor(Steps("s", 0));
        // Each row reaches its end state by one call: Stop before any step, or a single Update of
        // a routine that has no steps.
        if (stopped) processor.Stop();
        else processor.Update();
        var from = stopped ? "Stopped" : "Completed";

        Assert.Equal($"Can't change coroutine state from {from} to Paused", Assert.Throws<CoroutineWrongStateException>(processor.Pause).Message);
        Assert.Equal($"Can't change coroutine state from {from} to InProgress", Assert.Throws<CoroutineWrongStateException>(processor.Resume).Message);
    }

    [Fact]
    public void An_error_goes_to_the_routines_own_handler_else_the_managers_and_stops_only_that_routine()
    {
        var errors = new List<string>();
        _manager.OnError += (_, e) => errors.Add("manager: " + e.Message);
        // A handler passed at the start takes the error instead of the manager's OnError; the next
        // routine has none, so its error goes to the manager.
        var own = _manager.StartCoroutine(_target, Failing("own"), (t, e) => errors.Add("own: " + e.Message));
        var shared = _manager.StartCoroutine(_target, Failing("shared"));
        var healthy = _manager.StartCoroutine(_target, Steps("healthy", 2));

        // Three ticks, because the healthy routine needs a third advance to find its end after two
        // steps. It is listed behind both failing ones, so it also shows that a handled error does
        // not cut the pass short.
        _time.Tick(3);

        Assert.Equal(["own: own broke", "manager: shared broke"], errors);
        Assert.Equal((CoroutineState.Stopped, "own broke"), (own.State, own.Exception?.Message));
        Assert.Equal(CoroutineState.Stopped, shared.State);
        Assert.Equal(CoroutineState.Completed, healthy.State);
        Assert.Equal(["own", "shared", "healthy#1", "healthy#2"], _journal);
    }

    [Fact]
    public void An_error_without_any_handler_leaves_the_tick_and_the_failed_routine_is_dropped_at_the_next()
    {
        var failed = _manager.StartCoroutine(_target, Failing("bad"));
        _manager.StartCoroutine(_target, Steps("after", 2));

        // With no handler the exception leaves Tick itself and ends the pass, so "after" gets no
        // step in this tick. The following tick steps it without running the failed routine again.
        Assert.Equal("bad broke", Assert.Throws<InvalidOperationException>(() => _time.Tick()).Message);
        Assert.Equal(["bad"], _journal);
        Assert.Equal(CoroutineState.Stopped, failed.State);

        _time.Tick();
        Assert.Equal(["bad", "after#1"], _journal);
    }

    [Fact]
    public void Routines_of_a_collected_target_are_stopped_without_another_step()
    {
        // The routine has five steps but gets only one: once its target has been collected, the
        // next tick stops it. This works only if the manager does not keep the target alive.
        var processor = StartOnShortLivedTarget();
        _time.Tick();
        GC.Collect();
        GC.WaitForPendingFinalizers();

        _time.Tick();

        Assert.Equal(["gone#1"], _journal);
        Assert.Equal(CoroutineState.Stopped, processor.State);
    }

    /// <summary>
    /// Without NoInlining the new object could linger in a stack slot of the calling test, and the
    /// collection would not reclaim it.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private EnumeratorCoroutineProcessor StartOnShortLivedTarget() => _manager.StartCoroutine(new object(), Steps("gone", 5));

    [Fact]
    public void Routines_of_a_destroyed_scene_object_or_component_are_stopped_at_the_next_tick_without_being_stepped()
    {
        using var world = new World().MakeCurrent();
        var holder = new SceneObject(world, "holder");
        // Only the component is destroyed later, not the object carrying it, so this covers a
        // component target separately from a scene object target.
        var component = new SceneObject(world, "other").AddComponent<Probe>();
        var onObject = _manager.StartCoroutine(holder, Steps("object", 5));
        var onComponent = _manager.StartCoroutine(component, Steps("component", 5));
        var survivor = _manager.StartCoroutine(new SceneObject(world, "survivor"), Steps("survivor", 5));
        _time.Tick();

        // The locals still refer to both targets, so it is destruction and not garbage collection
        // that ends their routines here.
        holder.Destroy();
        component.Destroy();
        _time.Tick();

        Assert.Equal(["object#1", "component#1", "survivor#1", "survivor#2"], _journal);
        Assert.Equal((CoroutineState.Stopped, CoroutineState.Stopped, CoroutineState.InProgress), (onObject.State, onComponent.State, survivor.State));
    }

    [Fact]
    public void Stopping_by_target_stops_only_that_targets_routines_and_dispose_stops_all_and_detaches()
    {
        var other = new object();
        var mine = _manager.StartCoroutine(_target, Steps("mine", 5));
        var theirs = _manager.StartCoroutine(other, Steps("theirs", 5));
        // Called before the first tick, so "mine" never writes a journal entry.
        _manager.StopAllCoroutinesForTarget(_target);
        _time.Tick();
        Assert.Equal(["theirs#1"], _journal);
        Assert.Equal(CoroutineState.Stopped, mine.State);

        // Dispose stops the remaining routine and unsubscribes from the provider, so the tick
        // after it has nobody to notify.
        _manager.Dispose();
        _time.Tick();

        Assert.Equal(CoroutineState.Stopped, theirs.State);
        Assert.False(_time.HasListeners);
        Assert.Equal(["theirs#1"], _journal);
    }

    [Fact]
    public void An_immediate_processor_runs_to_its_end_within_the_call_and_its_error_goes_to_the_handler_or_the_caller()
    {
        // No Tick follows: StartProcessorImmediate steps the processor itself until it ends, and a
        // zero delta shows that it needs no passing time to do so.
        _time.deltaTime = 0;
        _manager.StartProcessorImmediate(_target, _manager.CreateProcessor(Steps("now", 3)));
        Assert.Equal(["now#1", "now#2", "now#3"], _journal);

        Exception? handled = null;
        var failing = _manager.CreateProcessor(Failing("handled"));
        _manager.StartProcessorImmediate(_target, failing, (_, e) => handled = e);
        Assert.Equal("handled broke", handled?.Message);
        Assert.Equal((CoroutineState.Stopped, handled), (failing.State, failing.Exception));

        // With no handler passed and none on the manager, the error reaches the caller.
        Assert.Throws<InvalidOperationException>(() => _manager.StartProcessorImmediate(_target, _manager.CreateProcessor(Failing("thrown"))));
    }

    [Fact]
    public void An_immediate_processor_that_waits_for_a_later_frame_fails_instead_of_freezing_the_game()
    {
        // Never resolved, so no amount of stepping could finish the routine. The call has to throw
        // and leave the processor stopped instead of looping forever.
        var source = new TesselTaskCompletionSource();
        IEnumerator Waiting() { yield return source.Task; }
        var processor = _manager.CreateProcessor(Waiting());

        Assert.Throws<InvalidOperationException>(() => _manager.StartProcessorImmediate(_target, processor));
        Assert.Equal(CoroutineState.Stopped, processor.State);
    }

    /// <summary>
    /// Adds nothing to Behaviour; it gives AddComponent a concrete type to create.
    /// </summary>
    private sealed class Probe : Behaviour;

    /// <summary>A processor no routine runs.</summary>
    private sealed class StrayProcessor : ICoroutineProcessor
    {
        public bool IsCompleted => false;

        public Exception? Exception => null;

        /// <summary>
        /// Subscribers are discarded, since this processor never completes.
        /// </summary>
        public event Action<ICoroutineProcessor>? OnComplete { add { } remove { } }

        public void Update()
        {
        }

        public void Stop()
        {
        }
    }
}
