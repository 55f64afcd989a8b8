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
            if (text[i] == '<' && TryReadTag(text, i, out var tag, out var end))
            {
                if (ApplyTag(tag, colours, out var changesColour))
                {
                    if (changesColour) Flush();
                    i = end;
                    continue;
                }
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
        if (inner.Length == 0 || inner.Contains('<')) return false;
        tag = inner.Trim();
        end = close + 1;
        return true;
    }

    // True when the tag is markup (and so not drawn); changesColour when it opens or closes a colour.
    private static bool ApplyTag(string tag, Stack<Color> colours, out bool changesColour)
    {
        changesColour = false;
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            if (colours.Count == 0) return true;
            changesColour = true;
            return true;
        }
        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            var value = tag[6..].Trim().Trim('"', '\'');
            if (!TryParseColor(value, out var c)) return false;
            changesColour = true;
            colours.Push(c);
            return true;
        }
        if (tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase)) return true;
        return DroppedTags.Contains(tag, StringComparer.OrdinalIgnoreCase);
    }
}
