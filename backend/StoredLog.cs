namespace Morlisk.Backend;

/// <summary>One remote log: the query's keys, the three header lines, the message and its trace.</summary>
public sealed record StoredLog(DateTime ReceivedUtc, string? Project, string? Type, string? Uid, string Query, string? Build, string? Platform,
    string? LogType, string Message, string Trace, string Body);
