using System.Globalization;
using System.Text.RegularExpressions;
using Norrow.Wendry.Utils;

namespace Norrow.Wendry.Logging;

/// <summary>
/// One log record and its line form "[time] [tag] [level] message\n". The time is written in the
/// current culture's general form; a UTC time carries a " UTC" mark so the parser reads back the same
/// instant whatever the device's zone, and an unmarked time is the device's local time.
/// </summary>
public sealed class LogRecord
{
    private const int _charSize = 2;
    private const int _intSize = 4;
    private const int _longSize = 8;
    private const string UtcMark = " UTC";

    private static readonly Regex _headerExpression = new(
        @"^\[(?<time>[^\]]+)\] \[(?<tag>[^\]]+)\] \[(?<level>[^\]]+)\] ",
        RegexOptions.Multiline | RegexOptions.Compiled);

    public LogRecord()
    {
    }

    /// <param name="time">A local (or unspecified) time is taken to UTC by the device's offset.</param>
    public LogRecord(DateTime time, string tag, LogLevel level, string message)
    {
        Tag = tag ?? "";
        Message = message ?? "";
        Time = time.ToUnixTimestamp();
        Level = level;
        Size = _longSize + _charSize * (Message.Length + Tag.Length) + _intSize * 2;
    }

    /// <summary>Reads a line written by <see cref="ToLogLine(DateTime, string, LogLevel, string)"/>; <see cref="Size"/> stays 0.</summary>
    /// <exception cref="FormatException">The line is no log line.</exception>
    public LogRecord(string logLine)
    {
        ArgumentNullException.ThrowIfNull(logLine);
        var match = _headerExpression.Match(logLine);
        if (!match.Success) throw new FormatException($"Can't parse log line: {logLine}");

        var time = match.Groups["time"];
        if (!time.Success) throw new FormatException($"Can't find DateTime in log line {logLine}");
        Time = ParseTime(time.Value).ToUnixTimestamp();

        var tag = match.Groups["tag"];
        if (!tag.Success) throw new FormatException($"Can't find Tag in log line {logLine}");
        Tag = tag.Value;

        var level = match.Groups["level"];
        if (!level.Success) throw new FormatException($"Can't find LogLevel in log line {logLine}");
        Level = ParseLevel(level.Value);

        // The trailing line feed of a written line stays part of the message.
        Message = logLine[(match.Index + match.Length)..];
    }

    public static Regex HeaderExpression => _headerExpression;

    /// <summary>Unix seconds.</summary>
    public long Time { get; }

    public string Tag { get; } = "";

    public LogLevel Level { get; }

    public string Message { get; } = "";

    /// <summary>Estimated bytes held, the unit of the memory handler's budget.</summary>
    public int Size { get; }

    public static string ToLogLine(DateTime dateTime, string tag, LogLevel level, string message)
    {
        var time = dateTime.ToString("G", CultureInfo.CurrentCulture);
        if (dateTime.Kind == DateTimeKind.Utc) time += UtcMark;
        return $"[{time}] [{tag}] [{level}] {message}\n";
    }

    /// <summary>The line of a record stamped in Unix seconds; its time prints in UTC.</summary>
    public static string ToLogLine(long time, string tag, LogLevel level, string message) =>
        ToLogLine(DateTimeExtensions.FromUnixTimestamp(time), tag, level, message);

    public override string ToString() => ToLogLine(Time, Tag, Level, Message);

    private static DateTime ParseTime(string text)
    {
        var utc = text.EndsWith(UtcMark, StringComparison.Ordinal);
        var local = utc ? text[..^UtcMark.Length] : text;
        try
        {
            var parsed = DateTime.Parse(local, CultureInfo.CurrentCulture, DateTimeStyles.AllowWhiteSpaces);
            return DateTime.SpecifyKind(parsed, utc ? DateTimeKind.Utc : DateTimeKind.Local);
        }
        catch (FormatException e)
        {
            throw new FormatException($"Can't parse {text} as DateTime", e);
        }
    }

    // Names are matched exactly (no case folding, no "Debug, Info" flag sums); any whole number is
    // read back as the number a writer printed for a value outside the enumeration.
    private static LogLevel ParseLevel(string text)
    {
        if (Enum.GetNames<LogLevel>().Contains(text, StringComparer.Ordinal)) return Enum.Parse<LogLevel>(text);
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number)) return (LogLevel)number;
        throw new FormatException($"Can't parse {text} as LogLevel",
            new ArgumentException($"\"{text}\" is neither a name nor a number of {nameof(LogLevel)}.", "value"));
    }
}
