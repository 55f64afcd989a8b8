/*
 * Checks how text markup turns into plain text and coloured runs, first on the parser alone and
 * then through the label and world text components. The parser tests call static methods and need
 * no world, while the component tests each build a world and dispose it when they end. Nothing is
 * shared between tests, and no frame is stepped, so results must be ready as soon as a property is
 * set.
 */
namespace Engine.Tests.Presentation;

public sealed class TextTests
{
    /// <summary>
    /// An unknown colour name keeps both its tags, while a stray closing tag is dropped and leaves
    /// the two spaces around it.
    /// </summary>
    public static TheoryData<string, string> Stripped => new()
    {
        { "Level <color=green>complete</color>", "Level complete" },
        { "<b>Bold</b> and <i>it</i><size=40>big</size>", "Bold and itbig" },
        { "a < b > c", "a < b > c" },
        { "<color=notacolour>x</color>", "<color=notacolour>x" },
        { "unclosed <color=red>tail", "unclosed tail" },
        { "stray </color> end", "stray  end" },
        { "<tag>", "<tag>" },
        { "", "" },
    };

    [Theory]
    [MemberData(nameof(Stripped))]
    public void Markup_is_dropped_and_anything_that_is_not_markup_is_kept(string text, string plain) =>
        Assert.Equal(plain, RichText.Strip(text));

    [Fact]
    public void Colour_tags_become_coloured_runs_that_nest()
    {
        // The inner close returns to the enclosing colour, so d is red like b, and e has none
        // again.
        var runs = RichText.Parse("a<color=#ff0000>b<color=green>c</color>d</color>e");
        Assert.Equal(["a", "b", "c", "d", "e"], runs.Select(r => r.Text));
        Assert.Null(runs[0].Color);
        Assert.Equal(new Color(1, 0, 0), runs[1].Color);
        Assert.Equal(runs[1].Color, runs[3].Color);
        Assert.NotEqual(runs[1].Color, runs[2].Color);
        Assert.Null(runs[4].Color);
    }

    [Fact]
    public void A_label_parses_its_text_unless_rich_text_is_off()
    {
        using var world = new World();
        var label = new SceneObject(world, "l").AddComponent<Label>();
        label.Text = "Level <color=green>complete</color>";
        Assert.Equal("Level complete", label.PlainText);
        // The two runs are "Level " and "complete".
        Assert.Equal(2, label.Runs.Count);
        label.RichText = false;
        Assert.Equal(label.Text, label.PlainText);
        label.Text = null!;
        Assert.Equal("", label.PlainText);
    }

    [Fact]
    public void World_text_keeps_a_colour_per_letter_and_falls_back_to_its_own()
    {
        using var world = new World();
        var text = new SceneObject(world, "t").AddComponent<WorldText>();
        text.Text = "zed";
        text.Color = Color.White;
        text.SetLetterColor(1, Color.Red);
        Assert.Equal([Color.White, Color.Red, Color.White], Enumerable.Range(0, 3).Select(text.LetterColor));
        Assert.Throws<ArgumentOutOfRangeException>(() => text.SetLetterColor(3, Color.Red));
        // Letter colours survive a text change; index 5, which was never set, falls back to the
        // text's own white.
        text.Text = "zombie";
        Assert.Equal(Color.Red, text.LetterColor(1));
        Assert.Equal(Color.White, text.LetterColor(5));
    }
}
