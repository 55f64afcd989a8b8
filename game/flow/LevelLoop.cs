using Engine;

/// <summary>How a level ended, as the flow's listeners hear it.</summary>
/// <param name="Level">The level played (the number before a win moves it on).</param>
/// <param name="CoinsPaid">What the level's kills paid, bonuses left out.</param>
public sealed record LevelOutcome(int Level, bool Won, TypingResult Typing, int CoinsPaid, int WrongLetters);

/// <summary>
/// The level loop: the menu loads the level scene behind it and hands the level the services; PLAY
/// starts it; the win or lose screen follows, whose button opens the menu again. The other controllers
/// hook in through its events and through the steps between a win and the next menu.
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

    /// <summary>The player left a level before its end; the letters typed so far are kept, then the menu opens.</summary>
    public event Action<LevelOutcome>? LevelLeft;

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
        _world.Scenes.SceneLoaded -= OnSceneLoaded;
        _world.Scenes.SceneLoaded += OnSceneLoaded;
        IsLevelLoaded = false;
        _world.Scenes.LoadAsync(LevelSceneName);
        _screens.Main.SetLevel(_models.LevelsModel.CurLevel);
        _screens.Main.Show(PlayLastLevel);
        MenuOpened?.Invoke();
    }

    private void OnSceneLoaded(Scene scene)
    {
        _world.Scenes.SceneLoaded -= OnSceneLoaded;
        _activeLevel = _world.FindFirst<LevelController>();
        if (_activeLevel == null) throw new InvalidOperationException("Loaded level " + scene.Name + " not contain LevelController!!!");
        _setupFailed = false;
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
            _screens.Lose.Show(OpenMenu);
            return;
        }
        LevelWon?.Invoke(outcome);
        _screens.Win.SetDetail($"+{outcome.CoinsPaid} coins");
        _screens.Win.Show(() => ContinueAfterWin(outcome, 0));
        _models.LevelsModel.NextLevel();
    }

    /// <summary>Leaves a started level for the menu, keeping the letters typed so far; false when no level runs.</summary>
    public bool LeaveLevel()
    {
        if (_activeLevel is not { State: LevelStateType.Started } level) return false;
        _screens.Keyboard.Hide();
        _models.KeyMapModel.Add(level.Typing.TakeKeysNotKept());
        LevelLeft?.Invoke(Outcome(level, won: false));
        OpenMenu();
        return true;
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
    private LevelOutcome RecordTyping(FadingResultUI screen, bool won)
    {
        if (_activeLevel == null) return new LevelOutcome(_models.LevelsModel.CurLevel, won, new TypingResult(0, 0, 0, 0, 0), CoinsPaid, 0);
        var outcome = Outcome(_activeLevel, won);
        var before = _models.TypingResultsModel.Submit(outcome.Level, outcome.Typing, _activeLevel.Difficulty);
        _models.KeyMapModel.Add(_activeLevel.Typing.TakeKeysNotKept());
        screen.SetTyping(outcome.Typing, before);
        return outcome;
    }

    private LevelOutcome Outcome(LevelController level, bool won) =>
        new(_models.LevelsModel.CurLevel, won, level.Typing.Result(_world.Clock.Time), CoinsPaid, level.Typing.WrongLetters);
}

/// <summary>The screens the level loop drives.</summary>
public sealed record LevelScreens(SceneObject Holder, CoinsCounterUI Coins, MainUI Main, GameKeyboardUI Keyboard, WinUI Win, LoseUI Lose);
