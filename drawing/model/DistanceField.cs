namespace Morlisk.Drawing;

/// <summary>
/// Signed distance fields from antialiased coverage. Each edge pixel (partly covered, or covered
/// beside an empty one) places its piece of the edge from its coverage and the direction the
/// coverage rises in; an exact Euclidean distance transform (two passes of the lower envelope of
/// parabolas) finds every pixel's nearest edge pixel, and the distance is measured to the nearest
/// edge point around it. Inside is positive, in pixels of the raster.
/// </summary>
internal static class DistanceField
{
    /// <summary>Larger than any squared distance in a raster, small enough to subtract exactly from another.</summary>
    private const float Far = 1e20f;

    /// <summary>
    /// The signed distance of every pixel of a <paramref name="width"/> by <paramref name="height"/>
    /// grid whose middle holds <paramref name="coverage"/> (<paramref name="coverageWidth"/> wide, 0..255,
    /// rows top first) with <paramref name="pad"/> empty pixels around it, into <paramref name="into"/>
    /// (row by row, <paramref name="width"/> = coverage width + 2 pad). Far outside where nothing is covered.
    /// </summary>
    public static void Compute(ReadOnlySpan<byte> coverage, int coverageWidth, int coverageHeight, int pad, Span<float> into, Workspace? work = null)
    {
        var width = coverageWidth + 2 * pad;
        var height = coverageHeight + 2 * pad;
        var n = width * height;
        if (pad < 1) throw new ArgumentException("The edge needs at least one empty pixel around it.", nameof(pad));
        if (into.Length < n) throw new ArgumentException("The field is smaller than the padded raster.", nameof(into));
        if (coverage.Length < coverageWidth * coverageHeight) throw new ArgumentException("The coverage is smaller than its size.", nameof(coverage));

        work ??= new Workspace();
        work.Ensure(n, Math.Max(width, height));
        var (a, seeds, edge, nearestRow) = (work.Coverage, work.Seeds, work.Edge, work.NearestRow);
        var (edgeX, edgeY, normalX, normalY) = (work.EdgeX, work.EdgeY, work.NormalX, work.NormalY);
        Array.Clear(a, 0, n);
        Array.Clear(edge, 0, n);
        seeds.AsSpan(0, n).Fill(Far);
        for (var y = 0; y < coverageHeight; y++)
        for (var x = 0; x < coverageWidth; x++)
            a[(y + pad) * width + x + pad] = coverage[y * coverageWidth + x] / 255f;

        // Edge pixels and where the edge passes them; everything else is a far seed.
        var any = false;
        for (var y = 1; y < height - 1; y++)
        for (var x = 1; x < width - 1; x++)
        {
            var i = y * width + x;
            var v = a[i];
            var isEdge = v > 0 && v < 1 || v >= 1 && (a[i - 1] <= 0 || a[i + 1] <= 0 || a[i - width] <= 0 || a[i + width] <= 0);
            if (!isEdge) continue;
            seeds[i] = 0;
            any = true;
            edge[i] = true;
            // The direction the coverage rises in (Sobel), then the edge's distance along it.
            var gx = a[i - width + 1] + Sqrt2 * a[i + 1] + a[i + width + 1] - a[i - width - 1] - Sqrt2 * a[i - 1] - a[i + width - 1];
            var gy = a[i + width - 1] + Sqrt2 * a[i + width] + a[i + width + 1] - a[i - width - 1] - Sqrt2 * a[i - width] - a[i - width + 1];
            var length = MathF.Sqrt(gx * gx + gy * gy);
            if (length > 1e-6f)
            {
                gx /= length;
                gy /= length;
            }
            else
            {
                gx = gy = 0;
            }
            var d = EdgeDistance(gx, gy, v);
            Piece(x, y, x + gx * d, y + gy * d, gx, gy, out edgeX[i], out edgeY[i], out normalX[i], out normalY[i]);
        }
        if (!any)
        {
            into[..n].Fill(-Far);
            return;
        }

        // The nearest edge pixel of every pixel: columns first (nearest row), then rows (nearest column).
        var line = work.Line;
        for (var x = 0; x < width; x++)
        {
            for (var y = 0; y < height; y++) line.F[y] = seeds[y * width + x];
            line.Run(height);
            for (var y = 0; y < height; y++)
            {
                seeds[y * width + x] = line.D[y];
                nearestRow[y * width + x] = line.Nearest[y];
            }
        }
        for (var y = 0; y < height; y++)
        {
            seeds.AsSpan(y * width, width).CopyTo(line.F);
            line.Run(width);
            for (var x = 0; x < width; x++)
            {
                var sx = line.Nearest[x];
                var sy = nearestRow[y * width + sx];
                // The nearest edge pixel's centre is not always beside the nearest edge point: its neighbours are looked at too.
                var best = float.MaxValue;
                for (var oy = Math.Max(1, sy - 1); oy <= Math.Min(height - 2, sy + 1); oy++)
                for (var ox = Math.Max(1, sx - 1); ox <= Math.Min(width - 2, sx + 1); ox++)
                {
                    var j = oy * width + ox;
                    if (edge[j]) best = MathF.Min(best, ToSegment(x, y, edgeX[j], edgeY[j], normalX[j], normalY[j]));
                }
                var distance = MathF.Sqrt(best);
                into[y * width + x] = a[y * width + x] >= 0.5f ? distance : -distance;
            }
        }
    }

    private const float Sqrt2 = 1.41421356f;

    /// <summary>Buffers one field is made in, kept by a caller that makes many (one a thread).</summary>
    public sealed class Workspace
    {
        internal float[] Coverage = [], Seeds = [], EdgeX = [], EdgeY = [], NormalX = [], NormalY = [];
        internal bool[] Edge = [];
        internal int[] NearestRow = [];
        internal Line Line = new(0);

        public Workspace()
        {
        }

        /// <summary>Buffers for fields of up to <paramref name="cells"/> pixels, none longer than <paramref name="side"/>.</summary>
        public Workspace(int cells, int side) => Ensure(cells, side);

        internal void Ensure(int cells, int side)
        {
            if (Coverage.Length < cells)
            {
                Coverage = new float[cells];
                Seeds = new float[cells];
                EdgeX = new float[cells];
                EdgeY = new float[cells];
                NormalX = new float[cells];
                NormalY = new float[cells];
                Edge = new bool[cells];
                NearestRow = new int[cells];
            }
            if (Line.Size < side) Line = new Line(side);
        }
    }

    /// <summary>
    /// The piece of edge inside pixel (px, py): the straight line through (ex, ey) with normal (nx, ny),
    /// cut at the pixel's sides, as a segment from (x0, y0) by (dx, dy).
    /// </summary>
    private static void Piece(int px, int py, float ex, float ey, float nx, float ny, out float x0, out float y0, out float dx, out float dy)
    {
        float tx = -ny, ty = nx;
        float lo = float.NegativeInfinity, hi = float.PositiveInfinity;
        Clip(ex - px, tx, ref lo, ref hi);
        Clip(ey - py, ty, ref lo, ref hi);
        // No normal, or a line that misses the pixel: the point alone.
        if (!(lo <= hi) || float.IsInfinity(lo) || float.IsInfinity(hi)) lo = hi = 0;
        x0 = ex + lo * tx;
        y0 = ey + lo * ty;
        dx = (hi - lo) * tx;
        dy = (hi - lo) * ty;
    }

    /// <summary>The squared distance from (x, y) to the segment from (x0, y0) by (dx, dy).</summary>
    private static float ToSegment(float x, float y, float x0, float y0, float dx, float dy)
    {
        float qx = x - x0, qy = y - y0;
        var length = dx * dx + dy * dy;
        var t = length > 0 ? Math.Clamp((qx * dx + qy * dy) / length, 0, 1) : 0;
        qx -= t * dx;
        qy -= t * dy;
        return qx * qx + qy * qy;
    }

    /// <summary>Narrows t so that offset + t step stays within half a pixel.</summary>
    private static void Clip(float offset, float step, ref float lo, ref float hi)
    {
        if (MathF.Abs(step) < 1e-6f)
        {
            if (MathF.Abs(offset) > 0.5f) lo = hi = 0;
            return;
        }
        float a = (-0.5f - offset) / step, b = (0.5f - offset) / step;
        if (a > b) (a, b) = (b, a);
        lo = MathF.Max(lo, a);
        hi = MathF.Min(hi, b);
    }

    /// <summary>
    /// How far a pixel's centre is from an edge crossing it straight, with normal (gx, gy) pointing
    /// inside, given the pixel's coverage: positive when the centre is outside. Exact for a straight edge.
    /// </summary>
    internal static float EdgeDistance(float gx, float gy, float coverage)
    {
        if (gx == 0 || gy == 0) return 0.5f - coverage;
        gx = MathF.Abs(gx);
        gy = MathF.Abs(gy);
        if (gx < gy) (gx, gy) = (gy, gx);
        // The coverage of the corner the edge cuts off when it passes through the pixel's far corner.
        var corner = 0.5f * gy / gx;
        if (coverage < corner) return 0.5f * (gx + gy) - MathF.Sqrt(2 * gx * gy * coverage);
        if (coverage < 1 - corner) return (0.5f - coverage) * gx;
        return -0.5f * (gx + gy) + MathF.Sqrt(2 * gx * gy * (1 - coverage));
    }

    /// <summary>One line's transform: D[q] = min over p of (q - p)² + F[p], and the p that gives it.</summary>
    internal sealed class Line(int size)
    {
        public readonly int Size = size;
        public readonly float[] F = new float[size];
        public readonly float[] D = new float[size];
        public readonly int[] Nearest = new int[size];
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
                Nearest[q] = p;
                D[q] = (q - p) * (q - p) + F[p];
            }
        }

        /// <summary>Where the parabolas from q and p cross; the heights are subtracted first, so two far ones compare by position alone.</summary>
        private float Meet(int q, int p) => (F[q] - F[p] + ((float)q * q - (float)p * p)) / (2f * (q - p));
    }
}
