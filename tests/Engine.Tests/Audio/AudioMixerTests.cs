/*
 * Drives AudioMixer without a sound device: the tests play generated sine tones, render blocks
 * into float buffers and measure peak, step between samples or RMS level. A test owns its mixer,
 * and its sounds move on by as many samples as it renders, so a buffer of SampleRate samples is
 * one second. Tone supplies the clips and is also used by the service tests; Rms turns a stretch
 * of samples into one loudness figure.
 */
namespace Engine.Tests.Audio;

public sealed class AudioMixerTests
{
    /// <summary>A loud tone that ends at full level, so any cut shows as a jump.</summary>
    internal static SoundClip Tone(string name, float seconds, float hz = 440, float gain = 0.9f)
    {
        // The length is cut to whole samples. Sample 0 is gain * sin(0) = 0, so a clip begins at
        // silence.
        var samples = new float[(int)(seconds * AudioMixer.SampleRate)];
        for (var i = 0; i < samples.Length; i++) samples[i] = gain * MathF.Sin(2 * MathF.PI * hz * i / AudioMixer.SampleRate);
        return new SoundClip(name, samples);
    }

    [Fact]
    public void Twenty_loud_shots_a_second_stay_within_the_voice_limits_and_never_reach_full_scale()
    {
        var mixer = new AudioMixer();
        var shot = Tone("shot", 0.4f);
        var other = Tone("hit", 0.4f, 660);
        // A chunk lasts 1/20 s, so the 40 rounds below cover two seconds with both clips started
        // 20 times a second.
        var chunk = new float[AudioMixer.SampleRate / 20];
        var peak = 0f;
        var mostVoices = 0;
        var loud = 0;
        for (var i = 0; i < 40; i++)
        {
            mixer.Play(shot);
            mixer.Play(other);
            // Counted between Play and Render, before rendering has had a chance to end any voice.
            mostVoices = Math.Max(mostVoices, mixer.ActiveVoices);
            mixer.Render(chunk);
            foreach (var s in chunk)
            {
                peak = Math.Max(peak, Math.Abs(s));
                if (Math.Abs(s) > 0.5f) loud++;
            }
        }
        // Eight shots overlap at this rate; the pool keeps four of each, and a taken-over voice fades out.
        Assert.InRange(mostVoices, 2, 2 * (AudioMixer.MaxVoicesPerClip + 1));
        Assert.True(peak < 1f, $"peak {peak}");
        // The peak check alone would pass on silence, so a good number of samples must also be
        // above half scale.
        Assert.True(loud > 1000, "the mix is far too quiet");
    }

    [Fact]
    public void A_full_pool_gives_up_its_oldest_voice()
    {
        var mixer = new AudioMixer();
        // The clips are distinct, so the limit per clip stays out of play and the three surplus
        // ones meet the limit of the whole pool.
        var clips = Enumerable.Range(0, AudioMixer.MaxVoices + 3).Select(i => Tone("c" + i, 1f)).ToArray();
        foreach (var c in clips) mixer.Play(c);
        Assert.Equal(AudioMixer.MaxVoices, mixer.ActiveVoices);
    }

    [Theory]
    [InlineData(0.3f, 0.3f)]
    [InlineData(-0.7f, -0.7f)]
    [InlineData(1f, null)]
    [InlineData(3f, null)]
    [InlineData(-1e6f, null)]
    public void The_limiter_leaves_quiet_samples_alone_and_bends_loud_ones_below_full_scale(float x, float? expected)
    {
        var y = AudioMixer.Limit(x);
        // A null expectation marks a sample that has to be bent: its size must lie between the
        // knee and just under 1, with the sign kept. The others must come back exactly as they
        // went in.
        if (expected is { } e) Assert.Equal(e, y);
        else
        {
            Assert.InRange(Math.Abs(y), AudioMixer.LimiterKnee, 0.99999f);
            Assert.Equal(Math.Sign(x), Math.Sign(y));
        }
    }

    [Fact]
    public void A_voice_starts_and_stops_without_a_jump()
    {
        var mixer = new AudioMixer();
        mixer.Play(Tone("long", 2f, 3000));
        var before = new float[1000];
        mixer.Render(before);
        mixer.StopEffects();
        var after = new float[1000];
        mixer.Render(after);

        // The buffers are joined so that the step across the StopEffects call is measured as well.
        var all = before.Concat(after).ToArray();
        // At 3 kHz a sine of 0.9 moves at most about 0.39 a sample; a cut would jump up to twice that.
        var biggestStep = all.Zip(all.Skip(1), (a, b) => Math.Abs(b - a)).Max();
        Assert.True(biggestStep < 0.4f, $"step {biggestStep}");
        Assert.Equal(0.0f, before[0]);
        // The fade-out may use up to DeclickSamples samples; from there on the output must be
        // exactly zero and the voice gone.
        Assert.All(after.Skip(AudioMixer.DeclickSamples), s => Assert.Equal(0f, s));
        Assert.Equal(0, mixer.ActiveVoices);
    }

    [Fact]
    public void Music_loops_fades_to_a_lower_level_and_crossfades_to_another_loop()
    {
        var mixer = new AudioMixer();
        var menu = Tone("menu", 0.25f, 220, 0.5f);
        var battle = Tone("battle", 0.25f, 330, 0.5f);
        mixer.StartMusic(menu, 0);
        var buffer = new float[AudioMixer.SampleRate];
        mixer.Render(buffer);
        // Past its own length the loop still plays.
        Assert.True(Rms(buffer.AsSpan(AudioMixer.SampleRate / 2)) > 0.3f);

        mixer.FadeMusic(0.3f, 0.1f);
        mixer.Render(buffer);
        // The loop has amplitude 0.5, so at level 0.3 its RMS is 0.5 * 0.3 / √2, about 0.106.
        // Measuring the second half of the buffer leaves the 0.1 s fade out of the figure.
        Assert.InRange(Rms(buffer.AsSpan(AudioMixer.SampleRate / 2)), 0.08f, 0.14f);

        mixer.StartMusic(battle, 0.2f);
        mixer.Render(buffer);
        Assert.Same(battle, mixer.Music);
        // About 0.354 is expected, 0.5 / √2: the new loop plays at full level and does not inherit
        // the 0.3 of the earlier fade.
        Assert.InRange(Rms(buffer.AsSpan(AudioMixer.SampleRate / 2)), 0.3f, 0.4f);

        mixer.StopMusic(0.1f);
        mixer.Render(buffer);
        Assert.Null(mixer.Music);
        Assert.Equal(0f, Rms(buffer.AsSpan(AudioMixer.SampleRate / 2)));
    }

    /// <summary>
    /// Takes the root of the mean square, so a sine of amplitude A over whole cycles gives A / √2.
    /// The span must not be empty, since 0 / 0 would give NaN.
    /// </summary>
    internal static float Rms(ReadOnlySpan<float> samples)
    {
        var sum = 0.0;
        foreach (var s in samples) sum += s * s;
        return (float)Math.Sqrt(sum / samples.Length);
    }
}
