namespace Morlisk.Backend;

/// <summary>One analytics event as received: its object's members as JSON, and the whole request body.</summary>
public sealed record StoredEvent(DateTime ReceivedUtc, string Type, string? Uid, string? SessionId, string? UserStatus, string? Reason,
    string? Level, string Parameters, string Body);
