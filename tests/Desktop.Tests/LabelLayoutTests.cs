/*
 * Checks when a LabelLayout may be reused and what it holds once made. Each test builds a label in
 * the test's own world, calls Make with a box, a unit and the two measuring functions below, then
 * either asks Fits about a box or reads the lines, size and advances. Those functions stand in for
 * a font, so widths can be worked out by hand. Fits does more than answer: after it accepts a box,
 * Factor holds the scale from the box the layout was made for.
 */
using Engine;
using Morlisk.Desktop.Render;

namespace Desktop.Tests;

public sealed class LabelLayoutTests : IDisposable
{
    private readonly World _world = new World().MakeCurrent();
    public void Dispose() => _world.Dispose();

    // Every character is as wide as the size, and a run is followed by a tenth of the size.
    private static float Measure(string text, float size) => text.Length * size;

    private static float Spacing(float size) => size / 10;

    private Label NewLabel(string text)
    {
        // At size 10 a character measures 10, so the 18 characters of "open the chest now" come to
        // 180 and cannot stay on one line in a box 100 wide.
        var label = new SceneObject(_world, "label").AddComponent<Label>();
        label.Text = text;
        label.FontSize = 10;
        return label;
    }

    /// <summary>
    /// Each row changes one thing against Make's 100, 40 and 1: either the label, through the
    /// action, or one of the numbers handed to Fits. The last two rows count on a new label
    /// wrapping and not auto-sizing, as NewLabel sets neither.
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
        // Without this check, a Fits that refused everything would pass the test.
        Assert.True(layout.Fits(label, 100, 40, 1));

        change(label);

        Assert.False(layout.Fits(label, boxW, boxH, unit), what);
    }

    [Fact]
    public void A_box_scaled_as_a_whole_keeps_the_layout_at_that_factor_and_draws_it_as_a_new_one_would()
    {
        var label = NewLabel("open the chest now");
        label.AutoSize = true;
        label.MaxFontSize = 20;
        label.MinFontSize = 5;
        var layout = new LabelLayout();
        layout.Make(label, 100, 40, 1, Measure, Spacing);

        // A pressed key's punch: box and unit 1.13 times as large.
        Assert.True(layout.Fits(label, 113, 45.2f, 1.13f));
        // Read after Fits, which sets it: 113 / 100 and 45.2 / 40 are both 1.13.
        Assert.Equal(1.13f, layout.Factor, 4);
        var fresh = new LabelLayout();
        fresh.Make(label, 113, 45.2f, 1.13f, Measure, Spacing);
        Assert.Equal(fresh.Size, layout.Size, 3);
        Assert.Equal(fresh.Lines.Select(l => l.Text), layout.Lines.Select(l => l.Text));
        // Size already includes the factor, but the advances stay as Make measured them, so
        // whoever draws must multiply them.
        Assert.Equal(fresh.Advances, layout.Advances.Select(a => a * layout.Factor), new FloatNear(1e-3f));

        // Only one side grown is a new box, and back at its own box the factor is 1 again.
        Assert.False(layout.Fits(label, 113, 40, 1.13f));
        Assert.True(layout.Fits(label, 100, 40, 1));
        Assert.Equal(1f, layout.Factor);
    }

    private sealed class FloatNear(float tolerance) : IEqualityComparer<float>
    {
        /// <summary>
        /// The tolerance is relative above 1 and absolute below: with 1e-3, 50 may be off by 0.05
        /// and 0.5 by 0.001.
        /// </summary>
        public bool Equals(float a, float b) => Math.Abs(a - b) <= tolerance * Math.Max(1, Math.Abs(a));
        /// <summary>
        /// Near values count as equal, so they must share a hash code; a constant ensures that.
        /// </summary>
        public int GetHashCode(float f) => 0;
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
        // The tags take no width: 14 visible characters in 100 give a size of about 7.14, between
        // the limits 5 and 20.
        Assert.True(layout.Size * "Level complete".Length <= 100.5f, $"size {layout.Size}");
        Assert.Equal(layout.Lines.Sum(l => l.Runs.Count), layout.Advances.Count);
        // The first run is "Level " with its space, and spacing is added once per run, not per
        // character: at size 7 that is 42 + 0.7.
        Assert.Equal("Level ".Length * layout.Size + layout.Size / 10, layout.Advances[0], 3);
        Assert.True(layout.Fits(label, 100, 40, 1));
    }

    // One-run texts take a shorter way than wrapping; what they lay out must be what wrapping lays out.
    [Theory]
    [InlineData("1 250", 100, true, false)]
    [InlineData("12", 5, true, false)]
    [InlineData("open the chest now", 100, true, false)]
    [InlineData("open the chest", 60, false, false)]
    [InlineData("two\nlines", 100, true, false)]
    [InlineData("ends in a space ", 100, true, false)]
    [InlineData("shrinks to fit", 100, true, true)]
    [InlineData("x", 0, true, false)]
    public void A_one_run_text_is_laid_out_as_wrapping_would(string text, float boxW, bool wrap, bool autoSize)
    {
        // At size 10 neither "12" in a box of 5 nor "x" in a box of 0 has room for even one
        // character.
        var label = NewLabel(text);
        (label.WordWrap, label.AutoSize, label.MaxFontSize, label.MinFontSize) = (wrap, autoSize, 20, 5);
        var layout = new LabelLayout();

        layout.Make(label, boxW, 40, 1, Measure, Spacing);

        // Wrapping is measured at the size the layout settled on, so the auto-sized case compares
        // line breaks and widths, not the choice of size.
        var wrapped = TextLayout.Wrap([new TextRun(text, null)], boxW, wrap, t => Measure(t, layout.Size));
        Assert.Equal(wrapped.Select(l => (l.Text, l.Width)), layout.Lines.Select(l => (l.Text, l.Width)));
        // Spacing belongs to the advances only; the line widths compared above come from Measure
        // alone.
        Assert.Equal(wrapped.SelectMany(l => l.Runs).Select(r => Measure(r.Text, layout.Size) + Spacing(layout.Size)), layout.Advances);
    }
}
