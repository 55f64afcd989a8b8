/*
 * Checks the cut lines NineSlice.For returns: Xs and Ys as fractions of the drawn rectangle, Us
 * and Vs as fractions of the sprite.
 */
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
}
