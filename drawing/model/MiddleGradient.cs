using Engine;

namespace Morlisk.Drawing;

/// <summary>
/// The middle cell of a sliced sprite when it is one colour across each row and changes evenly from
/// row to row: the colours at the cell's top and bottom edges. Stretched, such a cell looks the same
/// drawn as a quad shaded between those two colours as sampled from the texture, which a software
/// renderer does far more slowly.
/// </summary>
public readonly record struct MiddleGradient(Color Top, Color Bottom)
{
    // One step of an 8-bit channel: what the texture could not tell apart anyway.
    private const int Slack = 1;

    /// <summary>The middle cell's gradient, or null where it varies across a row or bends from row to row.</summary>
    public static MiddleGradient? Of(Sprite sprite)
    {
        var b = sprite.Border;
        int x0 = b.Left, x1 = sprite.Width - b.Right, y0 = b.Top, y1 = sprite.Height - b.Bottom;
        if (x1 <= x0 || y1 <= y0) return null;
        var rgba = sprite.Rgba;
        var rows = y1 - y0;
        for (var y = y0; y < y1; y++)
        {
            var first = (y * sprite.Width + x0) * 4;
            for (var x = x0 + 1; x < x1; x++)
            {
                var at = (y * sprite.Width + x) * 4;
                for (var c = 0; c < 4; c++)
                    if (Math.Abs(rgba[at + c] - rgba[first + c]) > Slack) return null;
            }
        }
        var top = (y0 * sprite.Width + x0) * 4;
        var bottom = ((y1 - 1) * sprite.Width + x0) * 4;
        Span<float> step = stackalloc float[4];
        for (var c = 0; c < 4; c++) step[c] = rows > 1 ? (rgba[bottom + c] - rgba[top + c]) / (float)(rows - 1) : 0;
        for (var y = y0; y < y1; y++)
        {
            var at = (y * sprite.Width + x0) * 4;
            for (var c = 0; c < 4; c++)
                if (MathF.Abs(rgba[at + c] - (rgba[top + c] + step[c] * (y - y0))) > Slack) return null;
        }
        // The cell's edges lie half a texel beyond its first and last rows' centres.
        Span<float> upper = stackalloc float[4], lower = stackalloc float[4];
        for (var c = 0; c < 4; c++)
        {
            upper[c] = Channel(rgba[top + c] - step[c] * 0.5f);
            lower[c] = Channel(rgba[top + c] + step[c] * (rows - 0.5f));
        }
        return new MiddleGradient(new Color(upper[0], upper[1], upper[2], upper[3]), new Color(lower[0], lower[1], lower[2], lower[3]));
    }

    private static float Channel(float bytes) => Math.Clamp(bytes / 255f, 0f, 1f);
}
