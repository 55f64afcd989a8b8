namespace Engine;

/// <summary>The wall clock ("now"). Injected so tests move time by hand.</summary>
public interface IWallClock
{
    DateTime UtcNow { get; }

    /// <summary>Local time in <see cref="Zone"/>, kind Local when the zone is the machine's.</summary>
    DateTime Now { get; }

    TimeZoneInfo Zone { get; }
}
