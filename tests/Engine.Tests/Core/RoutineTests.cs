/*
 * Checks how a routine, an iterator started on a component, moves on as frames are stepped. What
 * it yields decides when it resumes: null, a SecondsWait, a WaitObject, or another iterator that
 * has to end first. The tests start routines on the shared _probe, step quarter-second frames by
 * hand and look at local variables that the routine bodies change. A routine lives no longer than
 * its component.
 */
using System.Collections;
using Engine;

namespace Engine.Tests.Core;

public sealed class RoutineTests : IDisposable
{
    private readonly World _world = new World().MakeCurrent();
    private readonly HeadlessHost _host;
    private readonly Probe _probe;

    public RoutineTests()
    {
        // A quarter is exact in binary, so four frames add up to exactly one second with no
        // rounding.
        _host = new HeadlessHost(_world, 0.25f);
        _probe = new SceneObject(_world, "r").AddComponent(new Probe());
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Holds a routine until the test sets Waiting to false.
    /// </summary>
    private sealed class Flag : WaitObject
    {
        public bool Waiting = true;
        public override bool KeepWaiting => Waiting;
    }

    [Fact]
    public void A_routine_runs_to_its_first_yield_at_once_and_a_null_yield_waits_one_frame()
    {
        var steps = new List<long>();
        IEnumerator Body()
        {
            steps.Add(_world.Clock.FrameCount);
            yield return null;
            steps.Add(_world.Clock.FrameCount);
        }
        var r = _probe.StartRoutine(Body());
        // The entry 0 was written inside StartRoutine, before any frame; the part after the yield
        // runs in frame 1.
        Assert.Equal(new long[] { 0 }, steps);
        _host.Step();
        Assert.Equal(new long[] { 0, 1 }, steps);
        Assert.True(r.IsFinished);
    }

    [Fact]
    public void A_seconds_wait_counts_scaled_frame_time()
    {
        var done = false;
        IEnumerator Body()
        {
            yield return new SecondsWait(1f);
            done = true;
        }
        _probe.StartRoutine(Body());
        // Three frames make 0.75 s, which is short of the wait; the fourth reaches 1 s.
        _host.StepFrames(3);
        Assert.False(done);
        _host.Step();
        Assert.True(done);
    }

    [Fact]
    public void A_wait_object_holds_the_routine_while_it_keeps_waiting()
    {
        var flag = new Flag();
        var done = false;
        IEnumerator Body()
        {
            yield return flag;
            done = true;
        }
        _probe.StartRoutine(Body());
        _host.StepFrames(5);
        Assert.False(done);
        // The change itself resumes nothing. The routine notices it in the next frame.
        flag.Waiting = false;
        _host.Step();
        Assert.True(done);
    }

    [Fact]
    public void A_nested_routine_resumes_its_caller_in_the_frame_it_ends()
    {
        var log = new List<string>();
        IEnumerator Inner()
        {
            log.Add("inner");
            yield return null;
            log.Add("inner-end");
        }
        IEnumerator Outer()
        {
            yield return Inner();
            log.Add($"outer@{_world.Clock.FrameCount}");
        }
        _probe.StartRoutine(Outer());
        _host.Step();
        // The inner routine starts inside StartRoutine and ends in frame 1. The outer one must go
        // on in that same frame, so outer@2 would be a lost frame.
        Assert.Equal(new[] { "inner", "inner-end", "outer@1" }, log);
    }

    [Fact]
    public void Routines_stop_with_their_component_and_errors_are_reported()
    {
        var errors = new List<Exception>();
        _world.ErrorSink = errors.Add;
        var count = 0;
        IEnumerator Forever()
        {
            while (true) { count++; yield return null; }
        }
        IEnumerator Faulty()
        {
            // Yielding first moves the exception out of StartRoutine and into the frame step.
            yield return null;
            throw new InvalidOperationException("bad routine");
        }
        _probe.StartRoutine(Forever());
        var faulty = _probe.StartRoutine(Faulty());
        _host.Step();
        Assert.True(faulty.IsFinished);
        Assert.Single(errors);
        _probe.Owner.Destroy();
        _host.Step();
        // Read after the frame in which the component is destroyed, so three further frames must
        // leave the count unchanged.
        var after = count;
        _host.StepFrames(3);
        Assert.Equal(after, count);
    }
}
