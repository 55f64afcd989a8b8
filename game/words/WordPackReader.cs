using System.Text;

/// <summary>What reading a word file gave: a pack, or the reason there is none, and the line that says so.</summary>
public sealed record WordPackReading(WordPack? Pack, string Line, int Read, int TooShort, int TooLong, int NotLetters, int Duplicates)
{
    public bool Ok => Pack != null;

    public int Skipped => TooShort + TooLong + NotLetters;
}

/// <summary>
/// Reads a word file: UTF-8 text, an optional header of "# key: value" lines (name, language, layout),
/// then words, one a line or free text; anything between words that is not a letter splits them.
/// Words are composed and lower-cased by the pack's language; words of other lengths or with
/// characters outside the language's alphabet are skipped and counted, repeats dropped.
/// </summary>
public static class WordPackReader
{
    public const long MaxBytes = 5 * 1024 * 1024;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Reads the file at <paramref name="path"/>; a file it cannot open is refused like a broken one.</summary>
    public static WordPackReading ReadFile(string path, string id)
    {
        ArgumentNullException.ThrowIfNull(path);
        var label = Path.GetFileName(path);
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return Refused($"{label}: no such file");
            // Checked before reading, so a huge file is never loaded.
            if (info.Length > MaxBytes) return Refused($"{label}: larger than 5 MB, not read");
            using var stream = info.OpenRead();
            var bytes = new byte[Math.Min(info.Length, MaxBytes + 1)];
            var n = stream.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false);
            if (n > MaxBytes || stream.ReadByte() >= 0) return Refused($"{label}: larger than 5 MB, not read");
            return Read(bytes.AsSpan(0, n), id, Path.GetFileNameWithoutExtension(path), label);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return Refused($"{label}: cannot be read ({e.Message})");
        }
    }

    /// <param name="defaultName">The pack's name when the header gives none.</param>
    /// <param name="label">How the refusal lines name the file.</param>
    public static WordPackReading Read(ReadOnlySpan<byte> bytes, string id, string defaultName, string label)
    {
        if (bytes.Length == 0) return Refused($"{label}: empty, no words");
        if (bytes.Length > MaxBytes) return Refused($"{label}: larger than 5 MB, not read");
        if (bytes.IndexOf((byte)0) >= 0) return Refused($"{label}: not a text file");
        string text;
        try
        {
            text = StrictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            return Refused($"{label}: not UTF-8 text (save it as UTF-8)");
        }
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        return ReadText(text, id, defaultName, label);
    }

    public static WordPackReading ReadText(string text, string id, string defaultName, string label)
    {
        var lines = text.Split('\n');
        string? name = null, language = null;
        KeyLayout? layout = null;
        var body = 0;
        for (; body < lines.Length; body++)
        {
            var line = lines[body].Trim();
            if (line.Length == 0) continue;
            if (line[0] != '#') break;
            var colon = line.IndexOf(':');
            if (colon < 0) continue;
            var key = line[1..colon].Trim().ToLowerInvariant();
            var value = line[(colon + 1)..].Trim();
            if (key == "name" && value.Length > 0) name = value;
            else if (key == "language" && value.Length > 0) language = value;
            else if (key == "layout" && KeyLayouts.TryParse(value, out var l)) layout = l;
        }
        var culture = WordText.CultureOf(language);
        var letters = Alphabet.LettersOf(language).ToHashSet();
        var words = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        int tooShort = 0, tooLong = 0, notLetters = 0, duplicates = 0;
        for (var i = body; i < lines.Length; i++)
        {
            foreach (var token in Tokens(lines[i]))
            {
                var word = WordText.Normalize(token, culture);
                if (!word.All(letters.Contains)) notLetters++;
                else if (word.Length < WordPack.MinLetters) tooShort++;
                else if (word.Length > WordPack.MaxLetters) tooLong++;
                else if (!seen.Add(word)) duplicates++;
                else words.Add(word);
            }
        }
        var summary = Summary(words.Count, tooShort, tooLong, notLetters, duplicates);
        if (words.Count == 0)
        {
            var why = tooShort + tooLong + notLetters == 0 ? $"{label}: empty, no words" : $"{label}: no usable word ({summary})";
            return new WordPackReading(null, why, 0, tooShort, tooLong, notLetters, duplicates);
        }
        var pack = new WordPack(id, name ?? defaultName, language, layout, words);
        return new WordPackReading(pack, summary, words.Count, tooShort, tooLong, notLetters, duplicates);
    }

    /// <summary>"412 words read, 9 skipped: too long 4, not letters 5", with the dropped repeats when there were any.</summary>
    public static string Summary(int read, int tooShort, int tooLong, int notLetters, int duplicates)
    {
        var sb = new StringBuilder($"{read} words read");
        var skipped = tooShort + tooLong + notLetters;
        if (skipped > 0)
        {
            var reasons = new List<string>();
            if (tooShort > 0) reasons.Add($"too short {tooShort}");
            if (tooLong > 0) reasons.Add($"too long {tooLong}");
            if (notLetters > 0) reasons.Add($"not letters {notLetters}");
            sb.Append($", {skipped} skipped: ").Append(string.Join(", ", reasons));
        }
        if (duplicates > 0) sb.Append($", {duplicates} repeated");
        return sb.ToString();
    }

    // White space parts words; punctuation at a word's ends is the sentence's, not the word's.
    private static IEnumerable<string> Tokens(string line)
    {
        foreach (var part in line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            var token = part.Trim(TrimmedEnds);
            if (token.Length > 0) yield return token;
        }
    }

    private static readonly char[] TrimmedEnds = ".,;:!?\"'()[]{}«»„“”‚‘’¿¡…-–—*/".ToCharArray();

    private static WordPackReading Refused(string line) => new(null, line, 0, 0, 0, 0, 0);
}
