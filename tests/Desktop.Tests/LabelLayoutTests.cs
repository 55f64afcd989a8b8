/*
 * Checks when a label's cached layout may be reused and what a fresh one holds. Make computes
 * lines, size and advances for a label, a box and a scale; Fits then says whether that result
 * still holds for the values given. The measuring functions are simple arithmetic, so expected
 * widths can be worked out without a font.
 */
using Engine;
using Morlisk.Desktop.Render;

namespace Desktop.Tests;

public sealed class LabelLayoutTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so each gets its own current world,
    /// disposed afterwards.
    /// </summary>
    private readonly World _world = new World().MakeCurrent();
    public void Dispose() => _world.Dispose();

    // Every character is as wide as the size, and a run is followed by a tenth of the size.
    private static float Measure(string text, float size) => text.Length * size;

    private static float Spacing(float size) => size / 10;

    private Label NewLabel(string text)
    {
        var label = new SceneObject(_world, "label").AddComponent<Label>();
        label.Text = text;
        label.FontSize = 10;
        return label;
    }

    /// <summary>
    /// Each row differs from the layout made at 100 by 40, scale 1, in one respect: either the
    /// action alters the label or one of the three numbers differs. A new label property that
    /// shapes the layout needs a row here.
    /// </summary>
    public static TheoryData<string, Action<Label>, float, float, float> Changes => new()
    {
        { "the text", l => l.Text = "other words", 100, 40, 1 },
        { "the box's width", _ => { }, 60, 40, 1 },
        { "the box's height", _ => { }, 100, 10, 1 },
        { "the scale", _ => { }, 100, 40, 2 },
        { "the font size", l => l.FontSize = 12, 100, 40, 1 },
        { "wrapping", l => l.WordWrap = false, 100, 40, 1 },
        { "shrinking to fit", l => l.AutoSize = true, 100, 40, 1 },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_layout_is_kept_while_nothing_changes_and_made_again_when_anything_that_shapes_it_does(
        string what, Action<Label> change, float boxW, float boxH, float unit)
    {
        var label = NewLabel("open the chest now");
        var layout = new LabelLayout();
        layout.Make(label, 100, 40, 1, Measure, Spacing);
        // Without this check the test would also pass if Fits always said false.
        Assert.True(layout.Fits(label, 100, 40, 1));

        change(label);

        Assert.False(layout.Fits(label, boxW, boxH, unit), what);
    }

    [Fact]
    public void A_layout_shrinks_an_auto_sized_label_to_fit_and_keeps_one_advance_per_run()
    {
        var label = NewLabel("Level <color=#00ff00>complete</color>");
        label.AutoSize = true;
        label.MaxFontSize = 20;
        label.MinFontSize = 5;
        label.WordWrap = false;
        var layout = new LabelLayout();

        layout.Make(label, 100, 40, 1, Measure, Spacing);

        Assert.Single(layout.Lines);
        // Tags take no width, so 14 characters must fit in 100, with half a unit of tolerance: the
        // size ends near 7.1, between the limits 5 and 20.
        Assert.True(layout.Size * "Level complete".Length <= 100.5f, $"size {layout.Size}");
        Assert.Equal(layout.Lines.Sum(l => l.Runs.Count), layout.Advances.Count);
        // The first run's advance is its 6 characters plus the spacing after it, 6.1 times the
        // size.
        Assert.Equal("Level ".Length * layout.Size + layout.Size / 10, layout.Advances[0], 3);
        Assert.True(layout.Fits(label, 100, 40, 1));
    }
}
