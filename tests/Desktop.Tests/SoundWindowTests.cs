/*
 * Runs the whole app and judges its sound by measuring a WAV file with sox. One test records what
 * a private sound server receives, one has the app write the file itself, and one takes every
 * sound system away and expects a message instead of a failure. Each test works in its own
 * temporary folder, deleted afterwards.
 */
namespace Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class SoundWindowTests : IDisposable
{
    private readonly VirtualDisplay _display;
    private readonly string _dir = Directory.CreateTempSubdirectory("morlisk-sound-").FullName;

    public SoundWindowTests(VirtualDisplay display) => _display = display;

    public void Dispose() => Directory.Delete(_dir, true);

    [WindowFact]
    public void A_battle_played_by_the_bot_is_heard_through_the_sound_system_loud_enough_and_never_clipped()
    {
        if (!SoundServer.ToolsAvailable) Assert.Fail("pulseaudio, parecord and sox are needed (.ci/run installs them)");
        // The using ends the server when the method returns, before Dispose deletes the folder its
        // socket lives in.
        using var server = new SoundServer(Path.Combine(_dir, "pulse"));
        var wav = Path.Combine(_dir, "battle.wav");
        // Recording starts before the app so that its first sounds are caught, and must be stopped
        // before the file is measured, because the WAV header is finished only then.
        server.StartRecording(wav);
        var (code, output) = AppRun.Run(_display.Display!, server.Environment, "--autoplay", "--prefs", Path.Combine(_dir, "prefs"));
        server.StopRecording();

        Assert.True(code == 0, $"the app exited with {code}:\n{output}");
        // Exit code 0 does not prove there was sound, since the app also ends normally without a
        // device.
        Assert.DoesNotContain("No audio device", output);
        var (peak, rmsDb, seconds) = SoundServer.Stats(wav);
        Assert.True(seconds > 3, $"only {seconds} s recorded");
        Assert.True(rmsDb > -45, $"RMS {rmsDb} dB: that is silence");
        // Full scale is 1, so a peak just below it already counts as clipping.
        Assert.True(peak < 0.99, $"peak {peak}: the sound clips");
    }

    [WindowFact]
    public void The_menu_music_written_to_a_file_is_music_not_silence()
    {
        if (!LiveApp.OnPath("sox")) Assert.Fail("sox is needed (.ci/run installs it)");
        var wav = Path.Combine(_dir, "menu.wav");
        // The app writes the file itself, so neither a sound server nor a recorder is needed, only
        // sox to measure it.
        var (code, output) = AppRun.Run(_display.Display!, "--record-sound", wav, "--frames", "150", "--prefs", Path.Combine(_dir, "prefs"));

        Assert.True(code == 0, $"the app exited with {code}:\n{output}");
        var (peak, rmsDb, seconds) = SoundServer.Stats(wav);
        // 150 frames of real time: 2.5 s at the window's 60 a second, longer on a slow machine (a frame counts
        // at most a third of a second).
        Assert.InRange(seconds, 1.5, 150 / 3.0);
        Assert.True(rmsDb > -45, $"RMS {rmsDb} dB");
        Assert.True(peak < 0.99, $"peak {peak}");
    }

    [WindowFact]
    public void Without_a_sound_system_the_game_says_so_and_plays_on_silently()
    {
        // The speakers start beside the opening window: a system that is not there is still reported.
        var nowhere = new Dictionary<string, string>
        {
            ["PULSE_SERVER"] = "unix:" + Path.Combine(_dir, "no-server"),
            ["ALSA_CONFIG_PATH"] = "/dev/null",
            ["JACK_NO_START_SERVER"] = "1",
        };
        var (code, output) = AppRun.Run(_display.Display!, nowhere, "--frames", "20", "--prefs", Path.Combine(_dir, "prefs"));

        Assert.True(code == 0, $"the app exited with {code}:\n{output}");
        Assert.Contains("No audio device (the sound system did not start): the game plays without sound.", output);
    }
}
