/*
 * Wraps text, parameters or an exception in a LogEntry and passes it to IYarrowManager.Send, whose
 * task is returned as it is. The exception and crash shortcuts share GetLogFromException for the
 * body and differ only in the type they set. A null exception therefore throws before anything is
 * sent.
 */
using System.Text;
using Norrow.Wendry.TesselTasks;

namespace Norrow.Wendry.Yarrow;

/// <summary>Shortcuts that build the entry.</summary>
public static class YarrowManagerExtensions
{
    public static ITesselTask Send(this IYarrowManager yarrow, string log) => yarrow.Send(new LogEntry(log));

    public static ITesselTask Send(this IYarrowManager yarrow, string log, KeyValuePair<string, string>[] pairs) =>
        yarrow.Send(new LogEntry(log, pairs));

    public static ITesselTask Send(this IYarrowManager yarrow, string log, IReadOnlyDictionary<string, string> map) =>
        yarrow.Send(new LogEntry(log, map));

    /// <summary>
    /// With two strings the type comes first and the body second, while in the one-string shortcut
    /// the only string is the body.
    /// </summary>
    public static ITesselTask Send(this IYarrowManager yarrow, string logType, string log) =>
        yarrow.Send(new LogEntry(logType, log));

    public static ITesselTask Send(this IYarrowManager yarrow, string logType, string log, KeyValuePair<string, string>[] pairs) =>
        yarrow.Send(new LogEntry(logType, log, pairs));

    public static ITesselTask Send(this IYarrowManager yarrow, string logType, string log, IReadOnlyDictionary<string, string> map) =>
        yarrow.Send(new LogEntry(logType, log, map));

    public static ITesselTask SendException(this IYarrowManager yarrow, Exception error) =>
        yarrow.Send(new LogEntry(YarrowConsts.ExceptionLogType, GetLogFromException(error)));

    public static ITesselTask SendException(this IYarrowManager yarrow, Exception error, KeyValuePair<string, string>[] pairs) =>
        yarrow.Send(new LogEntry(YarrowConsts.ExceptionLogType, GetLogFromException(error), pairs));

    public static ITesselTask SendException(this IYarrowManager yarrow, Exception error, IReadOnlyDictionary<string, string> map) =>
        yarrow.Send(new LogEntry(YarrowConsts.ExceptionLogType, GetLogFromException(error), map));

    public static ITesselTask SendCrash(this IYarrowManager yarrow, Exception error) =>
        yarrow.Send(new LogEntry(YarrowConsts.CrashLogType, GetLogFromException(error)));

    public static ITesselTask SendCrash(this IYarrowManager yarrow, Exception error, KeyValuePair<string, string>[] pairs) =>
        yarrow.Send(new LogEntry(YarrowConsts.CrashLogType, GetLogFromException(error), pairs));

    public static ITesselTask SendCrash(this IYarrowManager yarrow, Exception error, IReadOnlyDictionary<string, string> map) =>
        yarrow.Send(new LogEntry(YarrowConsts.CrashLogType, GetLogFromException(error), map));

    /// <summary>The class name, the message and the stack trace on the lines after.</summary>
    public static string GetLogFromException(Exception error)
    {
        ArgumentNullException.ThrowIfNull(error);
        // An InvalidOperationException with the message "Boom" starts as
        // "InvalidOperationException: Boom " with the trailing space. The name has no namespace,
        // and inner exceptions are not added.
        var text = new StringBuilder(error.GetType().Name).Append(": ").Append(error.Message).Append(' ');
        var trace = error.StackTrace;
        // An exception that was never thrown has no stack trace; the text then says so on a line
        // of its own.
        if (trace == null) return text.Append("\nStackTrace is null").ToString();
        // Splits into at most two pieces, the second holding the rest: "a\nb\nc" gives "a" and
        // "b\nc". Each gets a line feed in front, so all the trace's lines are kept.
        foreach (var piece in trace.Split('\n', 2)) text.Append('\n').Append(piece);
        return text.ToString();
    }
}
