namespace Engine;

/// <summary>
/// Building blocks for sounds made in code: tones that may glide in pitch, filtered noise, and
/// placement of notes into a buffer at <see cref="AudioMixer.SampleRate"/>. Everything adds into the
/// buffer, so layers and notes overlap freely.
/// </summary>
public static class Synth
{
    public const int Rate = AudioMixer.SampleRate;

    public static float[] Buffer(float seconds) => new float[Math.Max(1, (int)MathF.Ceiling(seconds * Rate))];

    /// <summary>Adds a tone from <paramref name="startSeconds"/>, gliding exponentially from one pitch to the other.</summary>
    public static void Tone(float[] into, float startSeconds, float seconds, float fromHz, float toHz, Waveform wave, float gain, Envelope envelope)
    {
        var start = (int)(startSeconds * Rate);
        var count = (int)(seconds * Rate);
        var phase = 0.0;
        var ratio = fromHz > 0 && toHz > 0 ? Math.Log(toHz / fromHz) : 0;
        for (var i = 0; i < count && start + i < into.Length; i++)
        {
            var t = (float)i / Rate;
            var hz = fromHz * Math.Exp(ratio * t / seconds);
            phase += hz / Rate;
            into[start + i] += gain * envelope.At(t, seconds) * Shape(wave, phase);
        }
    }

    /// <summary>Adds white noise through a one-pole low-pass (<paramref name="brightness"/> 0..1: dull to hiss).</summary>
    public static void Noise(float[] into, float startSeconds, float seconds, float brightness, float gain, Envelope envelope, int seed)
    {
        var start = (int)(startSeconds * Rate);
        var count = (int)(seconds * Rate);
        var random = new Random(seed);
        var k = Math.Clamp(brightness, 0.001f, 1f);
        var y = 0f;
        for (var i = 0; i < count && start + i < into.Length; i++)
        {
            var x = (float)(random.NextDouble() * 2 - 1);
            y += k * (x - y);
            into[start + i] += gain * envelope.At((float)i / Rate, seconds) * y;
        }
    }

    /// <summary>Scales the buffer so its largest sample is <paramref name="peak"/>.</summary>
    public static float[] Normalize(float[] samples, float peak)
    {
        var max = 0f;
        foreach (var s in samples) max = MathF.Max(max, MathF.Abs(s));
        if (max <= 0) return samples;
        var k = peak / max;
        for (var i = 0; i < samples.Length; i++) samples[i] *= k;
        return samples;
    }

    /// <summary>Frequency of a note counted in semitones from A4 (440 Hz).</summary>
    public static float Note(int semitonesFromA4) => 440f * MathF.Pow(2f, semitonesFromA4 / 12f);

    private static float Shape(Waveform wave, double phase)
    {
        var p = phase - Math.Floor(phase);
        var x = 2 * Math.PI * p;
        return wave switch
        {
            Waveform.Sine => (float)Math.Sin(x),
            Waveform.Triangle => (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p),
            Waveform.SoftSquare => (float)((Math.Sin(x) + Math.Sin(3 * x) / 3 + Math.Sin(5 * x) / 5 + Math.Sin(7 * x) / 7) * 0.9),
            Waveform.SoftSaw => (float)((Math.Sin(x) - Math.Sin(2 * x) / 2 + Math.Sin(3 * x) / 3 - Math.Sin(4 * x) / 4 + Math.Sin(5 * x) / 5) * 0.6),
            _ => 0f,
        };
    }
}
