namespace Engine;

/// <summary>
/// A device without speakers: it asks for sound at the real rate of the frames it is given and keeps
/// what it gets, for tests, benchmarks and writing the game's sound to a file.
/// </summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    private readonly List<float> _samples = new();
    private readonly bool _keepSamples;
    private double _owed;

    /// <param name="keepSamples">False keeps only the counts and the peak (a long run in a benchmark).</param>
    public RecordingAudioDevice(bool keepSamples = true) => _keepSamples = keepSamples;

    public bool IsOpen { get; private set; }

    public IReadOnlyList<float> Samples => _samples;

    public long SamplesWritten { get; private set; }

    /// <summary>The largest absolute sample written.</summary>
    public float Peak { get; private set; }

    public bool TryOpen(out string problem)
    {
        IsOpen = true;
        problem = "";
        return true;
    }

    public int SamplesWanted(float elapsedSeconds)
    {
        _owed += Math.Max(0, elapsedSeconds) * AudioMixer.SampleRate;
        var n = (int)_owed;
        _owed -= n;
        return n;
    }

    public void Write(ReadOnlySpan<float> samples)
    {
        foreach (var s in samples)
        {
            var a = Math.Abs(s);
            if (a > Peak) Peak = a;
        }
        SamplesWritten += samples.Length;
        if (_keepSamples)
        {
            foreach (var s in samples) _samples.Add(s);
        }
    }

    public void Close() => IsOpen = false;

    /// <summary>Root mean square of the samples in [start, start + count).</summary>
    public float Rms(int start, int count)
    {
        var end = Math.Min(_samples.Count, start + count);
        if (end <= start) return 0;
        var sum = 0.0;
        for (var i = start; i < end; i++) sum += _samples[i] * _samples[i];
        return (float)Math.Sqrt(sum / (end - start));
    }

    public void SaveWav(string path)
    {
        using var file = File.Create(path);
        WavFile.Write(file, _samples.ToArray(), AudioMixer.SampleRate);
    }
}
