using Engine;

/// <summary>
/// A result screen whose one button only works once the screen has faded in: alpha 0 and not
/// tappable, a fade to 1 over half a second after a delay, then tappable. A click (or Enter) hides
/// the screen and then calls back.
/// </summary>
public abstract class FadingResultUI : BaseUI
{
    public const float FadeSeconds = 0.5f;

    private Button _button = null!;
    private CanvasGroup _canvasGroup = null!;
    private float _showDelay;
    private Action? _onClick;
    private Label? _detailText;
    private TypingResultsPanel? _typingPanel;

    public Button ActionButton => _button;

    public TypingResultsPanel? TypingPanel
    {
        get => _typingPanel;
        set => _typingPanel = value;
    }

    public CanvasGroup Group => _canvasGroup;

    public float ShowDelay => _showDelay;

    /// <summary>Raised when the faded-in screen starts taking taps.</summary>
    public event Action? BecameTappable;

    public void Setup(Button button, CanvasGroup canvasGroup, float showDelay, Label? detailText = null)
    {
        _button = button;
        _canvasGroup = canvasGroup;
        _showDelay = showDelay;
        _detailText = detailText;
    }

    protected void ShowWith(Action onClick)
    {
        base.Show();
        _onClick = onClick;
        _button.AddClickListener(OnClick);
        _canvasGroup.StopTweens();
        _canvasGroup.Alpha = 0;
        _canvasGroup.Tappable = false;
        _canvasGroup.TweenAlpha(1f, FadeSeconds).WithDelay(_showDelay).WhenDone(() =>
        {
            _canvasGroup.Tappable = true;
            BecameTappable?.Invoke();
        });
    }

    /// <summary>A line under the title, e.g. the coins the level paid.</summary>
    public void SetDetail(string text)
    {
        if (_detailText != null) _detailText.Text = text;
    }

    /// <summary>A line under the detail that says why the screen shows, or nothing.</summary>
    public Label? ReasonText { get; set; }

    /// <summary>Shown where the typing results would be when nothing was typed, so the panel is never empty.</summary>
    public Label? NothingTypedText { get; set; }

    /// <summary>What <see cref="NothingTypedText"/> says.</summary>
    protected virtual string NothingTyped => "No letter was typed.";

    /// <summary>The typing of the level just played, against the best before it.</summary>
    public void SetTyping(TypingResult result, TypingBest? before)
    {
        _typingPanel?.Show(result, before);
        if (NothingTypedText == null) return;
        NothingTypedText.Text = NothingTyped;
        NothingTypedText.Owner.SetActive(result.Letters == 0);
    }

    protected void SetReason(string? text)
    {
        if (ReasonText == null) return;
        ReasonText.Text = text ?? "";
        ReasonText.Owner.SetActive(text != null);
    }

    /// <summary>Enter presses the button once it may be pressed: a typist need not reach for the pointer between levels.</summary>
    protected override void OnUpdate()
    {
        if (World.Keys.WasPressed(Key.Enter)) _button.Tap();
    }

    private void OnClick()
    {
        Hide();
        _onClick?.Invoke();
    }

    public override void Hide()
    {
        _button?.RemoveAllClickListeners();
        base.Hide();
    }
}
