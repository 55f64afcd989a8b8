using Engine;
using Morlisk.Desktop.Render;

namespace Desktop.Tests;

public sealed class NineSliceTests
{
    private static readonly SpriteBorder Border = new(16, 8, 16, 24);

    [Fact]
    public void Borders_keep_their_size_and_only_the_middle_stretches()
    {
        // The 16 pixel side borders become 32 of 320 units, a tenth; the bottom 8 become 16 of 160
        // and the top 24 become 48, so the upper cut is at 0.7.
        var s = NineSlice.For(64, 64, Border, width: 320, height: 160, unitsPerPixel: 2);
        Assert.Equal([0f, 0.1f, 0.9f, 1f], s.Xs);
        Assert.Equal([0f, 0.1f, 0.7f, 1f], s.Ys);
        Assert.Equal([0f, 0.25f, 0.75f, 1f], s.Us);
        // The sprite's rows run from the top: its bottom border is at v 1.
        Assert.Equal([1f, 0.875f, 0.375f, 0f], s.Vs);
    }

    [Fact]
    public void A_rectangle_smaller_than_its_borders_shrinks_them_together_without_overlap()
    {
        // The side borders need 32 units but have 16, so the scale is 0.5. It applies to the
        // height too, though 100 has room: the bottom border is drawn 4 high, at 0.04.
        var s = NineSlice.For(64, 64, Border, width: 16, height: 100, unitsPerPixel: 1);
        Assert.Equal(0.5f, s.Xs[1], 4);
        Assert.Equal(0.5f, s.Xs[2], 4);
        Assert.True(s.Ys[1] <= s.Ys[2]);
        Assert.Equal(Border.Bottom * 0.5f / 100, s.Ys[1], 4);
    }

    // A key cap (96 by 112, drawn 49 by 75 at half scale): across, its borders and middle stretch
    // alike to within a third of a pixel; up, the middle stretches nearly twice as much as the borders.
    [Theory]
    [InlineData(49f, 75f, 0.5f, true, false)]
    [InlineData(48f, 56f, 0.5f, true, true)]
    [InlineData(540f, 300f, 0.5f, false, false)]
    [InlineData(49f, 75f, 0f, false, false)]
    [InlineData(49f, 75f, 0.1f, false, false)]
    public void An_axis_that_stretches_evenly_becomes_one_span_and_keeps_its_ends(float width, float height, float tolerance, bool flatX, bool flatY)
    {
        var s = NineSlice.For(96, 112, new SpriteBorder(28, 34, 28, 28), width, height, unitsPerPixel: 0.5f);
        var f = s.Flattened(width, height, tolerance);
        Assert.Equal(flatX ? [0f, 0f, 1f, 1f] : s.Xs.ToArray(), f.Xs);
        Assert.Equal(flatX ? [0f, 0f, 1f, 1f] : s.Us.ToArray(), f.Us);
        Assert.Equal(flatY ? [0f, 0f, 1f, 1f] : s.Ys.ToArray(), f.Ys);
        Assert.Equal(flatY ? [1f, 1f, 0f, 0f] : s.Vs.ToArray(), f.Vs);
    }
}
