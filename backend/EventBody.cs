using System.Globalization;
using System.Text.Json;

namespace Morlisk.Backend;

/// <summary>An analytics request body: a JSON array of event objects, each with a non-empty "type".</summary>
public static class EventBody
{
    /// <summary>The type of the game's own event with a level's typing results.</summary>
    public const string TypingType = "typing_results";

    /// <summary>The events of <paramref name="body"/>, or false with the reason it is refused.</summary>
    public static bool TryParse(string body, DateTime receivedUtc, out List<StoredEvent> events, out string error)
    {
        events = [];
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(body);
        }
        catch (JsonException e)
        {
            error = "the body is not JSON: " + e.Message;
            return false;
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Array || root.GetArrayLength() == 0)
            {
                error = "the body is not an array of events";
                return false;
            }
            try
            {
                foreach (var item in root.EnumerateArray())
                {
                    if (item.ValueKind != JsonValueKind.Object)
                    {
                        error = "an event is not an object";
                        return false;
                    }
                    var type = Text(item, "type");
                    if (string.IsNullOrEmpty(type))
                    {
                        error = "an event has no \"type\"";
                        return false;
                    }
                    events.Add(Read(item, type, receivedUtc));
                }
            }
            catch (InvalidOperationException)
            {
                // An escaped lone surrogate ("\ud800") is valid JSON but no text.
                error = "an event holds a string that is not valid text";
                return false;
            }
        }
        error = "";
        return true;
    }

    private static StoredEvent Read(JsonElement item, string type, DateTime receivedUtc)
    {
        var uid = Text(item, "uid");
        var registered = Number(item, "regdate") is { } seconds and >= 0 and < 253402300800
            ? DateTimeOffset.FromUnixTimeSeconds(seconds).UtcDateTime.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)
            : null;
        TypingFigures? typing = null;
        if (type == TypingType && Number(item, "level") is { } level and >= 0 and <= int.MaxValue)
            typing = new TypingFigures(level, Number(item, "accuracy/ui8"), Number(item, "letters_per_minute/ui16"), Number(item, "seconds/ui32"));
        return new StoredEvent(receivedUtc, type, uid, Text(item, "session_id/ui64"), Text(item, "user_status/pd8"),
            Text(item, "reason/td16"), Text(item, "total_playing_levels_completed/ui32"), item.GetRawText())
        {
            EventId = Id(item), RegistrationDay = registered, Typing = typing,
        };
    }

    /// <summary>The event's own id, under "event_id" with whatever postfix it travels with.</summary>
    private static string? Id(JsonElement item)
    {
        foreach (var member in item.EnumerateObject())
            if (member.Name == "event_id" || member.Name.StartsWith("event_id/", StringComparison.Ordinal))
                return member.Value.ValueKind is JsonValueKind.String or JsonValueKind.Number ? Text(item, member.Name) : null;
        return null;
    }

    private static long? Number(JsonElement item, string name) =>
        long.TryParse(Text(item, name), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) ? value : null;

    /// <summary>A member's text: a string as it is, a number as written (resent events carry numbers as text).</summary>
    private static string? Text(JsonElement item, string name) =>
        item.TryGetProperty(name, out var value)
            ? value.ValueKind switch
            {
                JsonValueKind.String => value.GetString(),
                JsonValueKind.Number => value.GetRawText(),
                _ => null,
            }
            : null;
}
