using System.Text.Json;

namespace Morlisk.Backend;

/// <summary>An analytics request body: a JSON array of event objects, each with a non-empty "type".</summary>
public static class EventBody
{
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
                events.Add(new StoredEvent(receivedUtc, type, Text(item, "uid"), Text(item, "session_id/ui64"), Text(item, "user_status/pd8"),
                    Text(item, "reason/td16"), Text(item, "total_playing_levels_completed/ui32"), item.GetRawText(), body, Text(item, "event_id/s")));
            }
        }
        error = "";
        return true;
    }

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
