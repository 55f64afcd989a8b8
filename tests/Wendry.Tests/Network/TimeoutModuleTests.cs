/*
 * Tests the time-out module on a clock that moves by hand. ManualTicks serves as both tick source
 * and time source, so one Tick call advances the time and then lets the module check its deadline.
 * Started builds a module on that clock, starts it, and records in _timeouts how many milliseconds
 * had passed at each time-out. The tests then tick or move the clock and check the flag, the
 * recorded times, the hook log and the subscriber count.
 */
using Norrow.Wendry.Network;

namespace Wendry.Tests.Network;

public class TimeoutModuleTests
{
    private sealed class ManualTicks : ITickProvider, IDateProvider
    {
        public DateTime Now { get; private set; } = new(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);

        public event EventHandler? OnTick;

        /// <summary>
        /// A field-like event is null while nobody is subscribed, which counts as 0 here. The count
        /// shows whether a module has let go of the tick source.
        /// </summary>
        public int Subscribers => OnTick?.GetInvocationList().Length ?? 0;

        public DateTime GetCurrentTime() => Now;

        /// <summary>
        /// Advances the time without raising OnTick, so a test can pass the deadline while the
        /// module gets no signal.
        /// </summary>
        public void Move(double milliseconds) => Now = Now.AddMilliseconds(milliseconds);

        public void Tick(double milliseconds)
        {
            // The time must advance before the event is raised, because the time-out handler reads
            // Now during the call.
            Move(milliseconds);
            OnTick?.Invoke(this, EventArgs.Empty);
        }
    }

    /// <summary>Activity pushes the deadline back.</summary>
    private sealed class ActivityModule(ManualTicks ticks) : TimeoutModuleBase(ticks, ticks)
    {
        public List<string> Hooks { get; } = new();

        public void Activity() => UpdateTime();

        protected override void StartInternal() => Hooks.Add("start");

        protected override void StopInternal() => Hooks.Add("stop");
    }

    private readonly ManualTicks _ticks = new();
    private readonly List<double> _timeouts = new();

    private ActivityModule Started(uint timeout)
    {
        var module = new ActivityModule(_ticks) { Timeout = timeout };
        module.OnTimeout += (sender, _) =>
        {
            Assert.Same(module, sender);
            _timeouts.Add((_ticks.Now - new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)).TotalMilliseconds);
        };
        module.Start();
        return module;
    }

    /// <summary>
    /// Ticks come 100 ms apart, so a time-out of 950 is noticed at 1000, and one of 0 waits for the
    /// first tick at 100. Activity at 900 moves a 1000 ms deadline to 1900. The loop runs on to
    /// 3000 so that a second raise would show in the list.
    /// </summary>
    [Theory]
    [InlineData(0u, null, 100)]
    [InlineData(1000u, null, 1000)]
    [InlineData(950u, null, 1000)]
    [InlineData(1000u, 900, 1900)]
    public void The_time_out_is_raised_once_on_the_first_tick_at_or_after_the_deadline(uint timeout, int? activityAt, double expectedAt)
    {
        var module = Started(timeout);
        for (var tick = 1; tick <= 30; tick++)
        {
            _ticks.Tick(100);
            if (tick * 100 == activityAt && module.Active) module.Activity();
        }

        Assert.Equal([expectedAt], _timeouts);
        Assert.True(module.TimeoutReached);
        Assert.False(module.Active);
        Assert.Equal(0, _ticks.Subscribers);
        Assert.Equal(["start", "stop"], module.Hooks);
    }

    [Fact]
    public void Reading_the_flag_after_the_deadline_without_a_tick_reports_it_and_raises_the_event_then()
    {
        var module = Started(1000);
        // Half a millisecond short of 1000 is not yet a time-out; reaching exactly 1000 is.
        _ticks.Move(999.5);
        Assert.False(module.TimeoutReached);
        _ticks.Move(0.5);

        Assert.True(module.TimeoutReached);
        Assert.Equal([1000.0], _timeouts);
    }

    [Fact]
    public void Start_twice_and_activity_while_passive_are_refused_and_change_nothing()
    {
        var module = Started(1000);
        Assert.Equal("TimeoutModule double start attempt", Assert.Throws<InvalidOperationException>(module.Start).Message);
        Assert.Equal(1, _ticks.Subscribers);

        module.Stop();
        // The second Stop must do nothing, which the single "stop" in Hooks confirms.
        module.Stop();
        Assert.Equal("Try to update TimeoutModule in passive state", Assert.Throws<InvalidOperationException>(module.Activity).Message);
        _ticks.Tick(5000);

        Assert.Empty(_timeouts);
        Assert.False(module.TimeoutReached);
        Assert.Equal(["start", "stop"], module.Hooks);
    }

    [Fact]
    public void Stop_keeps_a_reached_flag_which_start_or_reset_clear()
    {
        var module = Started(0);
        _ticks.Tick(1);
        module.Stop();
        Assert.True(module.TimeoutReached);

        module.Reset();
        Assert.False(module.TimeoutReached);
        Assert.False(module.Active);

        module.Timeout = 500;
        module.Start();
        _ticks.Tick(1);
        Assert.False(module.TimeoutReached);
        // Reset on a running module also stops it, not just clears the flag.
        module.Reset();
        Assert.False(module.Active);
    }

    [Fact]
    public void Both_sources_are_required()
    {
        Assert.Equal("tickProvider", Assert.Throws<ArgumentNullException>(() => new TimeoutModule(null!, _ticks)).ParamName);
        Assert.Equal("timeProvider", Assert.Throws<ArgumentNullException>(() => new TimeoutModule(_ticks, null!)).ParamName);
    }
}
