using Engine;

/// <summary>
/// The pause window: the battle is frozen while it shows. RESUME (or Enter, or Esc) goes on, RESTART
/// LEVEL plays the level again from its start, MENU leaves it for the menu.
/// </summary>
public sealed class PauseUI : BaseUI
{
    private Button _resumeButton = null!;
    private Button? _restartButton;
    private Button? _menuButton;

    public Button ResumeButton => _resumeButton;

    public Button? RestartButton => _restartButton;

    public Button? MenuButton => _menuButton;

    public void Setup(Button resumeButton, Button? restartButton = null, Button? menuButton = null)
    {
        _resumeButton = resumeButton;
        _restartButton = restartButton;
        _menuButton = menuButton;
    }

    public void Show(Action onResume, Action? onRestart = null, Action? onMenu = null)
    {
        base.Show();
        Bind(_resumeButton, onResume);
        Bind(_restartButton, onRestart);
        Bind(_menuButton, onMenu);
    }

    public override void Hide()
    {
        _resumeButton?.RemoveAllClickListeners();
        _restartButton?.RemoveAllClickListeners();
        _menuButton?.RemoveAllClickListeners();
        base.Hide();
    }

    private static void Bind(Button? button, Action? onClick)
    {
        if (button == null) return;
        button.RemoveAllClickListeners();
        button.Owner.SetActive(onClick != null);
        if (onClick != null) button.AddClickListener(onClick);
    }
}
