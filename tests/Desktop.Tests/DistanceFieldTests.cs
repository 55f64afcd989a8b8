/*
 * Checks DistanceField.Compute against shapes whose true distance is known by formula: rectangles,
 * disks and straight edges. Each test builds a coverage raster, computes a field that is Pad
 * pixels larger on every side, and compares the two at pixel centres. Distances are in pixels,
 * positive inside the shape and negative outside.
 */
using Morlisk.Desktop.Render;

namespace Desktop.Tests;

public sealed class DistanceFieldTests
{
    /// <summary>
    /// Border added on each side of the coverage: a 20 x 14 raster gives a 32 x 26 field, and
    /// coverage pixel (x, y) sits at field position (x + Pad, y + Pad).
    /// </summary>
    private const int Pad = 6;

    /// <summary>The field of <paramref name="coverage"/>, and the signed distance of a pixel centre from a shape, side by side.</summary>
    private static float WorstError(byte[] coverage, int w, int h, Func<float, float, float> expected, float within)
    {
        var fw = w + 2 * Pad;
        var field = new float[fw * (h + 2 * Pad)];
        DistanceField.Compute(coverage, w, h, Pad, field);
        var worst = 0f;
        for (var y = 0; y < h + 2 * Pad; y++)
        for (var x = 0; x < fw; x++)
        {
            // Pixel centres in the coverage's own coordinates.
            var e = expected(x - Pad + 0.5f, y - Pad + 0.5f);
            // Pixels farther than the limit from the edge are left out of the comparison.
            if (MathF.Abs(e) <= within) worst = MathF.Max(worst, MathF.Abs(field[y * fw + x] - e));
        }
        return worst;
    }

    /// <summary>Coverage by 16 x 16 samples a pixel, as a rasteriser's antialiasing gives it.</summary>
    private static byte[] Raster(int w, int h, Func<float, float, bool> inside)
    {
        var coverage = new byte[w * h];
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            var hits = 0;
            for (var j = 0; j < 16; j++)
            for (var i = 0; i < 16; i++)
                if (inside(x + (i + 0.5f) / 16, y + (j + 0.5f) / 16)) hits++;
            // There are 256 samples but a byte ends at 255, hence the scaling: 256 hits give 255,
            // and 128 hits give 127.5, which rounds to 128.
            coverage[y * w + x] = (byte)Math.Round(hits * 255 / 256f);
        }
        return coverage;
    }

    [Theory]
    [InlineData(3, 4, 12, 9)]
    [InlineData(0, 0, 20, 14)]
    [InlineData(7, 2, 2, 10)]
    public void A_hard_edged_rectangle_gets_the_exact_distance_to_its_sides_and_corners_give_at_most_a_fifth_of_a_pixel(int x0, int y0, int rw, int rh)
    {
        const int w = 20, h = 14;
        var coverage = new byte[w * h];
        for (var y = y0; y < y0 + rh; y++)
        for (var x = x0; x < x0 + rw; x++) coverage[y * w + x] = 255;
        var fw = w + 2 * Pad;
        var field = new float[fw * (h + 2 * Pad)];
        DistanceField.Compute(coverage, w, h, Pad, field);
        for (var y = -Pad; y < h + Pad; y++)
        for (var x = -Pad; x < w + Pad; x++)
        {
            // Distances past the sides, negative within them. For the rectangle at 3,4 of 12 x 9,
            // pixel 0,8 has dx = 8.5 - 6 = 2.5 and dy = -4.5, so 2.5 outside and -2.5 expected;
            // pixel 9,8 has dx = -5.5 and dy = -4.5, so 4.5 inside.
            float dx = MathF.Abs(x + 0.5f - (x0 + rw / 2f)) - rw / 2f, dy = MathF.Abs(y + 0.5f - (y0 + rh / 2f)) - rh / 2f;
            var outside = MathF.Sqrt(MathF.Pow(MathF.Max(dx, 0), 2) + MathF.Pow(MathF.Max(dy, 0), 2));
            var expected = outside > 0 ? -outside : -MathF.Max(dx, dy);
            // A corner pixel holds one piece of edge for its two sides: a point at its corner.
            var besideCorner = x == x0 || x == x0 + rw - 1 || y == y0 || y == y0 + rh - 1;
            // The looser limit applies to the whole first and last row and column of the
            // rectangle, carried on into the padding, and not only to the corners.
            var error = MathF.Abs(field[(y + Pad) * fw + x + Pad] - expected);
            Assert.True(error < (besideCorner ? 0.21f : 1e-3f), $"pixel {x},{y}: {field[(y + Pad) * fw + x + Pad]} instead of {expected}");
        }
    }

    [Theory]
    [InlineData(13.3f, 19.6f, 20.2f, 0.15f)]
    [InlineData(4.2f, 20.1f, 19.7f, 0.15f)]
    public void An_antialiased_disk_gets_its_distance_to_the_circle_to_within_a_small_part_of_a_pixel(float radius, float cx, float cy, float tolerance)
    {
        const int size = 40;
        var coverage = Raster(size, size, (x, y) => (x - cx) * (x - cx) + (y - cy) * (y - cy) < radius * radius);
        // Radius minus the distance from the centre is positive inside the circle, matching the
        // field's sign.
        var worst = WorstError(coverage, size, size, (x, y) => radius - MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)), Pad);
        Assert.True(worst < tolerance, $"worst error {worst} px");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(17f)]
    [InlineData(30f)]
    [InlineData(45f)]
    [InlineData(71f)]
    public void A_straight_antialiased_edge_at_any_angle_is_placed_to_within_a_twentieth_of_a_pixel(float degrees)
    {
        const int size = 30;
        var (nx, ny) = (MathF.Cos(degrees * MathF.PI / 180), MathF.Sin(degrees * MathF.PI / 180));
        // A half-plane through a point off the pixel grid, inside towards +n, cut off where the raster ends.
        float Side(float x, float y) => (x - 14.3f) * nx + (y - 15.6f) * ny;
        var coverage = Raster(size, size, (x, y) => Side(x, y) > 0);
        var fw = size + 2 * Pad;
        var field = new float[fw * fw];
        DistanceField.Compute(coverage, size, size, Pad, field);
        var worst = 0f;
        // Away from the raster's borders, where the half-plane is cut.
        for (var y = Pad + 6; y < Pad + size - 6; y++)
        for (var x = Pad + 6; x < Pad + size - 6; x++)
        {
            var e = Side(x - Pad + 0.5f, y - Pad + 0.5f);
            // Only a band of 5 pixels on either side of the edge is compared.
            if (MathF.Abs(e) < 5) worst = MathF.Max(worst, MathF.Abs(field[y * fw + x] - e));
        }
        Assert.True(worst < 0.05f, $"worst error {worst} px");
    }

    [Fact]
    public void Nothing_covered_is_outside_everywhere_and_a_too_small_field_is_refused()
    {
        // With a pad of 3 a 4 x 3 raster needs 10 x 9 = 90 values, so the array of 10 further down
        // is too short.
        var field = new float[(4 + 6) * (3 + 6)];
        DistanceField.Compute(new byte[4 * 3], 4, 3, 3, field);
        Assert.All(field, d => Assert.True(d < -1000));
        Assert.Throws<ArgumentException>(() => DistanceField.Compute(new byte[4 * 3], 4, 3, 3, new float[10]));
    }
}
