namespace Morlisk.Desktop;

/// <summary>
/// Whether the app counts as paused: minimised, or without focus after having had it. A window that
/// never got focus (a virtual display without a window manager, a window opened behind others) runs.
/// </summary>
public sealed class PauseTracker
{
    private bool _hadFocus;

    public bool Paused { get; private set; }

    /// <summary>Takes this frame's window state; true when <see cref="Paused"/> changed.</summary>
    public bool Update(bool focused, bool minimised)
    {
        _hadFocus |= focused;
        var paused = minimised || (_hadFocus && !focused);
        if (paused == Paused) return false;
        Paused = paused;
        return true;
    }
}
