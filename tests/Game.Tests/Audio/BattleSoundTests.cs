/*
 * Plays a small level through BattleFixture and checks the sound side of it at two points: the
 * cues the audio service issues, and the samples that reach a device. A test attaches a recording
 * or failing device where it needs one, goes to the main screen or into the battle, waits for an
 * enemy and types its name letter by letter.
 */
using Engine;
using Game.Tests.Battle;

namespace Game.Tests.Audio;

public sealed class BattleSoundTests
{
    private static string OneZombie() =>
        BattleFixture.Config(new[] { BattleFixture.Entry(0), BattleFixture.Entry(1, (1, 0, 3)) }, speed: 0.3f);

    /// <summary>
    /// Fails at one of two points: with Opens false while opening, as with a missing native
    /// library, otherwise at the first write after a successful opening.
    /// </summary>
    private sealed class ThrowingDevice : IAudioDevice
    {
        public bool Opens = true;

        public bool TryOpen(out string problem)
        {
            problem = "";
            if (!Opens) throw new DllNotFoundException("libasound.so.2");
            return true;
        }

        /// <summary>
        /// A fixed demand above zero, whatever time has passed, so that samples are due and the
        /// throwing Write is reached.
        /// </summary>
        public int SamplesWanted(float elapsedSeconds) => 735;
        public void Write(ReadOnlySpan<float> samples) => throw new InvalidOperationException("stream lost");
        public void Close() { }
    }

    /// <summary>
    /// The condition stores the enemy it finds, so the one that ends the wait is the one returned.
    /// The assertion fails if none appears within the bound, which is why the result cannot be
    /// null.
    /// </summary>
    private static Enemy AwaitTarget(BattleFixture game)
    {
        Enemy? target = null;
        Assert.True(game.Host.StepUntil(() => (target = game.VisibleEnemy()) != null, 600));
        return target!;
    }

    [Fact]
    public void A_short_battle_asks_for_its_effects_and_loops_in_order()
    {
        using var game = new BattleFixture(OneZombie());
        var cues = new List<AudioCue>();
        game.World.Audio.CueIssued += cues.Add;
        game.World.Audio.UseDevice(new RecordingAudioDevice());
        game.ToMainScreen();
        Assert.Equal(GameSounds.MenuLoop, game.World.Audio.Music);
        game.Logic.MainScreen.PlayButton.Tap();
        var target = AwaitTarget(game);
        // Drops the cues of the menu, the button and the battle's start, so the list below begins
        // with the first typed letter.
        cues.Clear();

        game.Type(target.Name[..1]);
        // A sure miss: "q" is wrong unless it is the next letter, and then "j" is typed.
        game.Type(target.Name[1] == 'q' ? "j" : "q");
        game.Type(target.Name[1..]);

        // One hit before the miss and two after it, so the list fits a name of three letters: 11
        // cues with the stop counted.
        var hit = new[] { GameSounds.LetterHit, GameSounds.Shot };
        var expected = hit.Append(GameSounds.Miss).Concat(hit).Concat(hit)
            .Append(GameSounds.Kill).Append(GameSounds.Coin).Append("stop").Append(GameSounds.LevelWon);
        Assert.Equal(expected, cues.Select(c => c.Kind == AudioCueKind.MusicStop ? "stop" : c.Name));
        Assert.All(cues.Where(c => c.Kind == AudioCueKind.Effect), c => Assert.True(c.Audible, c.Name));
        Assert.Null(game.World.Audio.Music);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void The_play_button_taps_and_starts_the_battle_loop_and_a_pause_lowers_it()
    {
        using var game = new BattleFixture(OneZombie());
        var cues = new List<AudioCue>();
        game.World.Audio.CueIssued += cues.Add;
        // No device is attached in this test; cues are issued all the same.
        game.ToMainScreen();
        Assert.Equal(GameSounds.MenuLoop, Assert.Single(cues).Name);
        cues.Clear();
        game.Logic.MainScreen.PlayButton.Tap();
        Assert.Equal(new[] { GameSounds.ButtonTap, GameSounds.BattleLoop }, cues.Select(c => c.Name));

        var pause = game.World.FindFirst<PauseController>()!;
        pause.Pause();
        Assert.Equal(PauseController.PausedMusicLevel, game.World.Audio.MusicLevel);
        pause.Resume();
        Assert.Equal(1f, game.World.Audio.MusicLevel);
    }

    [Fact]
    public void Switching_sound_off_silences_the_effects_at_once_and_music_off_stops_the_loop()
    {
        using var game = new BattleFixture(OneZombie());
        var device = new RecordingAudioDevice();
        game.World.Audio.UseDevice(device);
        game.Play();
        var settings = game.Models.GameSettingsModel;
        var target = AwaitTarget(game);
        game.Type(target.Name[..1]);
        // A voice must be sounding before the switch, or the zero below would prove nothing.
        Assert.True(game.World.Audio.Mixer.ActiveVoices > 0);

        settings.ChangeSound(false);
        settings.ChangeMusic(false);
        var from = device.Samples.Count;
        game.Type(target.Name[1..2]);
        game.Host.StepFrames(5);

        Assert.Equal(0, game.World.Audio.Mixer.ActiveVoices);
        // Leaves out the first StopSamples after the switch, then expects exact silence. The count
        // just means "to the end"; half of int.MaxValue leaves room to add an offset without
        // overflow.
        Assert.Equal(0f, device.Rms(from + AudioMixer.StopSamples, int.MaxValue / 2));
        // The loop stays the current music while switched off, so ChangeMusic(true) brings it back
        // without a new request.
        Assert.Equal(GameSounds.BattleLoop, game.World.Audio.Music);

        settings.ChangeMusic(true);
        game.Host.StepFrames(30);
        Assert.True(device.Rms(device.Samples.Count - 4000, 4000) > 0.01f, "the loop did not come back");
    }

    [Fact]
    public void Stored_settings_with_sound_and_music_off_keep_the_game_silent_from_the_start()
    {
        // Stored before the game opens, so the settings are in force from the start and not
        // switched during play.
        using var game = new BattleFixture(OneZombie(), beforeOpening: w =>
            w.Prefs.SetString("GameSettingsModel", """{"SoundEnabled":false,"MusicEnabled":false,"VibroEnabled":true}"""));
        var device = new RecordingAudioDevice();
        game.World.Audio.UseDevice(device);
        game.Play();
        game.Type(AwaitTarget(game).Name);
        Assert.Equal(LevelStateType.Completed, game.Level.State);
        Assert.Equal(0f, device.Peak);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_failing_audio_device_leaves_the_game_running(bool opens)
    {
        using var game = new BattleFixture(OneZombie());
        var messages = new List<string>();
        game.World.Log.MessageLogged += (text, _, _) => messages.Add(text);
        Assert.Equal(opens, game.World.Audio.UseDevice(new ThrowingDevice { Opens = opens }));
        game.Play();
        game.Type(AwaitTarget(game).Name);

        Assert.Equal(LevelStateType.Completed, game.Level.State);
        Assert.False(game.World.Audio.IsDeviceOpen);
        // One message although the battle runs on to its end: after the first failure the device
        // is closed and not written to again.
        Assert.Single(messages, m => m.Contains(opens ? "stream lost" : "libasound"));
        Assert.Empty(game.Errors);
    }
}
