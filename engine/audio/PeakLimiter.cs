namespace Engine;

/// <summary>
/// Keeps the mix at or below <see cref="Ceiling"/> without bending the wave: the signal is delayed by
/// <see cref="LookAheadSamples"/>, and the gain that a coming peak needs is reached smoothly over that
/// delay (the lowest gain needed within the look-ahead, averaged over as many samples), then let back up
/// slowly. Quiet sound passes through unchanged, only later. No allocation once made.
/// </summary>
public sealed class PeakLimiter
{
    /// <summary>-1.4 dBFS: clear of full scale also once rounded to 16 bits.</summary>
    public const float Ceiling = 0.85f;

    /// <summary>About 2 ms: the attack, and what the limiter adds to the sound's delay.</summary>
    public const int LookAheadSamples = 96;

    /// <summary>How fast the gain comes back after a peak: about 80 ms to recover most of the way.</summary>
    private const float ReleasePerSample = 1f / (0.08f * AudioMixer.SampleRate);

    private const int Mask = 127; // ring size 128 >= LookAheadSamples

    private readonly float[] _delay = new float[Mask + 1];
    private readonly float[] _needs = new float[Mask + 1];
    private readonly float[] _smoothing = new float[Mask + 1];
    // The lowest needed gain over the last LookAheadSamples inputs: a queue of positions whose needs rise.
    private readonly long[] _minQueue = new long[Mask + 1];
    private int _minHead;
    private int _minCount;
    private long _n;
    private float _held = 1f;
    private double _sum = LookAheadSamples;

    public PeakLimiter()
    {
        Array.Fill(_smoothing, 1f);
    }

    /// <summary>The gain applied to the latest sample out (1 when nothing is being held down).</summary>
    public float Gain { get; private set; } = 1f;

    public void Process(Span<float> samples)
    {
        for (var i = 0; i < samples.Length; i++)
        {
            var x = samples[i];
            var a = MathF.Abs(x);
            var need = a > Ceiling ? Ceiling / a : 1f;
            var slot = (int)(_n & Mask);
            _delay[slot] = x;
            _needs[slot] = need;

            // Sliding minimum of the needs over the window ending at this sample.
            while (_minCount > 0 && _needs[_minQueue[(_minHead + _minCount - 1) & Mask] & Mask] >= need) _minCount--;
            _minQueue[(_minHead + _minCount) & Mask] = _n;
            _minCount++;
            if (_minQueue[_minHead] <= _n - LookAheadSamples)
            {
                _minHead = (_minHead + 1) & Mask;
                _minCount--;
            }
            var lowest = _needs[_minQueue[_minHead] & Mask];

            // Down at once (the averaging below makes it smooth), up slowly.
            _held = lowest < _held ? lowest : MathF.Min(lowest, _held + ReleasePerSample);

            // The average of the last LookAheadSamples held values: each is at most what the sample
            // leaving the delay needs, because each window held that sample.
            var leaving = (int)((_n - LookAheadSamples) & Mask);
            _sum += _held - _smoothing[leaving];
            _smoothing[slot] = _held;
            var gain = (float)(_sum / LookAheadSamples);
            if (gain > 1f) gain = 1f;

            var outSlot = (int)((_n - (LookAheadSamples - 1)) & Mask);
            var y = _n >= LookAheadSamples - 1 ? _delay[outSlot] * gain : 0f;
            // Rounding in the running sum may leave a hair above the ceiling.
            samples[i] = Math.Clamp(y, -Ceiling, Ceiling);
            Gain = gain;
            _n++;
        }
    }
}
