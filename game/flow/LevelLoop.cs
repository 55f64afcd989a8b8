using Engine;

/// <summary>How a level ended, as the flow's listeners hear it.</summary>
/// <param name="Level">The level played (the number before a win moves it on).</param>
/// <param name="CoinsPaid">What the level's kills paid, bonuses left out.</param>
public sealed record LevelOutcome(int Level, bool Won, TypingResult Typing, int CoinsPaid, int WrongLetters)
{
    /// <summary>A level below the player's current one, played again from the LEVELS window: a win does not move the level on nor give keys.</summary>
    public bool IsReplay { get; init; }
}

/// <summary>
/// The level loop: the menu loads the level scene behind it and hands the level the services; PLAY
/// (or Enter) starts it; the win or lose screen follows. CONTINUE opens the menu again, RESTART goes
/// straight back into the same level. A running level can be restarted or left (the pause window):
/// it then ends as a lost play would for the typing results and the listeners, but pays nothing more.
/// A level reached before can be replayed; the current level stays where it is. The other
/// controllers hook in through its events and through the steps between a win and the next menu.
/// </summary>
public sealed class LevelLoop
{
    public const string LevelSceneName = nameof(ScenesEnum.Scene_1);

    private readonly World _world;
    private readonly RemoteConfigsService _configs;
    private readonly PlayerModelService _models;
    private readonly List<Action<LevelOutcome, Action>> _stepsAfterWin = new();
    private LevelScreens _screens = null!;
    private LevelController? _activeLevel;
    private bool _setupFailed;
    private int _coinsAtStart;
    // The level number the loaded (or loading) level scene plays, and whether it starts once loaded.
    private int _playing;
    private bool _startWhenLoaded;

    public LevelLoop(World world, RemoteConfigsService configs, PlayerModelService models)
    {
        _world = world;
        _configs = configs;
        _models = models;
    }

    /// <summary>The menu shows, the next level loading behind it.</summary>
    public event Action? MenuOpened;

    /// <summary>PLAY was pressed: the menu goes and the level is about to start.</summary>
    public event Action? LevelStarting;

    /// <summary>The level is won; raised before the win screen shows and before the level number moves on.</summary>
    public event Action<LevelOutcome>? LevelWon;

    /// <summary>The level is lost (or could not be set up); raised before the lose screen shows.</summary>
    public event Action<LevelOutcome>? LevelLost;

    /// <summary>The player left a level before its end (MENU on the pause window): its typing is kept as for a lost level, then the menu opens.</summary>
    public event Action<LevelOutcome>? LevelLeft;

    /// <summary>The player restarted a level before its end: its typing is kept as for a lost level, then the same level starts again.</summary>
    public event Action<LevelOutcome>? LevelRestarted;

    /// <summary>The level number being played or about to be: the current level, or a replayed one.</summary>
    public int PlayingLevel => _playing;

    public LevelController? ActiveLevel => _activeLevel;

    public bool IsLevelLoaded { get; private set; }

    public LevelScreens Screens => _screens;

    /// <summary>What the kills of the level last started have paid so far.</summary>
    public int CoinsPaid => _models.CoinsModel.CoinsCount - _coinsAtStart;

    public void SetScreens(LevelScreens screens) => _screens = screens;

    /// <summary>
    /// Adds a step between the win screen's CONTINUE and the next menu, after those added before it: it
    /// is given the outcome and the rest of the way, which it calls once when it is done.
    /// </summary>
    public void AddStepAfterWin(Action<LevelOutcome, Action> step) => _stepsAfterWin.Add(step);

    public void OpenMenu()
    {
        LoadLevel(_models.LevelsModel.CurLevel, startWhenLoaded: false);
        _screens.Main.SetLevel(_playing);
        _screens.Main.Show(PlayLastLevel);
        MenuOpened?.Invoke();
    }

    /// <summary>
    /// Plays a level reached before, straight from the menu. A number that is not a reached level (the
    /// configuration or the stored level changed since it was listed) plays the nearest reached one,
    /// with a warning in the log.
    /// </summary>
    public void Replay(int level)
    {
        var current = Math.Max(1, _models.LevelsModel.CurLevel);
        var nearest = Math.Clamp(level, 1, current);
        if (nearest != level) _world.Log.LogWarning($"Level {level} is not a level reached: level {nearest} is played instead.");
        _screens.Main.Hide();
        LoadLevel(nearest, startWhenLoaded: true);
    }

    /// <summary>
    /// The same level again at once. A running level ends first as restarted (kept as for a lost level,
    /// <see cref="LevelRestarted"/>); after the lose screen the level has ended already.
    /// </summary>
    public void RestartLevel()
    {
        if (EndRunningLevel() is { } outcome) LevelRestarted?.Invoke(outcome);
        LoadLevel(_playing, startWhenLoaded: true);
    }

    private void LoadLevel(int level, bool startWhenLoaded)
    {
        _world.Scenes.SceneLoaded -= OnSceneLoaded;
        _world.Scenes.SceneLoaded += OnSceneLoaded;
        IsLevelLoaded = false;
        _playing = level;
        _startWhenLoaded = startWhenLoaded;
        _world.Scenes.LoadAsync(LevelSceneName);
    }

    private void OnSceneLoaded(Scene scene)
    {
        _world.Scenes.SceneLoaded -= OnSceneLoaded;
        _activeLevel = _world.FindFirst<LevelController>();
        if (_activeLevel == null) throw new InvalidOperationException("Loaded level " + scene.Name + " not contain LevelController!!!");
        _setupFailed = false;
        _activeLevel.LevelNumber = _playing;
        try
        {
            _activeLevel.Initialize(_configs, _models, _screens.Keyboard, _screens.Coins, OnLevelCompleted, OnLevelFailed);
        }
        catch (Exception e)
        {
            // A level that cannot be set up fails on its own; the game and the player's progress go on.
            _setupFailed = true;
            _world.Log.LogError($"Level {_models.LevelsModel.CurLevel} could not be set up: {EngineLog.ExceptionText(e)}");
        }
        IsLevelLoaded = true;
        if (_startWhenLoaded) PlayLastLevel();
    }

    public void PlayLastLevel()
    {
        if (!IsLevelLoaded || _activeLevel == null) return;
        if (_setupFailed)
        {
            _screens.Main.Hide();
            OnLevelFailed();
            return;
        }
        _coinsAtStart = _models.CoinsModel.CoinsCount;
        LevelStarting?.Invoke();
        _activeLevel.StartLevel();
        _screens.Main.Hide();
    }

    public void OnLevelCompleted() => EndLevel(won: true);

    public void OnLevelFailed() => EndLevel(won: false);

    /// <summary>The win screen offers CONTINUE (the level number already moved on), the lose screen the same level again.</summary>
    private void EndLevel(bool won)
    {
        _screens.Keyboard.Hide();
        var outcome = RecordTyping(won ? _screens.Win : _screens.Lose, won);
        if (!won)
        {
            LevelLost?.Invoke(outcome);
            _screens.Lose.SetDetail($"Level {outcome.Level}");
            _screens.Lose.Show(RestartLevel);
            return;
        }
        LevelWon?.Invoke(outcome);
        _screens.Win.SetDetail($"+{outcome.CoinsPaid} coins");
        _screens.Win.Show(() => ContinueAfterWin(outcome, 0));
        // A replay never moves the level back, nor on.
        if (!outcome.IsReplay) _models.LevelsModel.NextLevel();
    }

    /// <summary>Leaves a started level for the menu, keeping its typing as for a lost level; false when no level runs.</summary>
    public bool LeaveLevel()
    {
        if (EndRunningLevel() is not { } outcome) return false;
        LevelLeft?.Invoke(outcome);
        OpenMenu();
        return true;
    }

    /// <summary>
    /// Stops a running level without a win or a loss of its own and keeps its typing (best results, key
    /// map) as a lost level's; the coins its kills paid stay paid, and nothing else is paid. Null when no level runs.
    /// </summary>
    private LevelOutcome? EndRunningLevel()
    {
        if (_activeLevel is not { State: LevelStateType.Started } level) return null;
        level.Abandon();
        _screens.Keyboard.Hide();
        return RecordTyping(null, won: false);
    }

    /// <summary>A player who leaves mid-level (the app sent away, the window left) keeps the letters typed so far.</summary>
    public void OnApplicationPause(bool paused)
    {
        if (paused && _activeLevel is { State: LevelStateType.Started } level) _models.KeyMapModel.Add(level.Typing.TakeKeysNotKept());
    }

    public void Dispose() => _world.Scenes.SceneLoaded -= OnSceneLoaded;

    private void ContinueAfterWin(LevelOutcome outcome, int step)
    {
        if (step < _stepsAfterWin.Count) _stepsAfterWin[step](outcome, () => ContinueAfterWin(outcome, step + 1));
        else OpenMenu();
    }

    /// <summary>Keeps the level's typing (best results, key map) and shows it; before the level number moves on.</summary>
    private LevelOutcome RecordTyping(FadingResultUI? screen, bool won)
    {
        if (_activeLevel == null) return new LevelOutcome(_playing, won, new TypingResult(0, 0, 0, 0, 0), CoinsPaid, 0) { IsReplay = IsReplay };
        var outcome = Outcome(_activeLevel, won);
        var before = _models.TypingResultsModel.Submit(outcome.Level, outcome.Typing, _activeLevel.Difficulty);
        _models.KeyMapModel.Add(_activeLevel.Typing.TakeKeysNotKept());
        screen?.SetTyping(outcome.Typing, before);
        return outcome;
    }

    private bool IsReplay => _playing < _models.LevelsModel.CurLevel;

    private LevelOutcome Outcome(LevelController level, bool won) =>
        new(_playing, won, level.Typing.Result(_world.Clock.Time), CoinsPaid, level.Typing.WrongLetters) { IsReplay = IsReplay };
}

/// <summary>The screens the level loop drives.</summary>
public sealed record LevelScreens(SceneObject Holder, CoinsCounterUI Coins, MainUI Main, GameKeyboardUI Keyboard, WinUI Win, LoseUI Lose);
