namespace Morlisk.Desktop;

/// <summary>
/// Whether the app counts as paused: minimised, or without focus after having had it. A window that
/// never got focus (a virtual display without a window manager, a window opened behind others) runs.
/// </summary>
public sealed class PauseTracker
{
    private readonly bool _ignoreFocus;
    private bool _hadFocus;

    /// <param name="ignoreFocus">
    /// Focus loss does not pause (the bot: a tool for tests and pictures, which would otherwise wait for
    /// ever when another window opens); minimising still does.
    /// </param>
    public PauseTracker(bool ignoreFocus = false) => _ignoreFocus = ignoreFocus;

    public bool Paused { get; private set; }

    /// <summary>Takes this frame's window state; true when <see cref="Paused"/> changed.</summary>
    public bool Update(bool focused, bool minimised)
    {
        _hadFocus |= focused && !_ignoreFocus;
        var paused = minimised || (_hadFocus && !focused);
        if (paused == Paused) return false;
        Paused = paused;
        return true;
    }
}
