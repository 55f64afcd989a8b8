/*
 * Checks the waits that poll once per frame, Delay and WaitWhile. FrameDriver makes a world
 * current on the test's thread; a pending wait keeps one check in that world's posting queue, and
 * each Step moves the clock and then drains the queue, which runs the check. PendingChecks
 * therefore shows whether a wait is still polling. The tests cover completion, cancellation,
 * disposal, throwing conditions and a thread without a queue.
 */
using Engine;
using Norrow.Wendry.TesselTasks;

namespace Wendry.Tests.Tasks;

// Each test makes its world inside the test method: xunit wraps the thread's context around the method
// itself, so a world made current in the constructor would not be the context the method runs on.
public class PollingTaskTests
{

    [Fact]
    public void A_delay_resolves_at_the_first_frame_at_or_after_its_moment_checking_once_per_frame()
    {
        using var frames = new FrameDriver();
        var delay = TesselTasksUtilitys.Delay(1000);

        // 400 + 599 = 999 ms leaves the delay one millisecond short; the last step reaches exactly
        // 1000 and resolves it. One pending check after each frame shows that a check queues a
        // single successor.
        foreach (var step in new[] { 400, 599 })
        {
            frames.Step(step);
            Assert.Equal(TesselTaskStatus.Pending, delay.Status);
            Assert.Equal(1, frames.PendingChecks);
        }
        frames.Step(1);

        Assert.Equal(TesselTaskStatus.Resolved, delay.Status);
        Assert.Equal(0, frames.PendingChecks);
    }

    [Fact]
    public void A_zero_delay_resolves_inside_the_call_and_a_negative_one_is_refused()
    {
        using var frames = new FrameDriver();
        // No frame is stepped, so the delay must be resolved when the call returns.
        Assert.Equal(TesselTaskStatus.Resolved, TesselTasksUtilitys.Delay(TimeSpan.Zero).Status);

        var error = Assert.Throws<ArgumentException>(() => TesselTasksUtilitys.Delay(-1));
        Assert.StartsWith("Time can not be negative", error.Message);
        Assert.Equal("time", error.ParamName);
    }

    [Fact]
    public void A_delay_counts_elapsed_time_not_the_local_clock_reading_across_a_daylight_saving_change()
    {
        using var frames = new FrameDriver();
        // Clocks in Berlin jump from 02:00 to 03:00 at 01:00 UTC on this day.
        var berlin = TimeZoneInfo.CreateCustomTimeZone("test", TimeSpan.FromHours(1), "test", "test", "test",
            [TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(DateTime.MinValue.Date, DateTime.MaxValue.Date, TimeSpan.FromHours(1),
                TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 5, DayOfWeek.Sunday),
                TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 3, 0, 0), 10, 5, DayOfWeek.Sunday))]);
        var clock = new ManualWallClock(frames.Clock.UtcNow, berlin);
        // The clock has to be replaced before the delay starts, so that start and later checks
        // read the same one. frames.Step would advance the driver's own clock, hence the manual
        // Advance and Drain below.
        frames.World.WallClock = clock;
        var delay = TesselTasksUtilitys.Delay(TimeSpan.FromMinutes(45));

        // The clock starts at 00:30 UTC, 01:30 local. After 40 minutes it is 01:10 UTC but 03:10
        // local, a jump of 1 h 40 min on the local reading. A delay measured by local time would
        // already have ended; this one must wait for the full 45 minutes.
        clock.Advance(TimeSpan.FromMinutes(40));
        frames.World.Queue.Drain();
        Assert.Equal(TesselTaskStatus.Pending, delay.Status);
        clock.Advance(TimeSpan.FromMinutes(5));
        frames.World.Queue.Drain();

        Assert.Equal(TesselTaskStatus.Resolved, delay.Status);
    }

    public static TheoryData<string> Waits() => ["delay", "wait while"];

    [Theory]
    [MemberData(nameof(Waits))]
    public void Cancelling_the_token_rejects_the_wait_at_once_and_its_next_check_stops(string kind)
    {
        using var frames = new FrameDriver();
        using var cancellation = new CancellationTokenSource();
        var wait = Start(kind, cancellation.Token);

        cancellation.Cancel();

        // Checked before any frame is stepped: the rejection comes from Cancel itself, while the
        // queued check is left to find the task finished and not queue another.
        Assert.IsType<TaskCanceledException>(wait.Error);
        frames.Step(10_000);
        Assert.Equal(0, frames.PendingChecks);
    }

    [Theory]
    [MemberData(nameof(Waits))]
    public void A_token_cancelled_beforehand_gives_the_shared_cancelled_task(string kind)
    {
        using var frames = new FrameDriver();
        using var cancellation = new CancellationTokenSource();
        cancellation.Cancel();

        // Compares identity, so both kinds of wait must return the shared instance and not a new
        // cancelled task.
        Assert.Same(TesselTasksUtilitys.CanceledTask, Start(kind, cancellation.Token));
    }

    [Theory]
    [MemberData(nameof(Waits))]
    public void A_disposed_wait_is_rejected_and_stops_at_its_next_check(string kind)
    {
        using var frames = new FrameDriver();
        var wait = Start(kind, CancellationToken.None);

        wait.Dispose();
        // Ten seconds is well past the one-second delay, so a check that ignored the disposal
        // would try to resolve a rejected task.
        frames.Step(10_000);

        Assert.IsType<ObjectDisposedException>(wait.Error);
        Assert.Equal(0, frames.PendingChecks);
    }

    [Fact]
    public void WaitWhile_checks_its_condition_once_per_frame_and_resolves_when_it_turns_false()
    {
        using var frames = new FrameDriver();
        var checks = 0;
        // The first check happens inside the call and returns true for 1 < 3. The first frame
        // checks 2 < 3, the second 3 < 3, which is false and resolves the wait.
        var wait = TesselTasksUtilitys.WaitWhile(() => ++checks < 3);
        Assert.Equal(1, checks);

        frames.Step();
        Assert.Equal(TesselTaskStatus.Pending, wait.Status);
        frames.Step();

        Assert.Equal(3, checks);
        Assert.Equal(TesselTaskStatus.Resolved, wait.Status);
        Assert.Equal(TesselTaskStatus.Resolved, TesselTasksUtilitys.WaitWhile(() => false).Status);
    }

    [Fact]
    public void A_condition_that_throws_rejects_the_wait_at_that_check_and_never_reaches_the_queue()
    {
        using var frames = new FrameDriver();
        var thrown = new FormatException("third");
        var checks = 0;
        // Check one runs in the call, check two in the first drain, and check three throws in the
        // second.
        var wait = TesselTasksUtilitys.WaitWhile(() => ++checks == 3 ? throw thrown : true);
        var queueErrors = new List<Exception>();

        // Drain passes errors from queued callbacks to this handler, so an empty list proves the
        // exception went only into the wait's Error.
        frames.World.Queue.Drain(queueErrors.Add);
        Assert.Equal(TesselTaskStatus.Pending, wait.Status);
        frames.World.Queue.Drain(queueErrors.Add);

        Assert.Same(thrown, wait.Error);
        Assert.Empty(queueErrors);
        Assert.Equal(0, frames.PendingChecks);
    }

    [Fact]
    public void A_missing_condition_is_refused_by_name()
    {
        var error = Assert.Throws<ArgumentNullException>(() => TesselTasksUtilitys.WaitWhile(null!));

        Assert.Equal("condition", error.ParamName);
        Assert.StartsWith("Condition is null", error.Message);
    }

    [Fact]
    public void A_wait_that_has_to_poll_on_a_thread_without_a_posting_queue_is_refused_instead_of_never_ending()
    {
        var context = SynchronizationContext.Current;
        // The context belongs to the thread, which other tests may use, so the finally block puts
        // it back even when an assertion fails.
        SynchronizationContext.SetSynchronizationContext(null);
        try
        {
            var error = Assert.Throws<InvalidOperationException>(() => TesselTasksUtilitys.WaitWhile(() => true));

            Assert.Contains("posting queue", error.Message);
            // A condition that is false at once needs no polling, so a missing queue does not
            // matter here.
            Assert.Equal(TesselTaskStatus.Resolved, TesselTasksUtilitys.WaitWhile(() => false).Status);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(context);
        }
    }

    /// <summary>
    /// Neither wait ends without a frame: the delay needs a second on the manual clock, and the
    /// condition stays true. Any early end therefore comes from the token or from Dispose.
    /// </summary>
    private static ITesselTask Start(string kind, CancellationToken token) => kind == "delay"
        ? TesselTasksUtilitys.Delay(TimeSpan.FromSeconds(1), token)
        : TesselTasksUtilitys.WaitWhile(() => true, token);
}
