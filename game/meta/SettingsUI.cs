using Engine;

/// <summary>
/// The settings window: on/off switches, sliders and choices bound to the player's settings, on pages
/// with a tab each, a close button and a button that opens the licence agreement. Sound, music and
/// motion (the vibration switch of a phone) are built in; another setting is one <see cref="AddSwitch"/>,
/// <see cref="AddSlider"/> or <see cref="AddChoice"/> call with its row.
/// </summary>
public sealed class SettingsUI : BaseUI
{
    /// <summary>One on/off switch: a button whose caption reads "ON" or "OFF".</summary>
    public sealed class SettingButton
    {
        private readonly Button _button;
        private readonly Label _buttonText;
        private readonly Image? _background;
        private readonly Sprite? _onSprite;
        private readonly Sprite? _offSprite;
        private bool _state;

        /// <param name="background">When given, shows <paramref name="offSprite"/> while the switch is off and its own sprite while on.</param>
        public SettingButton(Button button, Label buttonText, Image? background = null, Sprite? offSprite = null)
        {
            _button = button ?? throw new ArgumentNullException(nameof(button));
            _buttonText = buttonText ?? throw new ArgumentNullException(nameof(buttonText));
            _background = background;
            _onSprite = background?.Sprite;
            _offSprite = offSprite;
        }

        public Button Button => _button;

        public Label ButtonText => _buttonText;

        public bool State => _state;

        public void Show(Action<bool> onPressHandler, bool initState)
        {
            ArgumentNullException.ThrowIfNull(onPressHandler);
            _state = initState;
            // Shown again while open: one listener, so one tap flips once.
            _button.RemoveAllClickListeners();
            _button.AddClickListener(() =>
            {
                _state = !_state;
                RefreshLabel();
                onPressHandler(_state);
            });
            RefreshLabel();
        }

        public void Hide() => _button.RemoveAllClickListeners();

        private void RefreshLabel()
        {
            _buttonText.Text = _state ? "ON" : "OFF";
            if (_background != null && _offSprite != null) _background.Sprite = _state ? _onSprite : _offSprite;
        }
    }

    private sealed record Switch(SettingButton Button, Func<PlayerModelService, bool> Read, Action<PlayerModelService, bool> Write);

    private SettingButton _sound = null!;
    private SettingButton _music = null!;
    private SettingButton _vibro = null!;
    private Button _eulaButton = null!;
    private Button _closeButton = null!;
    private WindowLook? _look;
    private readonly List<Switch> _switches = new();
    // Sliders and choices: how each is shown from the models and let go again.
    private readonly List<(Action<PlayerModelService> Show, Action Hide)> _controls = new();
    private readonly List<(Button Tab, SceneObject Page)> _pages = new();

    public SettingButton Sound => _sound;

    public SettingButton Music => _music;

    public SettingButton Vibro => _vibro;

    public Button EulaButton => _eulaButton;

    public Button CloseButton => _closeButton;

    public void Setup(SettingButton sound, SettingButton music, SettingButton vibro, Button eulaButton, Button closeButton, WindowLook? look = null)
    {
        _sound = sound;
        _music = music;
        _vibro = vibro;
        _eulaButton = eulaButton;
        _closeButton = closeButton;
        _look = look;
        _switches.Clear();
        AddSwitch(sound, p => p.GameSettingsModel.SoundEnabled, (p, on) => p.GameSettingsModel.ChangeSound(on));
        AddSwitch(music, p => p.GameSettingsModel.MusicEnabled, (p, on) => p.GameSettingsModel.ChangeMusic(on));
        AddSwitch(vibro, p => p.GameSettingsModel.VibroEnabled, (p, on) => p.GameSettingsModel.ChangeVibro(on));
    }

    /// <summary>One more switch: it shows the value read from the models and writes each tap back at once.</summary>
    public void AddSwitch(SettingButton button, Func<PlayerModelService, bool> read, Action<PlayerModelService, bool> write)
    {
        ArgumentNullException.ThrowIfNull(button);
        ArgumentNullException.ThrowIfNull(read);
        ArgumentNullException.ThrowIfNull(write);
        _switches.Add(new Switch(button, read, write));
    }

    /// <summary>A slider that shows the percentage read from the models and writes each move back at once.</summary>
    public void AddSlider(SettingSlider slider, Func<PlayerModelService, int> read, Action<PlayerModelService, int> write)
    {
        ArgumentNullException.ThrowIfNull(slider);
        _controls.Add((p => slider.Show(read(p), v => write(p, v)), slider.Hide));
    }

    /// <summary>A choice among <paramref name="names"/> that shows the index read from the models and writes each change back at once.</summary>
    public void AddChoice(SettingChoice choice, IReadOnlyList<string> names, Func<PlayerModelService, int> read, Action<PlayerModelService, int> write)
    {
        ArgumentNullException.ThrowIfNull(choice);
        _controls.Add((p => choice.Show(names, read(p), i =>
        {
            write(p, i);
            RefreshNotes(p);
        }), choice.Hide));
    }

    private readonly List<(Label Label, Func<PlayerModelService, string> Text)> _notes = new();

    /// <summary>A line that says something about the settings as they stand (a font that is missing), renewed with every choice.</summary>
    public void AddNote(Label label, Func<PlayerModelService, string> text)
    {
        ArgumentNullException.ThrowIfNull(label);
        ArgumentNullException.ThrowIfNull(text);
        _notes.Add((label, text));
    }

    private void RefreshNotes(PlayerModelService models)
    {
        foreach (var (label, text) in _notes) label.Text = text(models);
    }

    /// <summary>A choice whose values are read afresh each time the window opens (the word packs of a folder).</summary>
    public void AddChoice(SettingChoice choice, Func<PlayerModelService, (IReadOnlyList<string> Names, int Index)> read, Action<PlayerModelService, int> write)
    {
        ArgumentNullException.ThrowIfNull(choice);
        _controls.Add((p =>
        {
            var (names, index) = read(p);
            choice.Show(names, index, i => write(p, i));
        }, choice.Hide));
    }

    /// <summary>The window's pages, each with the tab that shows it; the first shows when the window opens.</summary>
    public void SetPages(IReadOnlyList<(Button Tab, SceneObject Page)> pages)
    {
        _pages.Clear();
        _pages.AddRange(pages);
    }

    public IReadOnlyList<(Button Tab, SceneObject Page)> Pages => _pages;

    /// <summary>Shows page <paramref name="index"/> and marks its tab.</summary>
    public void ShowPage(int index)
    {
        for (var i = 0; i < _pages.Count; i++)
        {
            _pages[i].Page.SetActive(i == index);
            if (_pages[i].Tab.Owner.GetComponent<Image>() is { } tab) tab.Color = i == index ? Color.White : new Color(0.6f, 0.6f, 0.65f);
        }
    }

    public void Show(PlayerModelService playerModelService)
    {
        ArgumentNullException.ThrowIfNull(playerModelService);
        base.Show();
        foreach (var s in _switches) s.Button.Show(on => s.Write(playerModelService, on), s.Read(playerModelService));
        foreach (var c in _controls) c.Show(playerModelService);
        RefreshNotes(playerModelService);
        for (var i = 0; i < _pages.Count; i++)
        {
            var page = i;
            _pages[i].Tab.RemoveAllClickListeners();
            _pages[i].Tab.AddClickListener(() => ShowPage(page));
        }
        ShowPage(0);
        _closeButton.RemoveAllClickListeners();
        _eulaButton.RemoveAllClickListeners();
        _closeButton.AddClickListener(Hide);
        _eulaButton.AddClickListener(() => EulaHelper.OpenEula(Licence == null ? null : ShowLicence));
        _look?.Bind(() => _closeButton, Hide);
        _look?.PlayOpen();
    }

    /// <summary>The window of the built-in agreement, opened over this one when no licence host is set.</summary>
    public LicenceUI? Licence { get; set; }

    private void ShowLicence()
    {
        // Esc and Enter belong to the agreement while it is open; this window takes them back when it closes.
        _look?.Bind(() => null, () => { });
        Licence!.Show(() =>
        {
            if (IsShown) _look?.Bind(() => _closeButton, Hide);
        });
    }

    public override void Hide()
    {
        Licence?.Hide();
        foreach (var s in _switches) s.Button.Hide();
        foreach (var c in _controls) c.Hide();
        foreach (var (tab, _) in _pages) tab.RemoveAllClickListeners();
        _eulaButton?.RemoveAllClickListeners();
        _closeButton?.RemoveAllClickListeners();
        _look?.Bind(() => null, () => { });
        base.Hide();
    }
}
