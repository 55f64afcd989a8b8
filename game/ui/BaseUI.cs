using Engine;

/// <summary>
/// Base of every screen: showing switches the screen on with a fresh cancellation source for its
/// asynchronous work; hiding cancels it and switches the screen off. Destruction hides.
/// </summary>
public abstract class BaseUI : Behaviour
{
    protected CancellationTokenSource? _cancellationTocken;

    public CancellationToken ShowingToken => _cancellationTocken?.Token ?? CancellationToken.None;

    public bool IsShown => Owner.ActiveSelf;

    public virtual void Show()
    {
        // Shown again while open: the old showing's waits and loops end, so they never run twice.
        if (_cancellationTocken is { IsCancellationRequested: false }) _cancellationTocken.Cancel();
        Owner.SetActive(true);
        _cancellationTocken = new CancellationTokenSource();
    }

    public virtual void Hide()
    {
        if (_cancellationTocken is { IsCancellationRequested: false }) _cancellationTocken.Cancel();
        Owner.SetActive(false);
    }

    protected override void OnDestroyed() => Hide();
}
