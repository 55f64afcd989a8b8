using System.Diagnostics;
using System.Globalization;

namespace Engine;

/// <summary>
/// How long the main thread's sound requests waited before the device's thread mixed them (or, kept by
/// a device, until they were heard): a count per quarter millisecond, written by that thread only, no
/// allocation. Read it once the device is closed.
/// </summary>
public sealed class AudioQueueWaits
{
    public const double BinMilliseconds = 0.25;
    private const int Bins = 400;

    private readonly int[] _counts = new int[Bins + 1];

    public int Count { get; private set; }

    /// <summary>Counts one wait of <paramref name="ticks"/> (<see cref="Stopwatch"/> ticks).</summary>
    public void Add(long ticks)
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

    public string Summary() => $"sound requests {Count}, waited for the mixer {Figures()}";

    /// <summary>"median .. ms, 99th percentile .. ms, most .. ms".</summary>
    public string Figures() => string.Format(CultureInfo.InvariantCulture,
        "median {0:0.00} ms, 99th percentile {1:0.00} ms, most {2:0.00} ms", Percentile(0.5), Percentile(0.99), Percentile(1));
}
