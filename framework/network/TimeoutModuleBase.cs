namespace Norrow.Wendry.Network;

/// <summary>
/// A watchdog: once started, every tick checks how long ago the last activity was; at the time-out it
/// stops itself, marks the time-out reached and raises <see cref="OnTimeout"/>. Subclasses push the
/// deadline back on activity with <see cref="UpdateTime"/>.
/// </summary>
public abstract class TimeoutModuleBase : ITimeoutModule
{
    private readonly ITickProvider _tickProvider;
    private readonly IDateProvider _timeProvider;
    private bool _timeoutRiched;
    private DateTime _lastDateTime;

    protected TimeoutModuleBase(ITickProvider tickProvider, IDateProvider timeProvider)
    {
        _tickProvider = tickProvider ?? throw new ArgumentNullException(nameof(tickProvider));
        _timeProvider = timeProvider ?? throw new ArgumentNullException(nameof(timeProvider));
    }

    public event EventHandler OnTimeout = delegate { };

    public uint Timeout { get; set; }

    public bool Active { get; private set; }

    /// <summary>Checks the deadline first when active, so a reading after it reports it without waiting for a tick.</summary>
    public bool TimeoutReached
    {
        get
        {
            if (Active) Check();
            return _timeoutRiched;
        }
    }

    public void Start()
    {
        if (Active) throw new InvalidOperationException("TimeoutModule double start attempt");
        Active = true;
        _timeoutRiched = false;
        _lastDateTime = _timeProvider.GetCurrentTime();
        StartInternal();
        _tickProvider.OnTick += HandleTick;
    }

    public void Stop()
    {
        if (!Active) return;
        Active = false;
        _tickProvider.OnTick -= HandleTick;
        StopInternal();
    }

    public void Reset()
    {
        if (Active) Stop();
        _timeoutRiched = false;
    }

    /// <summary>Starts the countdown over from now.</summary>
    protected void UpdateTime()
    {
        if (!Active) throw new InvalidOperationException("Try to update TimeoutModule in passive state");
        _lastDateTime = _timeProvider.GetCurrentTime();
    }

    protected virtual void StartInternal()
    {
    }

    protected virtual void StopInternal()
    {
    }

    private void HandleTick(object? sender, EventArgs e)
    {
        if (Active) Check();
    }

    private void Check()
    {
        var elapsed = (long)(_timeProvider.GetCurrentTime() - _lastDateTime).TotalMilliseconds;
        if (elapsed < Timeout) return;
        Stop();
        _timeoutRiched = true;
        OnTimeout?.Invoke(this, EventArgs.Empty);
    }
}
