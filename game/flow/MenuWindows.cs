using Engine;

/// <summary>
/// The menu's buttons and the windows they open. A window is registered with its button: the button
/// shows and opens it while the menu shows; when a level starts the window closes and the button goes.
/// Parts of the menu without a button of their own (widgets, bars) follow <see cref="Shown"/> and
/// <see cref="Hidden"/>.
/// </summary>
public sealed class MenuWindows
{
    private readonly List<(Button Open, Action Show, Action Close)> _windows = new();

    /// <summary>Raised after the buttons are shown.</summary>
    public event Action? Shown;

    /// <summary>Raised after the windows are closed and the buttons gone.</summary>
    public event Action? Hidden;

    public bool IsShown { get; private set; }

    /// <summary>A window opened by a button of the menu; the button stays hidden until the menu shows.</summary>
    public void Register(Button openButton, Action show, Action close)
    {
        openButton.Owner.SetActive(false);
        _windows.Add((openButton, show, close));
    }

    public void Show()
    {
        IsShown = true;
        foreach (var (open, show, _) in _windows)
        {
            open.Owner.SetActive(true);
            open.RemoveAllClickListeners();
            open.AddClickListener(show);
        }
        Shown?.Invoke();
    }

    public void Hide()
    {
        IsShown = false;
        foreach (var (open, _, close) in _windows)
        {
            close();
            open.RemoveAllClickListeners();
            open.Owner.SetActive(false);
        }
        Hidden?.Invoke();
    }
}
