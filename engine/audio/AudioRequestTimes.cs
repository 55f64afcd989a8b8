using System.Diagnostics;
using System.Globalization;

namespace Engine;

/// <summary>
/// The moments effects were asked for (<see cref="Stopwatch"/> timestamps, the system's monotonic clock),
/// for lining up against a recording made outside the game. Room for a fixed number, no allocation after.
/// </summary>
public sealed class AudioRequestTimes
{
    private readonly long[] _times;

    public AudioRequestTimes(int capacity = 1 << 14) => _times = new long[capacity];

    public int Count { get; private set; }

    internal void Add(long timestamp)
    {
        if (Count < _times.Length) _times[Count++] = timestamp;
    }

    /// <summary>One line a request: seconds on the monotonic clock.</summary>
    public void WriteTo(TextWriter writer)
    {
        for (var i = 0; i < Count; i++) writer.WriteLine((_times[i] / (double)Stopwatch.Frequency).ToString("0.000000", CultureInfo.InvariantCulture));
    }
}
