/// <summary>The on-screen keyboard setting: applied to every battle, and again whenever the settings change.</summary>
public abstract partial class PlayFlowLogic
{
    private bool? _keyboardOption;
    private bool _keyboardSettingWatched;

    /// <summary>A start option that sets whether the on-screen keyboard shows; null keeps the saved setting.</summary>
    public void SetKeyboardOption(bool? onScreen) => _keyboardOption = onScreen;

    private void ApplyKeyboardSetting()
    {
        var settings = _playerModelService.GameSettingsModel;
        if (!_keyboardSettingWatched)
        {
            _keyboardSettingWatched = true;
            // The option is a way of making the setting, kept like a tap on its switch.
            if (_keyboardOption is { } wanted && wanted != settings.OnScreenKeyboard) settings.ChangeOnScreenKeyboard(wanted);
            settings.SettingsUpdatedEvent += ApplyKeyboardSetting;
        }
        _keyboardUi.Keyboard.SetOnScreen(settings.OnScreenKeyboard);
    }

    private void StopWatchingKeyboardSetting()
    {
        if (_keyboardSettingWatched) _playerModelService.GameSettingsModel.SettingsUpdatedEvent -= ApplyKeyboardSetting;
        _keyboardSettingWatched = false;
    }
}
