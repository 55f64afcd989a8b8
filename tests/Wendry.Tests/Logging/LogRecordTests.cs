/*
 * Checks that a log record survives being written as a line and parsed back, and that unreadable
 * lines fail with a clear FormatException. A line has the form "[time] [tag] [level] message", and
 * both ToLogLine and ToString produce text that the one-string constructor reads. Since dates and
 * numbers depend on the current culture, many tests switch it through CultureScope, which restores
 * the old one at the end of the test.
 */
using System.Globalization;
using Norrow.Wendry.Logging;
using Norrow.Wendry.Utils;

namespace Wendry.Tests.Logging;

public class LogRecordTests
{
    private static readonly DateTime NineUtc = new(2026, 1, 1, 9, 0, 0, DateTimeKind.Utc);

    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    [InlineData("ja-JP")]
    [InlineData("")]
    public void A_written_line_parses_back_to_the_same_record_with_its_line_feed(string culture)
    {
        using var _ = new CultureScope(culture);
        // Written from local time and compared with the UTC instant below, so a lost time zone
        // conversion would show; the 37 seconds show that seconds are kept.
        var local = NineUtc.AddSeconds(37).ToLocalTime();

        var parsed = new LogRecord(LogRecord.ToLogLine(local, "net", LogLevel.Warning, "slow [answer]"));

        Assert.Equal(NineUtc.AddSeconds(37).ToUnixTimestamp(), parsed.Time);
        Assert.Equal("net", parsed.Tag);
        Assert.Equal(LogLevel.Warning, parsed.Level);
        // The line feed that ends the line is read back as part of the message.
        Assert.Equal("slow [answer]\n", parsed.Message);
        // A record parsed from a line reports size 0, unlike one built from its parts.
        Assert.Equal(0, parsed.Size);
    }

    [Fact]
    public void A_records_text_prints_its_time_in_utc_and_parses_back_to_the_same_instant()
    {
        // Level 42 has no name, so it is written and read as a number.
        var record = new LogRecord(NineUtc.ToLocalTime(), "ui", (LogLevel)42, "odd level");

        var text = record.ToString();
        var parsed = new LogRecord(text);

        Assert.StartsWith("[2026-01-01 09:00:00 UTC] [ui] [42] ", text);
        Assert.Equal(record.Time, parsed.Time);
        Assert.Equal((LogLevel)42, parsed.Level);
    }

    [Fact]
    public void A_records_size_counts_its_texts_two_bytes_a_character_plus_its_numbers()
    {
        // For "net" and "hello" this is 8 + 2 * 8 + 8 = 32 bytes; with both texts empty, 16
        // remain.
        Assert.Equal(8 + 2 * (5 + 3) + 8, new LogRecord(NineUtc, "net", LogLevel.Info, "hello").Size);
        Assert.Equal(16, new LogRecord(NineUtc, "", LogLevel.Info, "").Size);
    }

    /// <summary>
    /// Level names are case-sensitive, and a list such as "Debug, Info", which Enum.Parse would
    /// accept, is refused. The last row lacks the space after the level, so the header as a whole
    /// does not match. Attribute values must be constants, so {now} is filled in when the test
    /// runs.
    /// </summary>
    [Theory]
    [InlineData("no header at all", "Can't parse log line: no header at all")]
    [InlineData("[yesterday] [net] [Info] m", "Can't parse yesterday as DateTime")]
    [InlineData("[{now}] [net] [info] m", "Can't parse info as LogLevel")]
    [InlineData("[{now}] [net] [Debug, Info] m", "Can't parse Debug, Info as LogLevel")]
    [InlineData("[{now}] [net] [Info]m", "Can't parse log line: [{now}] [net] [Info]m")]
    public void Unreadable_lines_are_format_errors_that_say_what_failed(string line, string message)
    {
        var now = DateTime.Now.ToString("G", CultureInfo.CurrentCulture);

        var error = Assert.Throws<FormatException>(() => new LogRecord(line.Replace("{now}", now)));

        Assert.Equal(message.Replace("{now}", now), error.Message);
        // A line without a proper header fails directly; an unreadable time or level carries the
        // underlying error as inner exception.
        Assert.Equal(!message.StartsWith("Can't parse log line"), error.InnerException != null);
    }

    /// <summary>
    /// Some cultures write the minus sign as a character outside ASCII, and -2147483648 has no
    /// positive counterpart in an int. The default calendar of ar-SA covers roughly 1900 to 2077,
    /// so 1850 and 2090 lie outside it, and the one of th-TH counts 2026 as 2569. Brackets and
    /// backslashes in a tag could be taken for parts of the header.
    /// </summary>
    public static TheoryData<string, DateTime, string, LogLevel> HardCases => new()
    {
        { "fi-FI", NineUtc, "net", (LogLevel)(-3) },
        { "hr-HR", NineUtc, "net", (LogLevel)(-2147483648) },
        { "ar-SA", new DateTime(1850, 6, 1, 12, 0, 0, DateTimeKind.Utc), "net", LogLevel.Error },
        { "ar-SA", new DateTime(2090, 6, 1, 12, 0, 0, DateTimeKind.Utc), "net", LogLevel.Info },
        { "th-TH", NineUtc, "net", LogLevel.Debug },
        { "en-US", NineUtc, "", LogLevel.Info },
        { "en-US", NineUtc, "a]b", LogLevel.Info },
        { "en-US", NineUtc, "] [Info] [", LogLevel.Info },
        { "en-US", NineUtc, "back\\slash\\", LogLevel.Warning },
    };

    [Theory]
    [MemberData(nameof(HardCases))]
    public void A_line_reads_back_whatever_the_culture_the_date_and_the_tag(string culture, DateTime time, string tag, LogLevel level)
    {
        using var _ = new CultureScope(culture);

        var line = LogRecord.ToLogLine(time, tag, level, "text\n");
        var parsed = new LogRecord(line);

        // The message already ended in a line feed and the line adds its own, so two come back.
        Assert.Equal((time.ToUnixTimestamp(), tag, level, "text\n\n"), (parsed.Time, parsed.Tag, parsed.Level, parsed.Message));
        // Only ASCII may be written, whatever the culture; the line is passed along so that a
        // failure shows it.
        Assert.True(line.All(c => c < 128), line);
    }

    [Theory]
    [InlineData("de-DE")]
    [InlineData("fi-FI")]
    public void A_line_of_an_older_build_in_the_cultures_own_form_still_reads(string culture)
    {
        using var _ = new CultureScope(culture);
        var cultureInfo = CultureInfo.GetCultureInfo(culture);
        // Built by hand with the culture's own date pattern and minus sign, which the parser has
        // to accept besides the form ToLogLine writes.
        var older = $"[{NineUtc.ToString("G", cultureInfo)} UTC] [net] [{((int)(LogLevel)(-4)).ToString(cultureInfo)}] m\n";

        var parsed = new LogRecord(older);

        Assert.Equal((NineUtc.ToUnixTimestamp(), (LogLevel)(-4)), (parsed.Time, parsed.Level));
    }

    [Fact]
    public void A_long_text_of_many_lines_without_a_header_is_refused_and_a_header_on_a_later_line_is_none()
    {
        // About 1.2 million characters in which each line opens a bracket and never closes it, a
        // costly input for a parser that keeps searching for the end.
        var text = string.Concat(Enumerable.Repeat("[" + new string('x', 100) + "\n", 12_000));
        Assert.StartsWith("Can't parse log line: ", Assert.Throws<FormatException>(() => new LogRecord(text)).Message);

        // The header must stand at the very start of the text.
        var later = "first line\n" + LogRecord.ToLogLine(NineUtc, "net", LogLevel.Info, "m");
        Assert.Throws<FormatException>(() => new LogRecord(later));
    }

    /// <summary>
    /// The field initialiser runs before the constructor body, so the old culture is saved before
    /// the new one is set.
    /// </summary>
    private sealed class CultureScope : IDisposable
    {
        private readonly CultureInfo _previous = CultureInfo.CurrentCulture;

        public CultureScope(string name) => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);

        public void Dispose() => CultureInfo.CurrentCulture = _previous;
    }
}
