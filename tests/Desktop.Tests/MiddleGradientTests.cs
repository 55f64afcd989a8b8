using Engine;
using Morlisk.Desktop.Render;

namespace Desktop.Tests;

public sealed class MiddleGradientTests
{
    // A 6 by 6 sprite with borders of 1: its middle is 4 by 4, rows 1 to 4 from the top; the border
    // pixels are black, which the middle's gradient must not take in.
    private static Sprite Sliced(Func<int, int, byte> middle)
    {
        var pixels = new Color[36];
        for (var y = 0; y < 6; y++)
        for (var x = 0; x < 6; x++)
        {
            var inside = x is >= 1 and <= 4 && y is >= 1 and <= 4;
            pixels[y * 6 + x] = inside ? Color.FromBytes(middle(x, y), 40, 200, 230) : Color.Black;
        }
        return new Sprite("sliced", 6, 6, pixels) { Border = new SpriteBorder(1, 1, 1, 1) };
    }

    [Fact]
    public void An_even_gradient_down_the_middle_gives_its_colours_at_the_cells_edges()
    {
        // Red 100, 120, 140, 160 down the rows: 90 and 170 half a row beyond the first and last.
        var g = MiddleGradient.Of(Sliced((_, y) => (byte)(80 + 20 * y)));
        Assert.NotNull(g);
        Assert.Equal(90, g.Value.Top.R * 255, 3);
        Assert.Equal(170, g.Value.Bottom.R * 255, 3);
        Assert.Equal((40 / 255f, 200 / 255f, 230 / 255f), (g.Value.Top.G, g.Value.Top.B, g.Value.Bottom.A));
    }

    // A middle that would not look the same as a shaded quad is left to the texture.
    [Theory]
    [InlineData("across")]
    [InlineData("bent")]
    public void A_middle_that_varies_across_or_bends_has_no_gradient(string kind)
    {
        var sprite = Sliced(kind == "across" ? (x, _) => (byte)(60 * x) : (_, y) => (byte)(10 * y * y));
        Assert.Null(MiddleGradient.Of(sprite));
    }
}
