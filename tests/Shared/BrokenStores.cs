using System.Text;
using System.Text.Json.Nodes;

namespace TestSupport;

/// <summary>
/// Stored files that once broke the game at every start: configuration answers that read as JSON but
/// cannot be played, and preference files that do not read. Made from the shipped answer, so each case
/// differs from a good one by the one fault it names. Shared by the game and window tests.
/// </summary>
public static class BrokenStores
{
    /// <summary>(name, the record at fault, answer) for each unplayable configuration.</summary>
    public static IEnumerable<(string Name, string Ident, string Answer)> Configs(string shippedAnswer)
    {
        yield return ("a null level entry", "levels", Edit(shippedAnswer, "levels", d => d["levels"]!.AsArray()[0] = null));
        yield return ("a null spawn", "levels", Edit(shippedAnswer, "levels", d => Spawns(d)[0] = null));
        yield return ("zombie type 99", "levels", Edit(shippedAnswer, "levels", d => Spawns(d)[0]!["type"] = 99));
        yield return ("a count of 2,000,000,000", "levels", Edit(shippedAnswer, "levels", d => Spawns(d)[0]!["count"] = 2_000_000_000));
        yield return ("10,000 zombies", "levels", Edit(shippedAnswer, "levels", d => Spawns(d)[0]!["count"] = 10_000));
        yield return ("a name length of 1", "levels", Edit(shippedAnswer, "levels", d => Spawns(d)[0]!["nameLength"] = 1));
        yield return ("2,000,000,000 start zombies", "levels", Edit(shippedAnswer, "levels", d => FirstLevel(d)["startEnemiesCount"] = 2_000_000_000));
        yield return ("an empty level list", "levels", Edit(shippedAnswer, "levels", d => d["levels"] = new JsonArray()));
        yield return ("a name of 10,000 letters", "enemy_names", Edit(shippedAnswer, "enemy_names", d => d["names"]!.AsArray().Add(new string('q', 10_000))));
        yield return ("names not on the keyboard", "enemy_names", Edit(shippedAnswer, "enemy_names", d =>
        {
            var names = d["names"]!.AsArray();
            for (var i = 0; i < names.Count; i++) names[i] = names[i]!.GetValue<string>().ToUpperInvariant();
        }));
        yield return ("a null name", "enemy_names", Edit(shippedAnswer, "enemy_names", d => d["names"]!.AsArray()[0] = null));
        yield return ("a negative speed", "enemy", Edit(shippedAnswer, "enemy", d => d["walkerSpeed"] = -1.0));
        yield return ("a NaN speed", "enemy", Edit(shippedAnswer, "enemy", d => d["walkerSpeed"] = "NaN"));
        yield return ("a zero speed", "enemy", Edit(shippedAnswer, "enemy", d => d["crawlerSpeed"] = 0));
        yield return ("a null gift box", "periodicGift", Edit(shippedAnswer, "periodicGift", d => d["GiftBoxs"]!.AsArray()[0] = null));
        yield return ("a null skin", "skins", Edit(shippedAnswer, "skins", d => d["Skins"]!.AsArray()[0] = null));
    }

    /// <summary>(name, bytes) for each preference file that does not read.</summary>
    public static IEnumerable<(string Name, byte[] Bytes)> PrefsFiles()
    {
        yield return ("an escaped lone surrogate", Utf8("""{"format":1,"text":{"CoinsModel":"\ud83d"},"int":{}}"""));
        yield return ("an empty file", []);
        yield return ("cut off half-way", Utf8("""{"format":1,"text":{"CoinsModel":"{\"Coins"""));
        yield return ("not UTF-8", [0x7B, 0xFF, 0xFE, 0x7D]);
        yield return ("a JSON array", Utf8("[1,2,3]"));
        yield return ("an unknown format", Utf8("""{"format":99,"text":{}}"""));
        yield return ("an integer too big", Utf8("""{"format":1,"int":{"x":99999999999}}"""));
        yield return ("nested too deep", Utf8("""{"format":1,"text":""" + new string('[', 5000) + "}"));
    }

    private static JsonArray Spawns(JsonNode levels) => FirstLevel(levels)["enemies"]!.AsArray();

    // The level a new player plays first: number 1 picks entry 1.
    private static JsonNode FirstLevel(JsonNode levels) => levels["levels"]!.AsArray()[1]!;

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>The answer with the document of <paramref name="ident"/> changed by <paramref name="edit"/>.</summary>
    public static string Edit(string answer, string ident, Action<JsonNode> edit)
    {
        var root = JsonNode.Parse(answer)!;
        foreach (var (_, entry) in root["data"]!.AsObject())
        {
            if (entry!["ident"]!.GetValue<string>() != ident) continue;
            var document = JsonNode.Parse(entry["data"]!.GetValue<string>())!;
            edit(document);
            entry["data"] = document.ToJsonString();
        }
        return root.ToJsonString();
    }
}
