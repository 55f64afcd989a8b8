using System.Text;

namespace Engine;

/// <summary>
/// Reads the small markup log and UI texts use: <c>&lt;color=NAME&gt;</c> or <c>&lt;color=#RRGGBB[AA]&gt;</c>
/// up to <c>&lt;/color&gt;</c> (nestable), while <c>&lt;b&gt;</c>, <c>&lt;i&gt;</c>, <c>&lt;u&gt;</c>,
/// <c>&lt;size=..&gt;</c> and their ends are dropped. Anything else that looks like a tag, and an
/// unknown colour, is kept as plain text, so a stray "&lt;" never loses characters.
/// </summary>
public static class RichText
{
    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.White,
        ["black"] = Color.Black,
        ["red"] = new(1f, 0.2f, 0.2f),
        ["green"] = new(0.25f, 0.85f, 0.3f),
        ["blue"] = new(0.25f, 0.5f, 1f),
        ["yellow"] = new(1f, 0.9f, 0.2f),
        ["orange"] = new(1f, 0.6f, 0.1f),
        ["cyan"] = new(0.2f, 0.9f, 0.95f),
        ["magenta"] = new(1f, 0.3f, 0.9f),
        ["purple"] = new(0.6f, 0.3f, 0.9f),
        ["grey"] = Color.Gray,
        ["gray"] = Color.Gray,
        ["brown"] = new(0.6f, 0.4f, 0.2f),
        ["lime"] = new(0.6f, 1f, 0.2f),
    };

    private static readonly string[] DroppedTags = ["b", "/b", "i", "/i", "u", "/u", "/size"];

    public static IReadOnlyList<TextRun> Parse(string? text)
    {
        var runs = new List<TextRun>();
        if (string.IsNullOrEmpty(text)) return runs;
        var colours = new Stack<Color>();
        var current = new StringBuilder();
        var i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<' && TryReadTag(text, i, out var tag, out var end) && IsMarkup(tag, out var colour))
            {
                // The text so far takes the colour in force before this tag.
                if (colour != ColourChange.None) Flush();
                if (colour == ColourChange.Open) colours.Push(ParseColourTag(tag));
                else if (colour == ColourChange.Close && colours.Count > 0) colours.Pop();
                i = end;
                continue;
            }
            current.Append(text[i]);
            i++;
        }
        Flush();
        return runs;

        void Flush()
        {
            if (current.Length == 0) return;
            runs.Add(new TextRun(current.ToString(), colours.Count > 0 ? colours.Peek() : null));
            current.Clear();
        }
    }

    /// <summary>The text without its markup.</summary>
    public static string Strip(string? text) => string.Concat(Parse(text).Select(r => r.Text));

    public static bool TryParseColor(string name, out Color color)
    {
        if (name.StartsWith('#')) return Color.TryParseHex(name, out color);
        return Named.TryGetValue(name, out color);
    }

    private static bool TryReadTag(string text, int start, out string tag, out int end)
    {
        var close = text.IndexOf('>', start + 1);
        tag = "";
        end = 0;
        if (close < 0) return false;
        var inner = text.Substring(start + 1, close - start - 1);
        if (inner.Length == 0 || char.IsWhiteSpace(inner[0]) || inner.Contains('<')) return false;
        tag = inner.TrimEnd();
        end = close + 1;
        return true;
    }

    private enum ColourChange { None, Open, Close }

    // True when the tag is markup (and so not drawn), with what it does to the colour.
    private static bool IsMarkup(string tag, out ColourChange change)
    {
        change = ColourChange.None;
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            change = ColourChange.Close;
            return true;
        }
        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            if (!TryParseColor(ColourValue(tag), out _)) return false;
            change = ColourChange.Open;
            return true;
        }
        if (tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase)) return true;
        return DroppedTags.Contains(tag, StringComparer.OrdinalIgnoreCase);
    }

    private static string ColourValue(string tag) => tag[6..].Trim().Trim('"', '\'');

    private static Color ParseColourTag(string tag)
    {
        TryParseColor(ColourValue(tag), out var c);
        return c;
    }
}
