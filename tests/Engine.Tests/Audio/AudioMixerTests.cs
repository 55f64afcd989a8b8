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
        var chunk = new float[AudioMixer.SampleRate / 20];
        var peak = 0f;
        var mostVoices = 0;
        var sumOfSquares = 0.0;
        for (var i = 0; i < 40; i++)
        {
            mixer.Play(shot);
            mixer.Play(other);
            mostVoices = Math.Max(mostVoices, mixer.ActiveVoices);
            mixer.Render(chunk);
            foreach (var s in chunk)
            {
                peak = Math.Max(peak, Math.Abs(s));
                sumOfSquares += s * s;
            }
        }
        // Eight shots overlap at this rate; the pool keeps four of each, and a taken-over voice fades out.
        Assert.InRange(mostVoices, 2, 2 * (AudioMixer.MaxVoicesPerClip + 1));
        Assert.True(peak <= PeakLimiter.Ceiling, $"peak {peak}");
        // Held down, yet not far below what one of the shots alone would sound (a 0.9 sine: 0.64).
        var rms = Math.Sqrt(sumOfSquares / (40 * chunk.Length));
        Assert.True(rms > 0.35, $"the mix is far too quiet: {rms}");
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
    [InlineData(0.5f, 1)]
    [InlineData(2f, 1)]
    [InlineData(2f, 4000)]
    [InlineData(40f, 1)]
    public void The_limiter_passes_quiet_sound_unchanged_and_holds_peaks_at_the_ceiling_without_a_step_in_its_gain(float burst, int burstSamples)
    {
        // A quiet 440 Hz tone with a burst (a single spike, or 90 ms of a loud tone) in the middle.
        var input = new float[20000];
        for (var i = 0; i < input.Length; i++) input[i] = 0.4f * MathF.Sin(2 * MathF.PI * 440 * i / AudioMixer.SampleRate);
        for (var i = 8000; i < 8000 + burstSamples; i++) input[i] = burst * MathF.Sin(2 * MathF.PI * 440 * i / AudioMixer.SampleRate + 1);
        var output = (float[])input.Clone();
        var limiter = new PeakLimiter();
        // Block by block, as a device asks.
        for (var i = 0; i < output.Length; i += 500) limiter.Process(output.AsSpan(i, Math.Min(500, output.Length - i)));

        const int delay = PeakLimiter.LookAheadSamples - 1;
        Assert.All(output, s => Assert.InRange(s, -PeakLimiter.Ceiling, PeakLimiter.Ceiling));
        // Before the burst reaches the look-ahead the sound comes out exactly as it went in, only later.
        for (var i = delay; i < 7800; i++) Assert.Equal(input[i - delay], output[i]);
        if (burst * 0.9f < PeakLimiter.Ceiling)
        {
            for (var i = delay; i < output.Length; i++) Assert.Equal(input[i - delay], output[i]);
            return;
        }
        // The gain goes down over the look-ahead, not at once: no output sample jumps against its input.
        var largestGainStep = 0f;
        for (var i = 7800; i < 12000; i++)
        {
            var before = input[i - 1 - delay] == 0 ? 1 : output[i - 1] / input[i - 1 - delay];
            var now = input[i - delay] == 0 ? 1 : output[i] / input[i - delay];
            if (Math.Abs(input[i - delay]) > 0.1f && Math.Abs(input[i - 1 - delay]) > 0.1f) largestGainStep = Math.Max(largestGainStep, Math.Abs(now - before));
        }
        Assert.True(largestGainStep < 0.05f, $"gain step {largestGainStep}");
        // A fifth of a second after the burst the quiet tone is back at its own level.
        Assert.Equal(1f, limiter.Gain);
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

        var all = before.Concat(after).ToArray();
        // At 3 kHz a sine of 0.9 moves at most about 0.39 a sample; a cut would jump up to twice that.
        var biggestStep = all.Zip(all.Skip(1), (a, b) => Math.Abs(b - a)).Max();
        Assert.True(biggestStep < 0.4f, $"step {biggestStep}");
        Assert.Equal(0.0f, before[0]);
        Assert.All(after.Skip(AudioMixer.StopSamples), s => Assert.Equal(0f, s));
        Assert.Equal(0, mixer.ActiveVoices);
    }

    [Theory]
    [InlineData(1000, 64)]
    [InlineData(777, 61)] // blocks that end between vectors, a clip that ends inside a block
    public void A_voice_alone_plays_its_sound_as_made_within_a_sixteen_bit_step(int samples, int block)
    {
        var made = new float[samples];
        for (var i = 0; i < made.Length; i++) made[i] = 0.6f * MathF.Sin(i * 0.37f) * MathF.Cos(i * 0.011f);
        var mixer = new AudioMixer();
        mixer.Play(new SoundClip("made", made));
        var output = new float[samples + PeakLimiter.LookAheadSamples + block];
        for (var i = 0; i < output.Length; i += block) mixer.Render(output.AsSpan(i, Math.Min(block, output.Length - i)));

        const int delay = PeakLimiter.LookAheadSamples - 1;
        for (var i = AudioMixer.DeclickSamples; i < samples; i++)
            Assert.True(Math.Abs(output[i + delay] - made[i]) <= SoundClip.Scale, $"sample {i}: {output[i + delay]} for {made[i]}");
        Assert.Equal(0, mixer.ActiveVoices);
    }

    [Theory]
    [InlineData(1.01f)]
    [InlineData(-2f)]
    [InlineData(float.NaN)]
    public void A_sound_with_a_level_beyond_full_scale_is_refused(float level)
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => new SoundClip("loud", new[] { 0f, level, 0f }));
        Assert.Contains("Sample 1 of sound 'loud'", e.Message);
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
