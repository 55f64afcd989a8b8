using System.Diagnostics;
using System.Globalization;

namespace Engine;

/// <summary>
/// How long the main thread's sound requests waited before the device's thread mixed them: a count per
/// quarter millisecond, written by that thread only, no allocation. Read it once the device is closed.
/// </summary>
public sealed class AudioQueueWaits
{
    public const double BinMilliseconds = 0.25;
    private const int Bins = 400;

    private readonly int[] _counts = new int[Bins + 1];

    public int Count { get; private set; }

    internal void Add(long ticks)
    {
        var ms = ticks * 1000.0 / Stopwatch.Frequency;
        var bin = (int)Math.Clamp(ms / BinMilliseconds, 0, Bins);
        _counts[bin]++;
        Count++;
    }

    /// <summary>The wait below which <paramref name="fraction"/> of the requests lie, to a bin's width; 0 with none.</summary>
    public double Percentile(double fraction)
    {
        if (Count == 0) return 0;
        var rank = Math.Max(1, (int)Math.Ceiling(fraction * Count));
        var seen = 0;
        for (var i = 0; i < _counts.Length; i++)
        {
            seen += _counts[i];
            if (seen >= rank) return (i + 1) * BinMilliseconds;
        }
        return (Bins + 1) * BinMilliseconds;
    }

    public string Summary() => string.Format(CultureInfo.InvariantCulture,
        "sound requests {0}, waited for the mixer median {1:0.00} ms, 99th percentile {2:0.00} ms, most {3:0.00} ms",
        Count, Percentile(0.5), Percentile(0.99), Percentile(1));
}
