/*
 * Checks how TextLayout.Wrap breaks text into lines and splits coloured runs. A made-up measure of
 * 10 units a character replaces a real font, so the expected breaks can be counted by hand.
 */
using Engine;
using Morlisk.Desktop.Render;

namespace Desktop.Tests;

public sealed class TextLayoutTests
{
    // Every character is 10 units wide.
    private static float Measure(string s) => s.Length * 10;

    private static List<string> Lines(string text, float width, bool wrap = true) =>
        TextLayout.Wrap([new TextRun(text, null)], width, wrap, Measure).Select(l => l.Text).ToList();

    /// <summary>
    /// At width 90, "open the" takes 80 and fits, but with " chest" it would take 140, so the last
    /// word moves down. A word wider than the line, such as "unbreakable" at 110 against 50, is
    /// kept whole, and empty text still gives one empty line.
    /// </summary>
    [Theory]
    [InlineData("open the chest", 200, new[] { "open the chest" })]
    [InlineData("open the chest", 90, new[] { "open the", "chest" })]
    [InlineData("open the chest", 50, new[] { "open", "the", "chest" })]
    [InlineData("unbreakable word", 50, new[] { "unbreakable", "word" })]
    [InlineData("two\nlines", 500, new[] { "two", "lines" })]
    [InlineData("", 100, new[] { "" })]
    public void Lines_break_at_spaces_and_newlines_to_fit_the_width(string text, float width, string[] expected)
    {
        Assert.Equal(expected, Lines(text, width));
    }

    [Fact]
    public void Without_wrapping_a_long_line_stays_whole()
    {
        Assert.Equal(["open the chest"], Lines("open the chest", 30, wrap: false));
    }

    [Fact]
    public void Colours_of_runs_survive_a_break_inside_a_run()
    {
        var green = new Color(0, 1, 0);
        var lines = TextLayout.Wrap([new TextRun("Level ", null), new TextRun("complete now", green)], 150, true, Measure);
        Assert.Equal(2, lines.Count);
        Assert.Equal([new TextRun("Level ", null), new TextRun("complete", green)], lines[0].Runs);
        Assert.Equal([new TextRun("now", green)], lines[1].Runs);
        // "Level complete" has 14 characters, so 140; " now" would make 180 against a limit of
        // 150. The space at the break belongs to neither line.
        Assert.Equal(140, lines[0].Width);
    }
}
