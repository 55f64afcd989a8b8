/// <summary>Sound, music and vibration switches.</summary>
public sealed class GameSettingsModel : BaseModel
{
    public bool SoundEnabled;
    public bool MusicEnabled;
    public bool VibroEnabled;

    /// <summary>Raised after the save, so a listener already finds the new value stored; also when nothing changed.</summary>
    public event Action? SettingsUpdatedEvent;

    public override string GetPrefsKey() => "GameSettingsModel";

    protected override void InitByDefaultValues()
    {
        SoundEnabled = true;
        MusicEnabled = true;
        VibroEnabled = true;
    }

    public void ChangeSound(bool newState)
    {
        SoundEnabled = newState;
        SaveAndAnnounce();
    }

    public void ChangeMusic(bool newState)
    {
        MusicEnabled = newState;
        SaveAndAnnounce();
    }

    public void ChangeVibro(bool newState)
    {
        VibroEnabled = newState;
        SaveAndAnnounce();
    }

    private void SaveAndAnnounce()
    {
        Save();
        SettingsUpdatedEvent?.Invoke();
    }
}
