using System.Numerics;
using Engine;

/// <summary>
/// The look and keys of a meta window: when it opens its group fades in and its panel punches;
/// while it is open Esc closes it and Enter presses its main button. The window's dim carries an
/// input blocker, so nothing under it (the menu, the battle) reacts to the pointer meanwhile.
/// </summary>
public sealed class WindowLook : Behaviour
{
    public const float FadeSeconds = 0.25f;
    public const float PunchSeconds = 0.35f;

    private CanvasGroup? _group;
    private Transform? _panel;
    private Func<Button?>? _mainButton;
    private Action? _close;
    private int _opening;
    private Action? _openPartDone;

    /// <summary>
    /// Raised once the window has finished opening (its fade and punch are over), and again each time
    /// it takes keys after a spell without them (<see cref="TakesKeysAgain"/>). A window closed before
    /// it has opened raises nothing.
    /// </summary>
    public event Action? Ready;

    public void Setup(CanvasGroup group, Transform panel)
    {
        _group = group;
        _panel = panel;
    }

    /// <summary>What Enter presses and what Esc does; set by the window when it shows.</summary>
    public void Bind(Func<Button?> mainButton, Action close)
    {
        _mainButton = mainButton;
        _close = close;
    }

    public void PlayOpen()
    {
        // A keyboard player finds the ring on the window's main button, where Enter would press anyway.
        if (World.Focus.Visible && _mainButton?.Invoke() is { } main) World.Focus.FocusOn(main);
        // Stopping the last opening's tweens runs none of their callbacks: the count starts afresh.
        _opening = 0;
        _openPartDone ??= OpenPartDone;
        if (_group != null)
        {
            _group.StopTweens();
            _group.Alpha = 0;
            _group.TweenAlpha(1f, FadeSeconds).WithUnscaledTime().WhenDone(_openPartDone);
            _opening++;
        }
        if (_panel != null)
        {
            _panel.StopTweens();
            _panel.LocalScale = Vector3.One;
            _panel.TweenPunchScale(new Vector3(0.08f, 0.08f, 0), PunchSeconds, vibrato: 6).WithUnscaledTime().WhenDone(_openPartDone);
            _opening++;
        }
        if (_opening == 0) Ready?.Invoke();
    }

    /// <summary>Tells <see cref="Ready"/> that the open window takes keys again, after a spell that held them off (the shop's roulette).</summary>
    public void TakesKeysAgain()
    {
        if (IsActiveAndEnabled) Ready?.Invoke();
    }

    private void OpenPartDone()
    {
        if (--_opening == 0 && IsActiveAndEnabled) Ready?.Invoke();
    }

    protected override void OnUpdate()
    {
        if (World.Keys.WasPressed(Key.Escape)) _close?.Invoke();
        else if (World.Keys.WasPressed(Key.Enter)) _mainButton?.Invoke()?.Tap();
    }
}
