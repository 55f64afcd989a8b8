using System.Globalization;
using System.Text.RegularExpressions;
using Norrow.Wendry.Utils;

namespace Norrow.Wendry.Logging;

/// <summary>
/// One log record and its line form "[time] [tag] [level] message\n". The time is written as
/// "yyyy-MM-dd HH:mm:ss" and a level number with plain digits, whatever the culture, so a line always
/// reads back; a UTC time carries a " UTC" mark so the parser reads back the same instant whatever the
/// device's zone, and an unmarked time is the device's local time. Lines of older builds, written in
/// the culture's general form, still read. A "]" or "\" in a tag is written with a "\" before it.
/// </summary>
public sealed partial class LogRecord
{
    private const int _charSize = 2;
    private const int _intSize = 4;
    private const int _longSize = 8;
    private const string UtcMark = " UTC";
    private const string TimeFormat = "yyyy'-'MM'-'dd HH':'mm':'ss";

    // Anchored at the start of the text (not of every line), so refusing a long text without a header
    // is one attempt, linear in its length. The tag may be empty and may hold escaped characters.
    // Generated when built, as the console log's markup is.
    [GeneratedRegex(@"\A\[(?<time>[^\]]+)\] \[(?<tag>(?:[^\]\\]|\\.)*)\] \[(?<level>[^\]]+)\] ", RegexOptions.Singleline)]
    private static partial Regex Header();

    private static readonly Regex _headerExpression = Header();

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
        Tag = UnescapeTag(tag.Value);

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
        var time = dateTime.ToString(TimeFormat, CultureInfo.InvariantCulture);
        if (dateTime.Kind == DateTimeKind.Utc) time += UtcMark;
        var levelText = Enum.IsDefined(level) ? level.ToString() : ((int)level).ToString(CultureInfo.InvariantCulture);
        return $"[{time}] [{EscapeTag(tag)}] [{levelText}] {message}\n";
    }

    private static string EscapeTag(string? tag)
    {
        if (string.IsNullOrEmpty(tag)) return "";
        if (tag.AsSpan().IndexOfAny('\\', ']') < 0) return tag;
        return tag.Replace("\\", "\\\\").Replace("]", "\\]");
    }

    // Only the two escapes a writer makes; any other backslash (an older line's) stays as it is.
    private static string UnescapeTag(string text)
    {
        if (!text.Contains('\\')) return text;
        var tag = new System.Text.StringBuilder(text.Length);
        for (var i = 0; i < text.Length; i++)
        {
            if (text[i] == '\\' && i + 1 < text.Length && text[i + 1] is '\\' or ']') i++;
            tag.Append(text[i]);
        }
        return tag.ToString();
    }

    /// <summary>The line of a record stamped in Unix seconds; its time prints in UTC.</summary>
    public static string ToLogLine(long time, string tag, LogLevel level, string message) =>
        ToLogLine(DateTimeExtensions.FromUnixTimestamp(time), tag, level, message);

    public override string ToString() => ToLogLine(Time, Tag, Level, Message);

    private static DateTime ParseTime(string text)
    {
        var utc = text.EndsWith(UtcMark, StringComparison.Ordinal);
        var local = utc ? text[..^UtcMark.Length] : text;
        var kind = utc ? DateTimeKind.Utc : DateTimeKind.Local;
        if (DateTime.TryParseExact(local, TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var exact))
            return DateTime.SpecifyKind(exact, kind);
        try
        {
            // A line of an older build: the culture's general form.
            var parsed = DateTime.Parse(local, CultureInfo.CurrentCulture, DateTimeStyles.AllowWhiteSpaces);
            return DateTime.SpecifyKind(parsed, kind);
        }
        catch (Exception e) when (e is FormatException or ArgumentException)
        {
            throw new FormatException($"Can't parse {text} as DateTime", e);
        }
    }

    // Names are matched exactly (no case folding, no "Debug, Info" flag sums); any whole number is
    // read back as the number a writer printed for a value outside the enumeration.
    private static LogLevel ParseLevel(string text)
    {
        if (Enum.GetNames<LogLevel>().Contains(text, StringComparer.Ordinal)) return Enum.Parse<LogLevel>(text);
        // An older build may have written a culture's minus sign (U+2212) before a number.
        var digits = text.Replace('\u2212', '-');
        if (int.TryParse(digits, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number)) return (LogLevel)number;
        throw new FormatException($"Can't parse {text} as LogLevel",
            new ArgumentException($"\"{text}\" is neither a name nor a number of {nameof(LogLevel)}.", "value"));
    }
}
