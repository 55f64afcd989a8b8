using Morlisk.Desktop.Render;

namespace Desktop.Tests;

/// <summary>The distance-field font's packing and its units: what decides where letters and outlines land.</summary>
public sealed class FieldAtlasTests
{
    [Fact]
    public void Packed_rectangles_stay_inside_the_atlas_and_keep_the_gap_from_each_other_and_the_edges()
    {
        const int width = 256, gap = 2;
        var random = new Random(5);
        var sizes = Enumerable.Range(0, 120).Select(_ => (random.Next(0, 60), random.Next(0, 80))).ToArray();
        var at = AtlasPacker.Pack(sizes, width, gap, out var height);

        for (var i = 0; i < sizes.Length; i++)
        {
            var (x, y) = at[i];
            var (w, h) = sizes[i];
            Assert.True(x >= gap && y >= gap && x + w + gap <= width && y + h + gap <= height, $"rectangle {i} at {x},{y} ({w}x{h}) leaves the atlas {width}x{height}");
            for (var j = 0; j < i; j++)
            {
                var (x2, y2) = at[j];
                var (w2, h2) = sizes[j];
                var apart = x + w + gap <= x2 || x2 + w2 + gap <= x || y + h + gap <= y2 || y2 + h2 + gap <= y;
                Assert.True(apart, $"rectangles {i} and {j} are closer than the gap");
            }
        }
        // Shelves, tallest first, waste little: the atlas is not much taller than the area needs.
        var area = sizes.Sum(s => (long)(s.Item1 + gap) * (s.Item2 + gap));
        Assert.True(height < 1.5 * area / width + 80, $"height {height} for an area of {area}");
    }

    [Fact]
    public void A_rectangle_wider_than_the_atlas_is_refused()
    {
        Assert.Throws<ArgumentException>(() => AtlasPacker.Pack(new[] { (10, 10), (253, 4) }, 256, 2, out _));
        Assert.Empty(AtlasPacker.Pack(ReadOnlySpan<(int, int)>.Empty, 256, 2, out var height));
        Assert.Equal(4, height);
    }

    [Fact]
    public void Distances_survive_their_bytes_to_within_half_a_step_and_stop_at_the_spread()
    {
        var scale = FieldScale.ForSize(72);
        Assert.Equal(18, scale.Spread);
        Assert.True(scale.Pad > scale.Spread);
        var step = scale.Spread / 127.5f;
        for (var d = -scale.Spread; d <= scale.Spread; d += 0.37f) Assert.InRange(scale.Decode(scale.Encode(d)) - d, -step / 2 - 1e-4f, step / 2 + 1e-4f);
        Assert.Equal(0, scale.Encode(-1000));
        Assert.Equal(255, scale.Encode(1000));
        // The edge sits between two byte values, so inside and outside never share one.
        Assert.True(scale.Encode(0.01f) > 127 && scale.Encode(-0.01f) <= 127);
    }

    [Theory]
    // Outline px, letter px -> field px: the field is 72 px to the letter, so a 36 px letter doubles the width.
    [InlineData(5f, 36f, 10f)]
    [InlineData(14f, 144f, 7f)]
    [InlineData(2f, 72f, 2f)]
    [InlineData(0f, 20f, 0f)]
    [InlineData(-3f, 20f, 0f)]
    // Wider than the field reaches: the outline stops half a screen pixel short of the spread (here 18 - 6/2).
    [InlineData(4f, 12f, 15f)]
    public void An_outline_in_screen_pixels_becomes_field_pixels_and_stays_within_the_spread(float outlinePx, float sizePx, float expected)
    {
        var scale = FieldScale.ForSize(72);
        Assert.Equal(expected, scale.OutlineUnits(outlinePx, sizePx), 3);
    }

    [Fact]
    public void A_letters_quad_reaches_past_the_outline_and_its_soft_edge_but_never_past_the_pad()
    {
        var scale = FieldScale.ForSize(72);
        Assert.True(scale.Margin(7, 0.5f) >= 7.5f);
        Assert.True(scale.Margin(0, 0.5f) >= 0.5f);
        Assert.Equal(scale.Pad, scale.Margin(17, 6));
    }
}
