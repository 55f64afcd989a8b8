using Engine;

namespace Norrow.Wendry.TesselTasks;

/// <summary>Resolves at the first check at or after its moment on the engine's wall clock.</summary>
internal sealed class DelayTesselTask : PollingTesselTask
{
    private readonly IWallClock _clock;

    // UTC: a wait measured in local time would jump by an hour across a daylight-saving change.
    private readonly DateTime _endTime;

    public DelayTesselTask(TimeSpan time, CancellationToken token)
    {
        _clock = World.CurrentOrNull?.WallClock ?? SystemWallClock.Instance;
        var now = _clock.UtcNow;
        _endTime = time >= DateTime.MaxValue - now ? DateTime.MaxValue : now + time;
        Start(token);
    }

    protected override bool StillWaiting() => _clock.UtcNow < _endTime;
}
