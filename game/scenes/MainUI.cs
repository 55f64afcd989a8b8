using Engine;

/// <summary>The main screen: the Play button. It does not hide itself on a click.</summary>
public sealed class MainUI : BaseUI
{
    private Button _playButton = null!;
    private Label? _levelText;
    private Action? _onPlayClick;

    public Button PlayButton => _playButton;

    public void Setup(Button playButton, Label? levelText = null)
    {
        _playButton = playButton;
        _levelText = levelText;
    }

    public void Show(Action onPlayClick)
    {
        base.Show();
        // The key that brought the menu up (CONTINUE's Enter) does not also start the level.
        _windowOpenBefore = true;
        _tookKeys = false;
        _onPlayClick = onPlayClick;
        _playButton.AddClickListener(() => _onPlayClick?.Invoke());
    }

    /// <summary>Shows the level the player is about to play.</summary>
    public void SetLevel(int level)
    {
        if (_levelText != null) _levelText.Text = $"LEVEL {level}";
    }

    public override void Hide()
    {
        _playButton?.RemoveAllClickListeners();
        base.Hide();
    }

    /// <summary>What the menu says under PLAY: the key that starts the level.</summary>
    public const string EnterHint = "press Enter to play";

    private bool _windowOpenBefore = true;
    private bool _tookKeys;

    /// <summary>Raised each time the shown menu starts taking its keys: at its first frame with no window over it since it showed or a window closed.</summary>
    public event Action? BecameTappable;

    /// <summary>
    /// Enter presses PLAY while no window is open over the menu. A window open in this frame or the
    /// last one keeps the key: the Enter that pressed a window's button (and closed it) is not also a PLAY.
    /// </summary>
    protected override void OnUpdate()
    {
        // A window over the menu, or the blocker of a configuration refresh, keeps the menu's keys.
        var windowOpen = World.FindFirst<WindowLook>() != null || World.FindFirst<InputBlocker>() != null;
        var takesKeys = !windowOpen && !_windowOpenBefore;
        if (World.Keys.WasPressed(Key.Enter) && takesKeys) _playButton.Tap();
        _windowOpenBefore = windowOpen;
        if (takesKeys && !_tookKeys && IsShown) BecameTappable?.Invoke();
        _tookKeys = takesKeys;
    }
}
