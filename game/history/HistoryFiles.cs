/*
 * Carries the play history to disk and back. Export writes a CSV for reading elsewhere and, beside
 * it, a JSON document with plays, days and key counts. Import takes such a JSON through checks of
 * size, encoding, shape, format name and version, then validates each play and day. Only when all
 * of that passes does it call the history's Merge, so a refusal leaves the history as it was.
 * Problems with the file come back as an Imported with Ok false and a message, not as an
 * exception.
 */
using System.Globalization;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

/// <summary>
/// The history taken away and brought back: a CSV of the plays (one a line, accuracy as a percentage)
/// and beside it a JSON of everything, key counts included. Only that JSON imports, and an import adds
/// nothing it already holds; a file that is too big, not ours or holds impossible values changes nothing.
/// </summary>
public static class HistoryFiles
{
    public const string Format = "morlisk-history";
    /// <summary>
    /// Import accepts exactly this number, so raising it makes exports written under the old number
    /// refused.
    /// </summary>
    public const int Version = 1;
    public const long MaxImportBytes = 20L * 1024 * 1024;

    /// <summary>
    /// Column names in the order Csv appends its cells; change both together or values land under
    /// the wrong heading.
    /// </summary>
    public const string CsvHeader = "time_utc,level,round,outcome,pack,layout,accuracy_percent,letters_per_minute,longest_run,words,letters,wrong_letters,seconds";

    public sealed record Exported(string CsvPath, string JsonPath, int Plays);

    public sealed record Imported(bool Ok, string Message, int Added);

    private static readonly JsonSerializerSettings WriteSettings = new() { Formatting = Formatting.Indented };

    /// <summary>
    /// Used for writing only. Import looks up "format", "version", "plays" and "days" by these same
    /// names in the parsed JSON, so a renamed property must be renamed there too.
    /// </summary>
    private sealed class Document
    {
        [JsonProperty("format")] public string Format = HistoryFiles.Format;
        [JsonProperty("version")] public int Version = HistoryFiles.Version;
        [JsonProperty("exported")] public string Exported = "";
        [JsonProperty("plays")] public List<PlayRecord> Plays = new();
        [JsonProperty("days")] public List<PlayDay> Days = new();
        /// <summary>
        /// Written out but not read by Import, which leaves the key map alone.
        /// </summary>
        [JsonProperty("keys")] public object? Keys;
    }

    /// <summary>The JSON written beside <paramref name="csvPath"/>: the same name ending in .json.</summary>
    public static string JsonPathFor(string csvPath)
    {
        var json = Path.ChangeExtension(csvPath, ".json");
        // A path already ending in .json would give the same name for both files, and the JSON
        // would replace the CSV; "plays.json" therefore gets "plays.json.json".
        return string.Equals(Path.GetFullPath(json), Path.GetFullPath(csvPath), StringComparison.Ordinal) ? csvPath + ".json" : json;
    }

    /// <summary>Writes both files (each whole or not at all); <paramref name="keys"/> is the key map, stored as it is.</summary>
    public static Exported Export(string csvPath, PlayHistoryModel history, object? keys, DateTime utcNow)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(csvPath);
        ArgumentNullException.ThrowIfNull(history);
        csvPath = Path.GetFullPath(csvPath);
        var jsonPath = JsonPathFor(csvPath);
        var document = new Document
        {
            Exported = utcNow.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture),
            Plays = history.Plays, Days = history.Days, Keys = keys,
        };
        WriteWhole(csvPath, Csv(history.Plays));
        WriteWhole(jsonPath, JsonConvert.SerializeObject(document, WriteSettings));
        return new Exported(csvPath, jsonPath, history.Plays.Count);
    }

    public static string Csv(IEnumerable<PlayRecord> plays)
    {
        var b = new StringBuilder(CsvHeader).Append('\n');
        foreach (var p in plays)
        {
            // Accuracy is held as a fraction and written as a percentage: 0.9525 becomes 95.25.
            b.Append(p.Utc.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture)).Append(',')
                .Append(Num(p.Level)).Append(',').Append(Num(p.Round)).Append(',').Append(Cell(p.Outcome)).Append(',')
                .Append(Cell(p.Pack)).Append(',').Append(Cell(p.Layout)).Append(',')
                .Append(Num(Math.Round(p.Accuracy * 100, 4))).Append(',').Append(Num(Math.Round(p.LettersPerMinute, 4))).Append(',')
                .Append(Num(p.LongestRun)).Append(',').Append(Num(p.Words)).Append(',').Append(Num(p.Letters)).Append(',')
                .Append(Num(p.WrongLetters)).Append(',').Append(Num(Math.Round(p.Seconds, 3))).Append('\n');
        }
        return b.ToString();
    }

    /// <summary>Merges the export at <paramref name="path"/> into <paramref name="history"/>, or refuses it whole with a line saying why.</summary>
    public static Imported Import(string path, PlayHistoryModel history, DateTime utcNow)
    {
        ArgumentNullException.ThrowIfNull(history);
        string text;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return Refused($"{path} does not exist.");
            // Checked before reading, so an oversized file is never loaded into memory. A file of
            // exactly the limit passes.
            if (info.Length > MaxImportBytes) return Refused($"{path} is {info.Length / (1024 * 1024)} MB; an export of the history is at most {MaxImportBytes / (1024 * 1024)} MB.");
            // The strict decoder throws on invalid UTF-8 instead of putting in replacement
            // characters; the catch below turns that into a refusal.
            text = File.ReadAllText(path, new UTF8Encoding(false, true));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or DecoderFallbackException)
        {
            return Refused($"{path} cannot be read: {e.Message}");
        }
        List<PlayRecord> plays;
        List<PlayDay> days;
        try
        {
            // Nesting deeper than 16 throws and is refused below. Date-like strings stay plain
            // strings instead of becoming date tokens.
            using var reader = new JsonTextReader(new StringReader(text)) { MaxDepth = 16, DateParseHandling = DateParseHandling.None };
            // The second Read must find nothing: text after the closing brace means the file is
            // not a single object.
            if (JToken.ReadFrom(reader) is not JObject root || reader.Read())
                return Refused($"{path} is not an export of the Morlisk history (not one JSON object).");
            if ((string?)root["format"] != Format)
                return Refused($"{path} is not an export of the Morlisk history (its format is not \"{Format}\").");
            // The type is tested before the cast, because a cast alone would also accept "1" or
            // 1.0.
            if (root["version"]?.Type != JTokenType.Integer || (int)root["version"]! != Version)
                return Refused($"{path} is an export of version {root["version"]}; this game reads version {Version}.");
            var serializer = JsonSerializer.Create(new JsonSerializerSettings { MissingMemberHandling = MissingMemberHandling.Ignore });
            // Both a missing list and an explicit JSON null count as empty.
            plays = (root["plays"] ?? new JArray()).ToObject<List<PlayRecord>>(serializer) ?? new List<PlayRecord>();
            days = (root["days"] ?? new JArray()).ToObject<List<PlayDay>>(serializer) ?? new List<PlayDay>();
        }
        catch (Exception e) when (e is JsonException or InvalidCastException or FormatException or OverflowException or ArgumentException)
        {
            return Refused($"{path} is not an export of the Morlisk history: {e.Message}");
        }
        // A day of slack for clocks and time zones; more is a wrong date, not a play.
        var latest = new DateTimeOffset(utcNow.ToUniversalTime()).AddDays(1).ToUnixTimeMilliseconds();
        for (var i = 0; i < plays.Count; i++)
        {
            var problem = plays[i] == null ? "no values" : plays[i].Problem(latest);
            if (problem != null) return Refused($"{path}: play {i + 1} has {problem}; nothing was imported.");
        }
        for (var i = 0; i < days.Count; i++)
        {
            // Problem wants a day number, so the millisecond limit is divided down: 864,000,005 ms
            // gives day 10.
            var problem = days[i] == null ? "no values" : days[i].Problem(Math.DivRem(latest, PlayDay.MillisecondsADay).Quotient);
            if (problem != null) return Refused($"{path}: day {i + 1} has {problem}; nothing was imported.");
        }
        // First change to the history; everything that can refuse the file stands above. Of 12
        // plays with 5 added, the message reports 7 already there.
        var added = history.Merge(plays, days);
        return new Imported(true, $"Imported {added} new {(added == 1 ? "play" : "plays")} from {path} ({plays.Count - added} already there).", added);
    }

    private static Imported Refused(string line) => new(false, "Not imported: " + line, 0);

    private static void WriteWhole(string path, string text)
    {
        // The text goes to a neighbouring file first and replaces the target only once complete,
        // so a failed write leaves the earlier file intact. A leftover .tmp is overwritten next
        // time.
        var temp = path + ".tmp";
        File.WriteAllText(temp, text, new UTF8Encoding(false));
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>
    /// The invariant culture keeps the decimal point a point; a decimal comma would split the CSV
    /// cell in two.
    /// </summary>
    private static string Num(double v) => v.ToString("0.####", CultureInfo.InvariantCulture);

    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Quotes a cell only when it holds a separator, quote or line break, doubling inner quotes:
    /// a"b becomes "a""b".
    /// </summary>
    private static string Cell(string s) =>
        s.IndexOfAny([',', '"', '\n', '\r']) < 0 ? s : "\"" + s.Replace("\"", "\"\"") + "\"";
}
