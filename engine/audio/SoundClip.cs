namespace Engine;

/// <summary>
/// A mono sound at the mixer's sample rate, held as 16-bit samples: half the memory of floats, and no
/// coarser than what reaches the speakers. The samples are shared, never changed after it is made.
/// </summary>
public sealed class SoundClip
{
    /// <summary>Full scale of a held sample: <c>sample * Scale</c> is its level, -1..1.</summary>
    public const float Scale = 1f / short.MaxValue;

    private readonly short[] _samples;

    /// <summary>A sound of the given levels, each in -1..1, rounded to 16 bits; the array is not kept.</summary>
    public SoundClip(string name, ReadOnlySpan<float> samples)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (samples.Length == 0) throw new ArgumentException("A sound needs at least one sample.", nameof(samples));
        var pcm = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            var s = samples[i];
            // NaN fails both comparisons, so it is refused with the levels out of range.
            if (!(s >= -1f && s <= 1f))
                throw new ArgumentOutOfRangeException(nameof(samples), s, $"Sample {i} of sound '{name}' is outside -1..1.");
            pcm[i] = (short)MathF.Round(s * short.MaxValue);
        }
        Name = name;
        _samples = pcm;
    }

    public string Name { get; }

    public int Length => _samples.Length;

    public float Seconds => (float)_samples.Length / AudioMixer.SampleRate;

    /// <summary>The held samples; times <see cref="Scale"/> each is its level.</summary>
    public ReadOnlySpan<short> Samples => _samples;

    /// <summary>The level of sample <paramref name="index"/>, -1..1.</summary>
    public float this[int index] => _samples[index] * Scale;
}
