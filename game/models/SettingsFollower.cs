using Engine;

/// <summary>
/// A component that holds something to the player's settings: applied when bound, and again at once
/// whenever the settings change, until the component goes.
/// </summary>
public abstract class SettingsFollower : Behaviour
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

    private void Apply() => Apply(_settings!);

    protected abstract void Apply(GameSettingsModel settings);

    protected override void OnDestroyed()
    {
        if (_settings != null) _settings.SettingsUpdatedEvent -= Apply;
    }
}
