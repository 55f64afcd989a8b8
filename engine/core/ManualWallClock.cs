namespace Engine;

/// <summary>A wall clock that only moves when told to. The zone defaults to the machine's.</summary>
public sealed class ManualWallClock : IWallClock
{
    public ManualWallClock(DateTime utcNow, TimeZoneInfo? zone = null)
    {
        UtcNow = DateTime.SpecifyKind(utcNow, DateTimeKind.Utc);
        Zone = zone ?? TimeZoneInfo.Local;
    }

    public DateTime UtcNow { get; set; }

    public TimeZoneInfo Zone { get; }

    public DateTime Now
    {
        get
        {
            var local = TimeZoneInfo.ConvertTimeFromUtc(UtcNow, Zone);
            return Zone == TimeZoneInfo.Local ? DateTime.SpecifyKind(local, DateTimeKind.Local) : local;
        }
    }

    public void Advance(TimeSpan by) => UtcNow += by;
}
