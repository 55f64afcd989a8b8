using Engine;

namespace Morlisk.Drawing;

/// <summary>
/// Breaks coloured text into lines that fit a width, given how wide a string is at the font size
/// in use. Lines break at spaces and at newlines; a word wider than the whole width keeps a line
/// of its own rather than being cut.
/// </summary>
public static class TextLayout
{
    /// <summary>A line as runs of one colour each (null: the element's own colour).</summary>
    public readonly record struct Line(IReadOnlyList<TextRun> Runs, float Width)
    {
        public string Text => string.Concat(Runs.Select(r => r.Text));
    }

    public static List<Line> Wrap(IReadOnlyList<TextRun> runs, float maxWidth, bool wrap, Func<string, float> measure)
    {
        // Characters with their colour, so a break can fall inside a run.
        var chars = new List<(char C, Color? Colour)>();
        foreach (var r in runs)
        {
            foreach (var c in r.Text) chars.Add((c, r.Color));
        }
        var lines = new List<Line>();
        var start = 0;
        while (start <= chars.Count)
        {
            var end = start;
            while (end < chars.Count && chars[end].C != '\n') end++;
            BreakParagraph(chars, start, end, maxWidth, wrap, measure, lines);
            start = end + 1;
        }
        return lines;
    }

    private static void BreakParagraph(List<(char C, Color? Colour)> chars, int from, int to, float maxWidth, bool wrap, Func<string, float> measure, List<Line> lines)
    {
        var lineStart = from;
        while (true)
        {
            var lineEnd = to;
            if (wrap && maxWidth > 0 && Width(chars, lineStart, to, measure) > maxWidth)
            {
                // The last space that still lets the line fit; else the first space after the word.
                var best = -1;
                for (var i = lineStart + 1; i < to; i++)
                {
                    if (chars[i].C != ' ') continue;
                    if (Width(chars, lineStart, i, measure) <= maxWidth) best = i;
                    else
                    {
                        if (best < 0) best = i;
                        break;
                    }
                }
                if (best > 0) lineEnd = best;
            }
            lines.Add(Make(chars, lineStart, lineEnd, measure));
            if (lineEnd >= to) return;
            lineStart = lineEnd + 1;
            while (lineStart < to && chars[lineStart].C == ' ') lineStart++;
        }
    }

    private static float Width(List<(char C, Color? Colour)> chars, int from, int to, Func<string, float> measure) =>
        to <= from ? 0 : measure(new string(chars.GetRange(from, to - from).Select(c => c.C).ToArray()));

    private static Line Make(List<(char C, Color? Colour)> chars, int from, int to, Func<string, float> measure)
    {
        var runs = new List<TextRun>();
        var i = from;
        while (i < to)
        {
            var colour = chars[i].Colour;
            var j = i;
            while (j < to && chars[j].Colour == colour) j++;
            runs.Add(new TextRun(new string(chars.GetRange(i, j - i).Select(c => c.C).ToArray()), colour));
            i = j;
        }
        return new Line(runs, Width(chars, from, to, measure));
    }
}
