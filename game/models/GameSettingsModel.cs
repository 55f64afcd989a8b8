using System.ComponentModel;
using Newtonsoft.Json;

/// <summary>Sound, music and vibration switches.</summary>
public sealed partial class GameSettingsModel : BaseModel
{
    public bool SoundEnabled;
    public bool MusicEnabled;
    public bool VibroEnabled;

    /// <summary>
    /// Names lean on the letters the player misses most. Stored only when on, so the text of a player who
    /// never used it stays as it always was, and older texts without it read as off.
    /// </summary>
    [JsonProperty(DefaultValueHandling = DefaultValueHandling.Ignore)]
    public bool PracticeMode;

    /// <summary>
    /// Whether the on-screen keyboard shows in a battle (typing on a real keyboard works either way).
    /// Stored only when off, so older texts without it read as shown.
    /// </summary>
    [JsonProperty(DefaultValueHandling = DefaultValueHandling.Ignore)]
    [DefaultValue(true)]
    public bool OnScreenKeyboard = true;

    /// <summary>Raised after the save, so a listener already finds the new value stored; also when nothing changed.</summary>
    public event Action? SettingsUpdatedEvent;

    public override string GetPrefsKey() => "GameSettingsModel";

    protected override void InitByDefaultValues()
    {
        SoundEnabled = true;
        MusicEnabled = true;
        VibroEnabled = true;
        OnScreenKeyboard = true;
        ComfortDefaults();
    }

    public void ChangeSound(bool newState) => Set(ref SoundEnabled, newState);

    public void ChangeMusic(bool newState) => Set(ref MusicEnabled, newState);

    public void ChangeVibro(bool newState) => Set(ref VibroEnabled, newState);

    public void ChangePractice(bool newState) => Set(ref PracticeMode, newState);

    public void ChangeOnScreenKeyboard(bool newState) => Set(ref OnScreenKeyboard, newState);

    /// <summary>What every setting's change does: the new value, the save, then the announcement.</summary>
    private void Set<T>(ref T setting, T value)
    {
        setting = value;
        Save();
        SettingsUpdatedEvent?.Invoke();
    }
}
