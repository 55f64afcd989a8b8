using Engine;

namespace Norrow.Wendry.Logging;

// Handlers stamp records with the current world's wall clock, so a test that moves that clock by
// hand controls the stamps; outside a world the system clock serves.
internal static class LogClock
{
    private static IWallClock Clock => World.CurrentOrNull?.WallClock ?? SystemWallClock.Instance;

    public static DateTime UtcNow => DateTime.SpecifyKind(Clock.UtcNow, DateTimeKind.Utc);

    /// <summary>Local time of the device, kind Local.</summary>
    public static DateTime LocalNow => UtcNow.ToLocalTime();
}
