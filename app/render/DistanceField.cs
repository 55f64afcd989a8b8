namespace Morlisk.Desktop.Render;

/// <summary>
/// Signed distance fields from antialiased coverage: an exact Euclidean distance transform (two
/// passes of the lower envelope of parabolas) from each pixel to the nearest edge, where an edge
/// pixel's coverage places the edge inside it. Inside is positive, in pixels of the raster.
/// </summary>
internal static class DistanceField
{
    /// <summary>Larger than any squared distance in a raster, small enough to subtract exactly from another.</summary>
    private const float Far = 1e20f;

    /// <summary>
    /// The signed distance of every pixel of a <paramref name="width"/> by <paramref name="height"/>
    /// grid whose middle holds <paramref name="coverage"/> (<paramref name="coverageWidth"/> wide, 0..255,
    /// rows top first) with <paramref name="pad"/> empty pixels around it, into <paramref name="into"/>
    /// (row by row, <paramref name="width"/> = coverage width + 2 pad).
    /// </summary>
    public static void Compute(ReadOnlySpan<byte> coverage, int coverageWidth, int coverageHeight, int pad, Span<float> into)
    {
        var width = coverageWidth + 2 * pad;
        var height = coverageHeight + 2 * pad;
        var n = width * height;
        if (into.Length < n) throw new ArgumentException("The field is smaller than the padded raster.", nameof(into));
        if (coverage.Length < coverageWidth * coverageHeight) throw new ArgumentException("The coverage is smaller than its size.", nameof(coverage));
        var outside = new float[n];
        var inside = new float[n];
        outside.AsSpan().Fill(Far);
        inside.AsSpan().Fill(0);
        for (var y = 0; y < coverageHeight; y++)
        for (var x = 0; x < coverageWidth; x++)
        {
            var a = coverage[y * coverageWidth + x] / 255f;
            var i = (y + pad) * width + x + pad;
            if (a >= 1)
            {
                outside[i] = 0;
                inside[i] = Far;
            }
            else if (a > 0)
            {
                // The edge crosses this pixel: half covered puts it through the centre.
                var d = 0.5f - a;
                outside[i] = d > 0 ? d * d : 0;
                inside[i] = d < 0 ? d * d : 0;
            }
        }
        var line = new Line(Math.Max(width, height));
        Transform(outside, width, height, line);
        Transform(inside, width, height, line);
        for (var i = 0; i < n; i++) into[i] = MathF.Sqrt(inside[i]) - MathF.Sqrt(outside[i]);
    }

    /// <summary>The squared distance transform of a grid in place: columns, then rows.</summary>
    private static void Transform(float[] grid, int width, int height, Line line)
    {
        for (var x = 0; x < width; x++)
        {
            for (var y = 0; y < height; y++) line.F[y] = grid[y * width + x];
            line.Run(height);
            for (var y = 0; y < height; y++) grid[y * width + x] = line.D[y];
        }
        for (var y = 0; y < height; y++)
        {
            var row = grid.AsSpan(y * width, width);
            row.CopyTo(line.F);
            line.Run(width);
            line.D.AsSpan(0, width).CopyTo(row);
        }
    }

    /// <summary>One line's transform: D[q] = min over p of (q - p)² + F[p].</summary>
    private sealed class Line(int size)
    {
        public readonly float[] F = new float[size];
        public readonly float[] D = new float[size];
        private readonly int[] _v = new int[size];
        private readonly float[] _z = new float[size + 1];

        public void Run(int n)
        {
            var k = 0;
            _v[0] = 0;
            _z[0] = float.NegativeInfinity;
            _z[1] = float.PositiveInfinity;
            for (var q = 1; q < n; q++)
            {
                var s = Meet(q, _v[k]);
                // z[0] is minus infinity, so this stops at the first parabola at the latest.
                while (s <= _z[k]) s = Meet(q, _v[--k]);
                k++;
                _v[k] = q;
                _z[k] = s;
                _z[k + 1] = float.PositiveInfinity;
            }
            k = 0;
            for (var q = 0; q < n; q++)
            {
                while (_z[k + 1] < q) k++;
                var p = _v[k];
                D[q] = (q - p) * (q - p) + F[p];
            }
        }

        /// <summary>Where the parabolas from q and p cross; the heights are subtracted first, so two far ones compare by position alone.</summary>
        private float Meet(int q, int p) => (F[q] - F[p] + ((float)q * q - (float)p * p)) / (2f * (q - p));
    }
}
