/// <summary>
/// Holds the audio service to the player's settings: the sound switch turns effects on and off and
/// the music switch the music, and the two volumes set their loudness, at once.
/// </summary>
public sealed class GameAudio : SettingsFollower
{
    protected override void Apply(GameSettingsModel settings)
    {
        World.Audio.EffectsEnabled = settings.SoundEnabled;
        World.Audio.MusicEnabled = settings.MusicEnabled;
        World.Audio.EffectsVolume = settings.EffectsVolume / 100f;
        World.Audio.MusicVolume = settings.MusicVolume / 100f;
    }
}
