/// <summary>The on-screen keyboard setting: applied to every battle, and again whenever the settings change.</summary>
public sealed class KeyboardSetting
{
    private readonly PlayerModelService _models;
    private readonly LevelLoop _loop;
    private bool? _option;
    private KeyLayout? _layoutOption;
    private bool _watched;

    public KeyboardSetting(PlayerModelService models, LevelLoop loop)
    {
        _models = models;
        _loop = loop;
        loop.MenuOpened += Apply;
    }

    /// <summary>A start option that sets whether the on-screen keyboard shows; null keeps the saved setting.</summary>
    public void SetOption(bool? onScreen, KeyLayout? layout = null)
    {
        _option = onScreen;
        _layoutOption = layout;
    }

    public void Dispose()
    {
        if (_watched) _models.GameSettingsModel.SettingsUpdatedEvent -= Apply;
        _watched = false;
    }

    private void Apply()
    {
        var settings = _models.GameSettingsModel;
        if (!_watched)
        {
            _watched = true;
            // The option is a way of making the setting, kept like a tap on its switch.
            if (_option is { } wanted && wanted != settings.OnScreenKeyboard) settings.ChangeOnScreenKeyboard(wanted);
            if (_layoutOption is { } layout && layout != settings.KeyLayout) settings.ChangeLayout(layout);
            settings.SettingsUpdatedEvent += Apply;
        }
        _loop.Screens.Keyboard.Keyboard.SetOnScreen(settings.OnScreenKeyboard);
        KeyboardLayout.ApplyWords(_loop.Screens.Keyboard.Keyboard, settings);
    }
}
