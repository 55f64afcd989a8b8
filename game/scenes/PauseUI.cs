using Engine;

/// <summary>The pause screen: the battle is frozen while it shows; Resume or Esc goes on.</summary>
public sealed class PauseUI : BaseUI
{
    private Button _resumeButton = null!;
    private Action? _onResume;

    public Button ResumeButton => _resumeButton;

    public void Setup(Button resumeButton) => _resumeButton = resumeButton;

    public void Show(Action onResume)
    {
        base.Show();
        _onResume = onResume;
        _resumeButton.AddClickListener(() => _onResume?.Invoke());
    }

    public override void Hide()
    {
        _resumeButton?.RemoveAllClickListeners();
        base.Hide();
    }
}
