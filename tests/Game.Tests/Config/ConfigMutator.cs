/*
 * Damages a configuration answer in one to three random steps, drawing each choice from the
 * caller's Random, so an equal seed and input give an equal result. An answer is a JSON object
 * whose "data" maps keys to entries, and an entry's own "data" is a string holding a second JSON
 * document. Structural edits parse both layers, change the inner document through a delegate and
 * serialise outwards again; text edits change characters in one layer. Each step works on the
 * result of the one before, so an early text edit can leave text that later structural edits
 * return unchanged.
 */
using System.Text;
using System.Text.Json.Nodes;

/// <summary>
/// Seeded mutations of a configuration answer: hostile values put in place of any value of a record
/// document, entries removed or repeated, and characters changed inside a document or in the answer.
/// </summary>
internal static class ConfigMutator
{
    /// <summary>
    /// Factories rather than ready nodes, because a JsonNode can have only one parent and a shared
    /// one would throw when placed in a second document.
    /// </summary>
    private static readonly Func<JsonNode?>[] HostileValues =
    [
        () => null, () => 0, () => -1, () => 1, () => 2, () => 3, () => 17, () => 250, () => int.MaxValue, () => int.MinValue,
        () => 2_000_000_000, () => 1e30, () => -1e30, () => 0.0001, () => -0.5, () => 3.5, () => "NaN", () => "Infinity",
        () => "-Infinity", () => "", () => "q", () => "ab", () => "ABC", () => "zö", () => "a b", () => "\ud83d", () => new string('z', 300),
        () => true, () => new JsonArray(), () => new JsonObject(), () => new JsonArray(1, 2), () => "ZombieRunner", () => "99",
    ];

    private const string Noise = "{}[]\",:\\0123456789-.eE nulltrue";

    public static string Mutate(string answer, Random random)
    {
        // The upper bound is exclusive, so this gives 1, 2 or 3 edits.
        var edits = random.Next(1, 4);
        for (var i = 0; i < edits; i++)
        {
            // Of the ten draws, 0-4 replace a value, 5-6 remove or repeat one, 7-8 edit the inner
            // text and 9 edits the outer text.
            var kind = random.Next(10);
            answer = kind switch
            {
                < 5 => EditDocument(answer, random, ReplaceValue),
                < 7 => EditDocument(answer, random, RemoveOrRepeat),
                < 9 => EditDocumentText(answer, random),
                _ => EditText(answer, random, 1 + random.Next(3)),
            };
        }
        return answer;
    }

    private static string EditDocument(string answer, Random random, Action<JsonNode, Random> edit)
    {
        JsonNode root;
        try
        {
            root = JsonNode.Parse(answer)!;
        }
        catch (Exception)
        {
            return answer;
        }
        if (root["data"] is not JsonObject data || data.Count == 0) return answer;
        var entry = data.ElementAt(random.Next(data.Count)).Value;
        if (entry?["data"] is not JsonValue text || !text.TryGetValue<string>(out var documentText)) return answer;
        JsonNode? document;
        try
        {
            document = JsonNode.Parse(documentText);
        }
        catch (Exception)
        {
            return answer;
        }
        if (document == null) return answer;
        edit(document, random);
        // The edit changed the parsed copy only, so it has to be written back as a string, which
        // the outer serialisation then escapes again.
        entry["data"] = document.ToJsonString();
        return root.ToJsonString();
    }

    private static void ReplaceValue(JsonNode document, Random random)
    {
        // Listed in full first, so the count is known for an even draw and the walk is over before
        // the tree changes.
        var places = Places(document).ToList();
        if (places.Count == 0) return;
        var (parent, key, index) = places[random.Next(places.Count)];
        var value = HostileValues[random.Next(HostileValues.Length)]();
        // The parent's type tells which half of the place is filled: the key for an object, the
        // index for an array.
        if (parent is JsonObject o) o[key!] = value;
        else ((JsonArray)parent)[index] = value;
    }

    private static void RemoveOrRepeat(JsonNode document, Random random)
    {
        var places = Places(document).ToList();
        if (places.Count == 0) return;
        var (parent, key, index) = places[random.Next(places.Count)];
        if (parent is JsonObject o)
        {
            // An object holds a key once, so its entry can only be removed; repeating is left to
            // arrays.
            o.Remove(key!);
            return;
        }
        var array = (JsonArray)parent;
        // Otherwise 1 to 39 copies go to the end, which keeps index valid; a draw of 2 turns three
        // elements into five. Cloning is needed because a node has one parent.
        if (random.Next(2) == 0) array.RemoveAt(index);
        else
            for (var n = random.Next(1, 40); n > 0; n--) array.Add(array[index]?.DeepClone());
    }

    /// <summary>Every place that holds a value: (object, key, -) or (array, -, index).</summary>
    private static IEnumerable<(JsonNode Parent, string? Key, int Index)> Places(JsonNode node)
    {
        // For {"a":[5]} this yields (object, "a", -1), then (array, null, 0). The root is no place
        // itself, so a bare number or string yields nothing.
        if (node is JsonObject o)
        {
            foreach (var (key, child) in o.ToList())
            {
                yield return (o, key, -1);
                if (child != null) foreach (var place in Places(child)) yield return place;
            }
        }
        else if (node is JsonArray a)
        {
            for (var i = 0; i < a.Count; i++)
            {
                yield return (a, null, i);
                if (a[i] is { } child) foreach (var place in Places(child)) yield return place;
            }
        }
    }

    private static string EditDocumentText(string answer, Random random)
    {
        JsonNode root;
        try
        {
            root = JsonNode.Parse(answer)!;
        }
        catch (Exception)
        {
            // Unlike EditDocument, an unreadable answer still gets one character edit here.
            return EditText(answer, random, 1);
        }
        if (root["data"] is not JsonObject data || data.Count == 0) return answer;
        var entry = data.ElementAt(random.Next(data.Count)).Value;
        if (entry?["data"] is not JsonValue text || !text.TryGetValue<string>(out var documentText)) return answer;
        // The inner text need not stay valid JSON, but the outer answer does, since the string is
        // escaped when written.
        entry["data"] = EditText(documentText, random, 1 + random.Next(3));
        return root.ToJsonString();
    }

    private static string EditText(string text, Random random, int edits)
    {
        var builder = new StringBuilder(text);
        for (var i = 0; i < edits; i++)
        {
            // The position may equal the length, so an insertion can append. For "ab" and position
            // 2, a removal fails its guard, falls to the default and changes nothing.
            var at = random.Next(builder.Length + 1);
            switch (random.Next(3))
            {
                case 0:
                    builder.Insert(at, Noise[random.Next(Noise.Length)]);
                    break;
                case 1 when at < builder.Length:
                    builder.Remove(at, 1);
                    break;
                default:
                    if (at < builder.Length) builder[at] = Noise[random.Next(Noise.Length)];
                    break;
            }
        }
        return builder.ToString();
    }
}
