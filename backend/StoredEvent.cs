namespace Morlisk.Backend;

/// <summary>One analytics event as received: its object's members as JSON, the whole request body, and the id the client gave it.</summary>
public sealed record StoredEvent(DateTime ReceivedUtc, string Type, string? Uid, string? SessionId, string? UserStatus, string? Reason,
    string? Level, string Parameters, string Body, string? EventId = null);
