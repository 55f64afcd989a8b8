using System.Globalization;

namespace Engine;

/// <summary>
/// The collections that held up the sound device's thread while it played: a collection stops every
/// thread that runs managed code, the mixer's too, and one longer than the device's buffer is heard as
/// a gap. Written by that thread only, no allocation; read it once the device is closed.
/// </summary>
public sealed class AudioCollections
{
    private int _lastCount = -1;
    private TimeSpan _lastPaused;

    /// <summary>Collections seen between two blocks of sound.</summary>
    public int Count { get; private set; }

    /// <summary>The longest time the process stood still for collections between two blocks.</summary>
    public TimeSpan Longest { get; private set; }

    /// <summary>Called before each block: notes the collections since the block before.</summary>
    internal void Look()
    {
        var count = GC.CollectionCount(0);
        var paused = GC.GetTotalPauseDuration();
        if (_lastCount >= 0 && count != _lastCount)
        {
            Count += count - _lastCount;
            if (paused - _lastPaused > Longest) Longest = paused - _lastPaused;
        }
        (_lastCount, _lastPaused) = (count, paused);
    }

    public string Summary() => string.Format(CultureInfo.InvariantCulture,
        "collections while the sound played {0}, the longest stop {1:0.0} ms", Count, Longest.TotalMilliseconds);
}
