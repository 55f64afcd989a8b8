using Engine;

/// <summary>
/// Esc or losing the window's focus pauses a running battle: frame time stops (zombies, tweens and
/// timers with it) and the pause screen shows until Esc or Resume. A lost focus does not resume by
/// itself, so the player comes back to a paused game, not a lost one.
/// </summary>
public sealed class PauseController : Behaviour
{
    private PauseUI _pauseUi = null!;
    private Func<bool> _canPause = () => true;

    /// <summary>The music goes on, quietly, under the pause screen.</summary>
    public const float PausedMusicLevel = 0.25f;

    public bool IsPaused { get; private set; }

    public void Setup(PauseUI pauseUi, Func<bool> canPause)
    {
        _pauseUi = pauseUi;
        _canPause = canPause;
    }

    public void Pause()
    {
        if (IsPaused || !_canPause()) return;
        IsPaused = true;
        World.Clock.TimeScale = 0;
        World.Audio.FadeMusic(PausedMusicLevel, 0.2f);
        _pauseUi.Show(Resume);
    }

    public void Resume()
    {
        if (!IsPaused) return;
        IsPaused = false;
        World.Clock.TimeScale = 1;
        World.Audio.FadeMusic(1f, 0.3f);
        _pauseUi.Hide();
    }

    protected override void OnUpdate()
    {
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
