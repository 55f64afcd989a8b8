using Engine;

/// <summary>
/// Holds the audio service to the player's settings: the sound switch turns effects on and off and
/// the music switch the music, at once, whenever the settings change.
/// </summary>
public sealed class GameAudio : Behaviour
{
    private GameSettingsModel? _settings;

    public void Bind(GameSettingsModel settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (_settings != null) _settings.SettingsUpdatedEvent -= Apply;
        _settings = settings;
        settings.SettingsUpdatedEvent += Apply;
        Apply();
    }

    private void Apply()
    {
        World.Audio.EffectsEnabled = _settings!.SoundEnabled;
        World.Audio.MusicEnabled = _settings.MusicEnabled;
    }

    protected override void OnDestroyed()
    {
        if (_settings != null) _settings.SettingsUpdatedEvent -= Apply;
    }
}
