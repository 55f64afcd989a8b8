using System.Text.Json;
using System.Text.Json.Nodes;

namespace Morlisk.Backend;

/// <summary>
/// The configuration answer the backend serves, read from the maker's file at every request so an edit
/// is served at once. An entry's "data" may be written as the record itself (an object) instead of the
/// record's text; it is turned into text, as the game expects. A file whose entries are all text is
/// served byte for byte.
/// </summary>
public static class ConfigAnswerFile
{
    public static bool TryRead(string path, out string answer, out string error)
    {
        answer = "";
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"the configuration file {path} cannot be read: {e.Message}";
            return false;
        }
        return TryReadText(text, path, out answer, out error);
    }

    /// <summary>The answer a file holding <paramref name="text"/> would serve.</summary>
    public static bool TryReadText(string text, string path, out string answer, out string error)
    {
        answer = "";
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(text);
        }
        catch (JsonException e)
        {
            error = $"the configuration file {path} is not JSON: {e.Message}";
            return false;
        }
        if (root is not JsonObject rootObject || rootObject["data"] is not JsonObject data)
        {
            error = $"the configuration file {path} has no \"data\" object";
            return false;
        }
        var changed = false;
        foreach (var (key, entry) in data.ToList())
        {
            if (entry is not JsonObject record)
            {
                error = $"the configuration file's entry \"{key}\" is not an object";
                return false;
            }
            if (record["data"] is JsonObject or JsonArray)
            {
                record["data"] = record["data"]!.ToJsonString();
                changed = true;
            }
        }
        answer = changed ? root.ToJsonString() : text;
        error = "";
        return true;
    }
}
