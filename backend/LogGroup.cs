/*
 * Holds a count for one log type and type, either possibly null, with the last trace and time.
 */
namespace Morlisk.Backend;

public sealed record LogGroup(string? LogType, string? Type, int Count, string LastTrace, DateTime LastReceivedUtc);
