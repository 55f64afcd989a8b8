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
}
