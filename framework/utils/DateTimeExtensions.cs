namespace Norrow.Wendry.Utils;

/// <summary>Unix time: whole seconds since 1970-01-01 00:00 UTC.</summary>
public static class DateTimeExtensions
{
    /// <summary>
    /// Seconds since the epoch of the instant <paramref name="dateTime"/> stands for: a local (or
    /// unspecified) time is taken to UTC by the device's offset, a UTC time as it is.
    /// </summary>
    public static long ToUnixTimestamp(this DateTime dateTime) =>
        SecondsSinceEpoch(dateTime.Kind == DateTimeKind.Utc ? dateTime : dateTime.ToUniversalTime());

    /// <summary>Seconds since the epoch of the instant, taken to UTC by the value's own offset.</summary>
    public static long ToUnixTimestamp(this DateTimeOffset dateTime) => SecondsSinceEpoch(dateTime.UtcDateTime);

    /// <summary>The same whole seconds as <see cref="ToUnixTimestamp(DateTime)"/>, as a double.</summary>
    public static double ToDoubleUnixTimestamp(this DateTime dateTime) => dateTime.ToUnixTimestamp();

    public static double ToDoubleUnixTimestamp(this DateTimeOffset dateTime) => dateTime.ToUnixTimestamp();

    /// <summary>The UTC date-time <paramref name="seconds"/> after the epoch.</summary>
    public static DateTime FromUnixTimestamp(long seconds) => DateTime.UnixEpoch.AddSeconds(seconds);

    /// <summary>The UTC date-time <paramref name="seconds"/> after the epoch, to the 100-nanosecond tick.</summary>
    public static DateTime FromUnixTimestamp(double seconds) =>
        DateTime.UnixEpoch.AddTicks((long)Math.Round(seconds * TimeSpan.TicksPerSecond));

    public static DateTime AsUnixTime(this long seconds) => FromUnixTimestamp(seconds);

    // Floor, not truncation: an instant half a second before the epoch is second -1.
    private static long SecondsSinceEpoch(DateTime utc) =>
        (long)Math.Floor((utc - DateTime.UnixEpoch).Ticks / (double)TimeSpan.TicksPerSecond);
}
