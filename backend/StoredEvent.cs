namespace Morlisk.Backend;

/// <summary>
/// One analytics event as received: its own object's members as JSON (not the request body it came in),
/// and the few members the page counts by.
/// </summary>
public sealed record StoredEvent(DateTime ReceivedUtc, string Type, string? Uid, string? SessionId, string? UserStatus, string? Reason,
    string? Level, string Parameters)
{
    /// <summary>The client's id of this event: a resent copy with the same id is stored once.</summary>
    public string? EventId { get; init; }

    /// <summary>The player's registration day (UTC, yyyy-MM-dd), from the event's registration time.</summary>
    public string? RegistrationDay { get; init; }

    /// <summary>A typing-results event's figures; null members were not sent.</summary>
    public TypingFigures? Typing { get; init; }
}

/// <summary>What a level's typing-results event tells: the level, its accuracy (percent), letters a minute and seconds played.</summary>
public sealed record TypingFigures(long Level, long? Accuracy, long? LettersPerMinute, long? Seconds);
