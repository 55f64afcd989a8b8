namespace Engine;

/// <summary>A mono sound at the mixer's sample rate. The samples are shared, never changed after it is made.</summary>
public sealed class SoundClip
{
    private readonly float[] _samples;

    public SoundClip(string name, float[] samples)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (samples.Length == 0) throw new ArgumentException("A sound needs at least one sample.", nameof(samples));
        Name = name;
        _samples = samples;
    }

    public string Name { get; }

    public int Length => _samples.Length;

    public float Seconds => (float)_samples.Length / AudioMixer.SampleRate;

    public ReadOnlySpan<float> Samples => _samples;
}
