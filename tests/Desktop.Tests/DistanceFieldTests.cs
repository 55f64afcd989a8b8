using Morlisk.Desktop.Render;

namespace Desktop.Tests;

public sealed class DistanceFieldTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_hard_edged_blob_gets_the_exact_distance_to_the_nearest_pixel_of_the_other_side(int seed)
    {
        const int w = 23, h = 17, pad = 5;
        var random = new Random(seed);
        var coverage = new byte[w * h];
        // A few overlapping squares: concave corners, holes and thin parts.
        for (var n = 0; n < 6; n++)
        {
            int x0 = random.Next(w), y0 = random.Next(h), side = random.Next(2, 9);
            for (var y = y0; y < Math.Min(h, y0 + side); y++)
            for (var x = x0; x < Math.Min(w, x0 + side); x++) coverage[y * w + x] = 255;
        }
        var (fw, fh) = (w + 2 * pad, h + 2 * pad);
        var field = new float[fw * fh];
        DistanceField.Compute(coverage, w, h, pad, field);

        bool Inside(int x, int y) => x >= pad && y >= pad && x < w + pad && y < h + pad && coverage[(y - pad) * w + x - pad] == 255;
        for (var y = 0; y < fh; y++)
        for (var x = 0; x < fw; x++)
        {
            var inside = Inside(x, y);
            var nearest = double.MaxValue;
            for (var v = 0; v < fh; v++)
            for (var u = 0; u < fw; u++)
            {
                if (Inside(u, v) != inside) nearest = Math.Min(nearest, Math.Sqrt((u - x) * (u - x) + (v - y) * (v - y)));
            }
            var expected = inside ? nearest : -nearest;
            Assert.True(Math.Abs(field[y * fw + x] - expected) < 1e-3, $"pixel {x},{y}: {field[y * fw + x]} instead of {expected}");
        }
    }

    [Fact]
    public void An_antialiased_disk_gets_its_distance_to_the_circle_to_within_a_fraction_of_a_pixel()
    {
        const int size = 40, pad = 12;
        const float radius = 13.3f, cx = 19.6f, cy = 20.2f;
        var coverage = new byte[size * size];
        // Coverage by 16 x 16 samples a pixel, as a rasteriser's antialiasing gives it.
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var hits = 0;
            for (var j = 0; j < 16; j++)
            for (var i = 0; i < 16; i++)
            {
                float sx = x + (i + 0.5f) / 16, sy = y + (j + 0.5f) / 16;
                if ((sx - cx) * (sx - cx) + (sy - cy) * (sy - cy) < radius * radius) hits++;
            }
            coverage[y * size + x] = (byte)Math.Round(hits * 255 / 256f);
        }
        var fw = size + 2 * pad;
        var field = new float[fw * fw];
        DistanceField.Compute(coverage, size, size, pad, field);

        var worst = 0f;
        for (var y = 0; y < fw; y++)
        for (var x = 0; x < fw; x++)
        {
            // Pixel centres, in the coverage's own coordinates.
            float px = x - pad + 0.5f, py = y - pad + 0.5f;
            var expected = radius - MathF.Sqrt((px - cx) * (px - cx) + (py - cy) * (py - cy));
            if (MathF.Abs(expected) > 10) continue;
            worst = MathF.Max(worst, MathF.Abs(field[y * fw + x] - expected));
        }
        // Edge pixels seed the transform with their own distance, which is exact there and drifts by
        // up to about half a pixel further out where the nearest seed is not straight across.
        Assert.True(worst < 0.7f, $"worst error {worst} px");
    }

    [Fact]
    public void Nothing_covered_is_outside_everywhere_and_a_too_small_field_is_refused()
    {
        var field = new float[(4 + 6) * (3 + 6)];
        DistanceField.Compute(new byte[4 * 3], 4, 3, 3, field);
        Assert.All(field, d => Assert.True(d < -1000));
        Assert.Throws<ArgumentException>(() => DistanceField.Compute(new byte[4 * 3], 4, 3, 3, new float[10]));
    }
}
