using System.Runtime.Serialization;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Converters;

namespace Norrow.Wendry.Logging;

/// <summary>A level per tag, stored as an indented JSON object of tag to level name.</summary>
public class SerializableLogLevelsProvider : ILogLevelsProvider
{
    private static readonly Encoding Utf8 = new UTF8Encoding(false);

    private Dictionary<string, LogLevel> _levels = new();

    private readonly JsonSerializer _serializer = JsonSerializer.Create(new JsonSerializerSettings
    {
        Formatting = Formatting.Indented,
        Converters = { new StringEnumConverter() },
    });

    public byte[] GetData()
    {
        try
        {
            using var text = new StringWriter();
            _serializer.Serialize(text, _levels);
            return Utf8.GetBytes(text.ToString());
        }
        catch (Exception)
        {
            throw new SerializationException("Serialization failed");
        }
    }

    /// <summary>Replaces the whole map; JSON null empties it. On a failure the old map stays.</summary>
    public void SetData(byte[] data)
    {
        Dictionary<string, LogLevel>? read;
        try
        {
            using var text = new StringReader(Utf8.GetString(data));
            using var reader = new JsonTextReader(text);
            if (!reader.Read()) throw new JsonReaderException("No JSON at all.");
            read = _serializer.Deserialize<Dictionary<string, LogLevel>>(reader);
            // Anything after the object means the bytes are not one JSON document.
            if (reader.Read()) throw new JsonReaderException("Trailing content.");
        }
        catch (Exception)
        {
            throw new SerializationException("Deserialization failed");
        }
        _levels = read ?? new Dictionary<string, LogLevel>();
    }

    public bool HasLogLevel(string tag) => _levels.ContainsKey(tag);

    /// <summary>The stored level, or <see cref="LogLevel.Info"/> for a tag never set.</summary>
    public LogLevel GetLogLevel(string tag) => _levels.TryGetValue(tag, out var level) ? level : LogLevel.Info;

    public void SetLogLevel(string tag, LogLevel level) => _levels[tag] = level;

    public IEnumerable<string> GetTags() => _levels.Keys.ToArray();

    public override string ToString()
    {
        var text = new StringBuilder();
        foreach (var (tag, level) in _levels) text.AppendFormat("TAG: {0,30}, LEVEL: {1,10}\n", tag, level);
        return text.ToString();
    }
}
