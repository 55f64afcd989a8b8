using System.Globalization;

namespace Morlisk.Desktop;

/// <summary>Frame times of a run, for the --stats summary.</summary>
public sealed class FrameStats
{
    private readonly List<double> _millis = new();

    public int Count => _millis.Count;

    public void Add(double milliseconds)
    {
        if (double.IsFinite(milliseconds) && milliseconds >= 0) _millis.Add(milliseconds);
    }

    /// <summary>The value below which <paramref name="fraction"/> of the frames lie (nearest rank); 0 with no frames.</summary>
    public double Percentile(double fraction)
    {
        if (_millis.Count == 0) return 0;
        var sorted = _millis.ToArray();
        Array.Sort(sorted);
        var rank = (int)Math.Ceiling(Math.Clamp(fraction, 0, 1) * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    public double Median => Percentile(0.5);

    public string Summary() => string.Format(CultureInfo.InvariantCulture,
        "frames {0}, frame time median {1:0.00} ms, 99th percentile {2:0.00} ms", Count, Median, Percentile(0.99));
}
