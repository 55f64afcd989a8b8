/*
 * Runs a World's audio service through a headless host, with devices that are fed as frames are
 * stepped: they are asked how many samples they want and then get them written. NewWorld builds
 * the common setting and collects the log and the issued cues; the tests then pick a device that
 * refuses to open, fails on writing or records. Recorded samples, cues and log messages are what
 * they judge by. The WAV test needs no world and reads the written bytes directly.
 */
using Engine.Tests.Services;

namespace Engine.Tests.Audio;

public sealed class AudioServiceTests
{
    private const float Frame = 1f / 60f;

    private sealed class NoDevice : IAudioDevice
    {
        public bool TryOpen(out string problem)
        {
            problem = "no sound card";
            return false;
        }

        /// <summary>
        /// Both throw because a device whose TryOpen returned false must not be asked for or given
        /// sound afterwards.
        /// </summary>
        public int SamplesWanted(float elapsedSeconds) => throw new InvalidOperationException("never opened");
        public void Write(ReadOnlySpan<float> samples) => throw new InvalidOperationException("never opened");
        public void Close() { }
    }

    /// <summary>
    /// Opens normally and wants samples at any elapsed time, so the failure comes with the first
    /// write; closing fails too, so cleaning up after the first error can meet a second one.
    /// </summary>
    private sealed class BreaksOnWrite : IAudioDevice
    {
        public bool TryOpen(out string problem)
        {
            problem = "";
            return true;
        }

        public int SamplesWanted(float elapsedSeconds) => 512;
        public void Write(ReadOnlySpan<float> samples) => throw new IOException("device unplugged");
        public void Close() => throw new IOException("device unplugged");
    }

    /// <summary>
    /// The listeners are attached before anything is played, so no cue or message is missed. The
    /// caller disposes the world.
    /// </summary>
    private static (World World, HeadlessHost Host, LogRecorder Log, List<AudioCue> Cues) NewWorld()
    {
        var world = new World();
        var log = new LogRecorder(world.Log);
        var host = new HeadlessHost(world, Frame);
        var cues = new List<AudioCue>();
        world.Audio.CueIssued += cues.Add;
        world.Audio.Register(AudioMixerTests.Tone("shot", 0.1f));
        world.Audio.Register(AudioMixerTests.Tone("loop", 0.5f, 220, 0.5f));
        return (world, host, log, cues);
    }

    [Fact]
    public void Without_a_device_requests_are_announced_but_silent_and_the_log_says_so_once()
    {
        var (world, host, log, cues) = NewWorld();
        using var _ = world;
        Assert.False(world.Audio.UseDevice(new NoDevice()));
        // The second refusal is there for the log check below, which allows a single message about
        // the device.
        Assert.False(world.Audio.UseDevice(new NoDevice()));
        world.Audio.PlayEffect("shot");
        world.Audio.PlayMusic("loop");
        host.StepFrames(10);

        Assert.Equal(new[] { new AudioCue(AudioCueKind.Effect, "shot", false), new AudioCue(AudioCueKind.MusicStart, "loop", false) }, cues);
        var said = Assert.Single(log.Messages, m => m.Text.Contains("audio device"));
        Assert.Equal(LogKind.Message, said.Kind);
        Assert.Contains("no sound card", said.Text);
        Assert.Equal("loop", world.Audio.Music);
    }

    [Fact]
    public void A_recording_device_gets_the_sound_of_the_frames_at_the_real_rate()
    {
        var (world, host, _, cues) = NewWorld();
        using var _w = world;
        var device = new RecordingAudioDevice();
        Assert.True(world.Audio.UseDevice(device));
        world.Audio.PlayEffect("shot");
        host.StepFrames(60);

        // Sixty frames make one second; one sample fewer is allowed because the frame length is a
        // rounded float.
        Assert.InRange(device.SamplesWritten, AudioMixer.SampleRate - 1, AudioMixer.SampleRate);
        Assert.True(device.Rms(0, 4000) > 0.3f);
        // The shot lasts a tenth of a second, so by sample 5000 it must be over and leave exact
        // silence.
        Assert.Equal(0f, device.Rms(5000, 10000));
        Assert.True(Assert.Single(cues).Audible);
    }

    [Fact]
    public void Switching_effects_off_silences_them_at_once_and_music_off_stops_the_loop_until_it_is_on_again()
    {
        var (world, host, _, cues) = NewWorld();
        using var _w = world;
        var device = new RecordingAudioDevice();
        world.Audio.UseDevice(device);
        world.Audio.Register(AudioMixerTests.Tone("long", 5f));
        world.Audio.PlayEffect("long");
        host.StepFrames(3);

        world.Audio.EffectsEnabled = false;
        // Taken after the switch but before the next frames, so it marks where the fade-out
        // starts; the check then skips StopSamples to get past that fade.
        var from = device.Samples.Count;
        host.StepFrames(3);
        Assert.Equal(0f, device.Rms(from + AudioMixer.StopSamples, AudioMixer.SampleRate));
        world.Audio.PlayEffect("shot");
        Assert.False(cues[^1].Audible);

        world.Audio.PlayMusic("loop", 0);
        host.StepFrames(6);
        // The loop is a sine of 0.5, whose RMS is about 0.35, so 0.2 leaves a margin.
        Assert.True(device.Rms(device.Samples.Count - 1000, 1000) > 0.2f);
        world.Audio.MusicEnabled = false;
        from = device.Samples.Count;
        host.StepFrames(6);
        Assert.Equal(0f, device.Rms(from + AudioMixer.StopSamples, AudioMixer.SampleRate));
        // The wanted loop keeps its name while music is off, and switching music on again brings
        // it back without another PlayMusic.
        Assert.Equal("loop", world.Audio.Music);

        world.Audio.MusicEnabled = true;
        host.StepFrames(60);
        Assert.True(device.Rms(device.Samples.Count - 1000, 1000) > 0.2f);
    }

    [Fact]
    public void A_device_that_breaks_mid_game_is_dropped_with_a_warning_and_the_frames_go_on()
    {
        var (world, host, log, _) = NewWorld();
        using var _w = world;
        Assert.True(world.Audio.UseDevice(new BreaksOnWrite()));
        world.Audio.PlayEffect("shot");
        host.StepFrames(5);

        Assert.False(world.Audio.IsDeviceOpen);
        // Five frames were stepped but one warning is allowed: after the first failed write the
        // device must not be tried again.
        var warning = Assert.Single(log.Messages, m => m.Kind == LogKind.Warning);
        Assert.Contains("device unplugged", warning.Text);
        Assert.Equal(5, world.Clock.FrameCount);
        // Nothing is asserted after this call; it passes if playing without the dropped device
        // does not throw.
        world.Audio.PlayEffect("shot");
    }

    [Fact]
    public void An_unknown_sound_is_warned_about_once_and_not_played()
    {
        var (world, _, log, cues) = NewWorld();
        using var _w = world;
        world.Audio.UseDevice(new RecordingAudioDevice());
        world.Audio.PlayEffect("shto");
        world.Audio.PlayEffect("shto");
        Assert.Single(log.Messages, m => m.Kind == LogKind.Warning && m.Text.Contains("'shto'"));
        // Holds for an empty list as well, so it does not demand that an unknown name issues a
        // cue.
        Assert.All(cues, c => Assert.False(c.Audible));
        Assert.Equal(0, world.Audio.Mixer.ActiveVoices);
    }

    [Fact]
    public void A_wav_file_holds_the_samples_as_16_bit_pcm()
    {
        using var stream = new MemoryStream();
        WavFile.Write(stream, new[] { 0f, 1f, -1f, 2f }, 22050);
        var bytes = stream.ToArray();
        Assert.Equal(44 + 8, bytes.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal(bytes.Length - 8, BitConverter.ToInt32(bytes, 4));
        Assert.Equal(22050, BitConverter.ToInt32(bytes, 24));
        // The scale is symmetric: -1 becomes -32767, not -32768, and 2 is clipped to 32767 instead
        // of wrapping round. The samples start after the 44-byte header, two bytes each.
        Assert.Equal(new short[] { 0, short.MaxValue, -short.MaxValue, short.MaxValue },
            Enumerable.Range(0, 4).Select(i => BitConverter.ToInt16(bytes, 44 + 2 * i)));
    }
}
