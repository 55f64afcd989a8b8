using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Morlisk.Backend;

/// <summary>
/// The page's editor of the configuration file: a level entry's zombies (start count, and each group's
/// count, type and name length) and the zombies' speeds. An edit is checked by the game's own checks on
/// the whole answer it would make; one the game would refuse leaves the file as it is. A saved edit keeps
/// the file before it beside it, and is served to the game at its next refresh.
/// </summary>
public sealed class ConfigEditor(string path)
{
    private static readonly string[] SpeedNames = ["crawlerSpeed", "walkerSpeed", "runnerSpeed"];

    private readonly object _gate = new();

    /// <summary>The level entries and speeds the file holds now, or false with why it cannot be read.</summary>
    public bool TryRead(out JsonObject view, out string error)
    {
        view = new JsonObject();
        if (!TryLoad(out var root, out error)) return false;
        var levels = Record(root, "levels", out _)?["levels"] as JsonArray;
        var speeds = Record(root, "enemy", out _);
        var entries = new JsonArray();
        if (levels != null)
        {
            for (var i = 0; i < levels.Count; i++)
            {
                var level = levels[i] as JsonObject;
                var groups = new JsonArray();
                foreach (var g in level?["enemies"] as JsonArray ?? [])
                    groups.Add(new JsonObject { ["count"] = Int(g?["count"]), ["type"] = Int(g?["type"]), ["nameLength"] = Int(g?["nameLength"]) });
                entries.Add(new JsonObject { ["entry"] = i, ["startEnemiesCount"] = Int(level?["startEnemiesCount"]), ["enemies"] = groups });
            }
        }
        var speedView = new JsonObject();
        foreach (var name in SpeedNames) speedView[name] = speeds?[name]?.DeepClone();
        view["levels"] = entries;
        view["speeds"] = speedView;
        view["types"] = new JsonArray(Enum.GetNames<EnemyType>().Select(n => (JsonNode)n).ToArray());
        return true;
    }

    /// <summary>
    /// Applies <paramref name="edit"/> ({"entry", "startEnemiesCount", "enemies": [{"count", "type", "nameLength"}], "speeds": {...}}).
    /// False with the reasons (the game's own messages) when refused; the file is then unchanged.
    /// </summary>
    public bool TryEdit(string edit, out List<string> problems)
    {
        lock (_gate)
        {
            problems = [];
            if (!TryLoad(out var root, out var error))
            {
                problems.Add(error);
                return false;
            }
            if (!TryApply(root, edit, problems)) return false;
            var answer = root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
            if (!ConfigAnswerFile.TryReadText(answer, path, out var served, out error))
            {
                problems.Add(error);
                return false;
            }
            problems = ConfigChecks.FindInAnswer(served);
            if (problems.Count > 0) return false;
            Save(answer);
            return true;
        }
    }

    private static bool TryApply(JsonObject root, string edit, List<string> problems)
    {
        JsonObject change;
        try
        {
            change = JsonNode.Parse(edit) as JsonObject ?? throw new JsonException("the edit is not an object");
        }
        catch (JsonException e)
        {
            problems.Add("the edit is not JSON: " + e.Message);
            return false;
        }
        var levelsRecord = Record(root, "levels", out var writeLevels);
        if (change["entry"] != null)
        {
            if (levelsRecord?["levels"] is not JsonArray levels)
            {
                problems.Add("the configuration has no levels record to edit");
                return false;
            }
            if (!TryInt(change["entry"], out var entry) || entry < 0 || entry >= levels.Count)
            {
                problems.Add($"there is no level entry {change["entry"]?.ToJsonString()}; the entries are 0 to {levels.Count - 1}");
                return false;
            }
            if (levels[entry] is not JsonObject level)
            {
                level = new JsonObject();
                levels[entry] = level;
            }
            if (change["startEnemiesCount"] is { } start)
            {
                if (!TryInt(start, out var n)) return Refuse(problems, "the start zombies are not a whole number");
                level["startEnemiesCount"] = n;
            }
            if (change["enemies"] is JsonArray groups)
            {
                var written = new JsonArray();
                foreach (var g in groups)
                {
                    if (g is not JsonObject group || !TryInt(group["count"], out var count) || !TryInt(group["type"], out var type)
                        || !TryInt(group["nameLength"], out var length))
                        return Refuse(problems, "a zombie group needs a whole count, type and name length");
                    written.Add(new JsonObject { ["count"] = count, ["type"] = type, ["nameLength"] = length });
                }
                level["enemies"] = written;
            }
            writeLevels!(levelsRecord);
        }
        if (change["speeds"] is JsonObject speeds)
        {
            var enemy = Record(root, "enemy", out var writeEnemy);
            if (enemy == null) return Refuse(problems, "the configuration has no enemy record to edit");
            foreach (var name in SpeedNames)
            {
                if (speeds[name] is not { } value) continue;
                if (value.GetValueKind() != JsonValueKind.Number) return Refuse(problems, $"{name} is not a number");
                enemy[name] = value.GetValue<double>();
            }
            writeEnemy!(enemy);
        }
        return true;
    }

    private static bool Refuse(List<string> problems, string problem)
    {
        problems.Add(problem);
        return false;
    }

    /// <summary>A record's document by its ident, and how to write it back in the form it was found (text or object).</summary>
    private static JsonObject? Record(JsonObject root, string ident, out Action<JsonObject>? write)
    {
        write = null;
        if (root["data"] is not JsonObject data) return null;
        foreach (var (_, entry) in data)
        {
            if (entry is not JsonObject record || record["ident"]?.GetValueKind() != JsonValueKind.String || (string?)record["ident"] != ident) continue;
            var document = record["data"];
            if (document is JsonObject inline)
            {
                write = _ => { };
                return inline;
            }
            if (document?.GetValueKind() == JsonValueKind.String)
            {
                JsonObject? parsed;
                try
                {
                    parsed = JsonNode.Parse((string)document!) as JsonObject;
                }
                catch (JsonException)
                {
                    return null;
                }
                if (parsed == null) return null;
                write = changed => record["data"] = changed.ToJsonString();
                return parsed;
            }
        }
        return null;
    }

    private bool TryLoad(out JsonObject root, out string error)
    {
        root = new JsonObject();
        if (!ConfigAnswerFile.TryRead(path, out _, out error)) return false;
        root = (JsonObject)JsonNode.Parse(File.ReadAllText(path))!;
        return true;
    }

    /// <summary>The new text beside, then the old one kept under its time, then the new one in its place.</summary>
    private void Save(string answer)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        var temp = path + ".saving";
        File.WriteAllText(temp, answer);
        File.Copy(path, $"{path}.{stamp}.previous", overwrite: false);
        File.Move(temp, path, overwrite: true);
    }

    private static long? Int(JsonNode? node) => TryInt(node, out var n) ? n : null;

    private static bool TryInt(JsonNode? node, out int value)
    {
        value = 0;
        if (node == null || node.GetValueKind() != JsonValueKind.Number) return false;
        var d = node.GetValue<double>();
        if (d != Math.Floor(d) || d < int.MinValue || d > int.MaxValue) return false;
        value = (int)d;
        return true;
    }
}
