using System.Globalization;
using Engine;
using Newtonsoft.Json;

/// <summary>
/// Stores a local date-time as ISO 8601 with the offset of the engine's time zone and a fraction without
/// trailing zeros ("2026-03-01T12:30:05.25+02:00"), and reads such a text back as local time in that
/// zone. The engine's zone may differ from the machine's, which the JSON writer's own local form would use.
/// </summary>
internal sealed class LocalDateTimeConverter : JsonConverter<DateTime>
{
    private const string LocalPattern = "yyyy'-'MM'-'dd'T'HH':'mm':'ss.FFFFFFF";

    public override void WriteJson(JsonWriter writer, DateTime value, JsonSerializer serializer)
    {
        var zone = World.Current.WallClock.Zone;
        var local = value.Kind switch
        {
            DateTimeKind.Utc => TimeZoneInfo.ConvertTimeFromUtc(value, zone),
            DateTimeKind.Local => TimeZoneInfo.ConvertTime(value, zone),
            _ => value,
        };
        var offset = zone.GetUtcOffset(DateTime.SpecifyKind(local, DateTimeKind.Unspecified));
        var sign = offset < TimeSpan.Zero ? "-" : "+";
        var text = local.ToString(LocalPattern, CultureInfo.InvariantCulture) + sign + offset.Duration().ToString("hh':'mm", CultureInfo.InvariantCulture);
        writer.WriteValue(text);
    }

    public override DateTime ReadJson(JsonReader reader, Type objectType, DateTime existingValue, bool hasExistingValue,
        JsonSerializer serializer)
    {
        if (reader.TokenType != JsonToken.String || reader.Value is not string text)
            throw new JsonSerializationException($"Expected a date-time text, found {reader.TokenType}.");
        var zone = World.Current.WallClock.Zone;
        if (!DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var parsed))
            throw new JsonSerializationException($"\"{text}\" is not a date-time.");
        // A text without an offset is already local to the zone.
        if (parsed.Kind == DateTimeKind.Unspecified) return parsed;
        var instant = DateTimeOffset.Parse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind).UtcDateTime;
        var local = TimeZoneInfo.ConvertTimeFromUtc(instant, zone);
        return zone.Equals(TimeZoneInfo.Local) ? DateTime.SpecifyKind(local, DateTimeKind.Local) : local;
    }
}
