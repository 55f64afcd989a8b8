using System.Globalization;

namespace Morlisk.Desktop;

/// <summary>
/// Frame times of a run, for the --stats summary, with the managed memory the main thread allocated per
/// frame and the first-generation collections once the run has settled.
/// </summary>
public sealed class FrameStats
{
    /// <summary>Collections are counted from this far into the run: loading a scene is allowed its garbage.</summary>
    public const double SettledAfterSeconds = 3;

    /// <summary>Frames with room kept up front: minutes of them, so that keeping the figures makes no garbage of its own.</summary>
    public const int RoomForMinutes = 1 << 15;

    // Four bytes a figure: they sit in the large-object heap for the whole run.
    private readonly List<float> _millis;
    private readonly List<int> _allocated;
    private readonly List<int> _draws;
    private readonly List<int> _letterQuads;
    private readonly List<int> _copiedQuads;
    private int? _settledCollections;
    private int _lastCollections;

    public FrameStats(int room = RoomForMinutes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(room);
        _millis = new(room);
        _allocated = new(room);
        _draws = new(room);
        _letterQuads = new(room);
        _copiedQuads = new(room);
    }

    public int Count => _millis.Count;

    public void Add(double milliseconds)
    {
        if (double.IsFinite(milliseconds) && milliseconds >= 0) _millis.Add((float)milliseconds);
    }

    /// <summary>
    /// The bytes one frame allocated on the main thread, and the first-generation collections so far at
    /// <paramref name="secondsIntoRun"/>.
    /// </summary>
    public void AddMemory(long allocatedBytes, int collections, double secondsIntoRun)
    {
        if (allocatedBytes >= 0) _allocated.Add((int)Math.Min(allocatedBytes, int.MaxValue));
        _lastCollections = collections;
        if (_settledCollections == null && secondsIntoRun >= SettledAfterSeconds) _settledCollections = collections;
    }

    /// <summary>The mesh draws one frame's world pass made.</summary>
    public void AddDraws(int draws)
    {
        if (draws >= 0) _draws.Add(draws);
    }

    /// <summary>The quads one frame's letters took, and what they would have taken with outlines of eight offset copies.</summary>
    public void AddLetters(int quads, int asCopies)
    {
        if (quads < 0 || asCopies < 0) return;
        _letterQuads.Add(quads);
        _copiedQuads.Add(asCopies);
    }

    /// <summary>World-pass draws of the frame at <paramref name="fraction"/> of the run's frames (nearest rank).</summary>
    public int DrawsPercentile(double fraction) => Percentile(_draws, fraction);

    /// <summary>The value below which <paramref name="fraction"/> of the frames lie (nearest rank); 0 with no frames.</summary>
    public double Percentile(double fraction) => Percentile(_millis, fraction);

    public double Median => Percentile(0.5);

    /// <summary>Bytes allocated by the frame at <paramref name="fraction"/> of the run's frames (nearest rank).</summary>
    public long AllocatedPercentile(double fraction) => Percentile(_allocated, fraction);

    /// <summary>First-generation collections after the first seconds; null when the run was shorter.</summary>
    public int? CollectionsAfterSettling => _settledCollections is { } start ? _lastCollections - start : null;

    public string Summary()
    {
        var text = string.Format(CultureInfo.InvariantCulture,
            "frames {0}, frame time median {1:0.00} ms, 99th percentile {2:0.00} ms", Count, Median, Percentile(0.99));
        if (_allocated.Count > 0)
            text += string.Format(CultureInfo.InvariantCulture,
                ", allocated per frame median {0} B, 99th percentile {1} B, {2} gen-0 collections after the first {3} s",
                AllocatedPercentile(0.5), AllocatedPercentile(0.99), CollectionsAfterSettling?.ToString(CultureInfo.InvariantCulture) ?? "n/a", SettledAfterSeconds);
        if (_draws.Count > 0)
            text += string.Format(CultureInfo.InvariantCulture, ", world pass draws median {0}, most {1}", DrawsPercentile(0.5), DrawsPercentile(1));
        if (_letterQuads.Count > 0)
            text += string.Format(CultureInfo.InvariantCulture, ", letter quads median {0}, most {1} (as eight-copy outlines: median {2})",
                Percentile(_letterQuads, 0.5), Percentile(_letterQuads, 1), Percentile(_copiedQuads, 0.5));
        return text;
    }

    private static T Percentile<T>(List<T> values, double fraction) where T : struct
    {
        if (values.Count == 0) return default;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        var rank = (int)Math.Ceiling(Math.Clamp(fraction, 0, 1) * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }
}
