/*
 * Checks conversion between date-times and Unix seconds in both directions, using one fixed
 * instant as reference. Local times are derived from that instant, so the tests hold in whatever
 * time zone the machine uses.
 */
using Norrow.Wendry.Utils;

namespace Wendry.Tests.Utils;

public class DateTimeExtensionsTests
{
    // 2026-01-01 09:00:00 UTC
    private const long NineUtc = 1767258000;

    [Fact]
    public void A_time_with_an_offset_counts_from_its_utc_instant()
    {
        // Noon at an offset of +3 hours is 09:00 UTC, the reference instant.
        var moscowNoon = new DateTimeOffset(2026, 1, 1, 12, 0, 0, TimeSpan.FromHours(3));

        Assert.Equal(NineUtc, moscowNoon.ToUnixTimestamp());
        Assert.Equal(NineUtc, moscowNoon.ToDoubleUnixTimestamp());
    }

    [Fact]
    public void A_local_or_unspecified_time_is_taken_to_utc_by_the_devices_offset()
    {
        var local = DateTimeExtensions.FromUnixTimestamp(NineUtc).ToLocalTime();

        Assert.Equal(DateTimeKind.Local, local.Kind);
        Assert.Equal(NineUtc, local.ToUnixTimestamp());
        // With its kind removed, the same clock time must still be read as local, not as UTC.
        Assert.Equal(NineUtc, DateTime.SpecifyKind(local, DateTimeKind.Unspecified).ToUnixTimestamp());
        // Part of a second is dropped: 999 ms more gives the same timestamp.
        Assert.Equal(NineUtc, local.AddMilliseconds(999).ToUnixTimestamp());
    }

    [Fact]
    public void Unix_seconds_turn_back_into_utc_date_times_fractions_to_the_tick()
    {
        Assert.Equal(new DateTime(2026, 1, 1, 9, 0, 0, DateTimeKind.Utc), NineUtc.AsUnixTime());
        Assert.Equal(DateTimeKind.Utc, DateTimeExtensions.FromUnixTimestamp(NineUtc).Kind);
        // A tick is 100 ns, so 1.5000001 seconds is 15,000,001 ticks.
        Assert.Equal(DateTime.UnixEpoch.AddTicks(15_000_001), DateTimeExtensions.FromUnixTimestamp(1.5000001));
        // Rounding goes down, not towards zero: half a second before the epoch gives -1, not 0.
        Assert.Equal(-1, DateTime.UnixEpoch.AddMilliseconds(-500).ToUnixTimestamp());
    }
}
