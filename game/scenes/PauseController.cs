using Engine;

/// <summary>
/// Esc or losing the window's focus pauses a running battle: frame time stops (zombies, tweens and
/// timers with it) and the pause screen shows until Esc, Enter or RESUME; its RESTART LEVEL and MENU
/// end the level as restarted or left. A lost focus does not resume by
/// itself, so the player comes back to a paused game, not a lost one.
/// </summary>
public sealed class PauseController : Behaviour
{
    private PauseUI _pauseUi = null!;
    private Func<bool> _canPause = () => true;
    private Action? _restart;
    private Action? _leave;

    /// <summary>The music goes on, quietly, under the pause screen.</summary>
    public const float PausedMusicLevel = 0.25f;

    public bool IsPaused { get; private set; }

    /// <param name="restart">RESTART LEVEL: plays the paused level again from its start.</param>
    /// <param name="leave">MENU: leaves the paused level for the menu.</param>
    public void Setup(PauseUI pauseUi, Func<bool> canPause, Action? restart = null, Action? leave = null)
    {
        _pauseUi = pauseUi;
        _canPause = canPause;
        _restart = restart;
        _leave = leave;
    }

    public void Pause()
    {
        if (IsPaused || !_canPause()) return;
        IsPaused = true;
        World.Clock.TimeScale = 0;
        World.Audio.FadeMusic(PausedMusicLevel, 0.2f);
        _pauseUi.Show(Resume, _restart == null ? null : () => ResumeThen(_restart), _leave == null ? null : () => ResumeThen(_leave));
    }

    public void Resume()
    {
        if (!IsPaused) return;
        IsPaused = false;
        World.Clock.TimeScale = 1;
        World.Audio.FadeMusic(1f, 0.3f);
        _pauseUi.Hide();
    }

    /// <summary>The clock runs again before the level is restarted or left, so the next one is not frozen.</summary>
    private void ResumeThen(Action next)
    {
        Resume();
        next();
    }

    protected override void OnUpdate()
    {
        // Enter presses RESUME, the window's main button.
        if (IsPaused && World.Keys.WasPressed(Key.Enter))
        {
            Resume();
            return;
        }
        if (!World.Keys.WasPressed(Key.Escape)) return;
        if (IsPaused) Resume();
        else Pause();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) Pause();
    }

    protected override void OnDestroyed()
    {
        if (IsPaused) World.Clock.TimeScale = 1;
    }
}
