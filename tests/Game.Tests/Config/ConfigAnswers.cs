/*
 * Wraps record documents into one answer for the config reader, with each document kept as a JSON
 * string inside the outer JSON. The constants are small sample documents to pass to Answer.
 */
using Newtonsoft.Json;

/// <summary>Builds configuration answers in the server's form: record documents carried as strings.</summary>
internal static class ConfigAnswers
{
    public static string Answer(params (string Ident, string Document)[] entries)
    {
        var data = new Dictionary<string, object>();
        // The index in the key keeps entries apart when the same ident is passed twice, where a
        // plain ident would overwrite the first.
        for (var i = 0; i < entries.Length; i++)
            data[$"{entries[i].Ident}_{i}"] = new { ident = entries[i].Ident, projectIdent = "Morlisk", data = entries[i].Document };
        return JsonConvert.SerializeObject(new { data });
    }

    public const string Levels = """{"levels":[{"startEnemiesCount":1,"enemies":[{"count":2,"type":0,"nameLength":3}]}]}""";
    public const string Enemy = """{"crawlerSpeed":0.5,"walkerSpeed":1,"runnerSpeed":2}""";
    public const string Chests = """{"MinCoins":10,"MaxCoins":20,"GiveSkinInOpenedChestNumber":5}""";
}
