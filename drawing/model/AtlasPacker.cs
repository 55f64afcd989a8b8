namespace Morlisk.Drawing;

/// <summary>
/// Places rectangles in an atlas of a fixed width on shelves, tallest first, with a gap between
/// them and around the edges (so sampling at an edge, or in a smaller mipmap, never reads a neighbour).
/// </summary>
internal static class AtlasPacker
{
    /// <summary>The top-left corner of each rectangle, and the atlas height that holds them all.</summary>
    public static (int X, int Y)[] Pack(ReadOnlySpan<(int Width, int Height)> sizes, int atlasWidth, int gap, out int atlasHeight)
    {
        var order = new int[sizes.Length];
        for (var i = 0; i < order.Length; i++)
        {
            var (w, h) = sizes[i];
            if (w < 0 || h < 0) throw new ArgumentException($"Rectangle {i} has a negative size.", nameof(sizes));
            if (w + 2 * gap > atlasWidth) throw new ArgumentException($"Rectangle {i} ({w} wide) does not fit an atlas {atlasWidth} wide.", nameof(sizes));
            order[i] = i;
        }
        var heights = new int[sizes.Length];
        for (var i = 0; i < heights.Length; i++) heights[i] = sizes[i].Height;
        // Stable, so rectangles of one height keep their order.
        var sorted = order.OrderByDescending(i => heights[i]).ToArray();

        var at = new (int X, int Y)[sizes.Length];
        int x = gap, y = gap, shelf = 0;
        foreach (var i in sorted)
        {
            var (w, h) = sizes[i];
            if (x + w + gap > atlasWidth)
            {
                x = gap;
                y += shelf + gap;
                shelf = 0;
            }
            at[i] = (x, y);
            x += w + gap;
            shelf = Math.Max(shelf, h);
        }
        atlasHeight = y + shelf + gap;
        return at;
    }
}
