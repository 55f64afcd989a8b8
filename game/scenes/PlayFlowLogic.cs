using Engine;

/// <summary>
/// The play loop shared by both opening scene logics: load the level scene, hand it the services,
/// Play, then the win or lose screen, whose button loads the level scene again.
/// </summary>
public abstract partial class PlayFlowLogic : BaseSceneLogic
{
    public const string LevelSceneName = nameof(ScenesEnum.Scene_1);

    protected SceneObject _canvasesHolder = null!;
    protected CoinsCounterUI _coinsCounterUI = null!;
    protected MainUI _mainUI = null!;
    protected GameKeyboardUI _keyboardUi = null!;
    protected WinUI _winUI = null!;
    protected LoseUI _loseUI = null!;

    private LevelController? _activeLevel;
    private bool _isLevelLoaded;
    private bool _setupFailed;
    private int _coinsAtStart;

    public LevelController? ActiveLevel => _activeLevel;

    public bool IsLevelLoaded => _isLevelLoaded;

    public CoinsCounterUI CoinsCounter => _coinsCounterUI;

    public MainUI MainScreen => _mainUI;

    public GameKeyboardUI KeyboardScreen => _keyboardUi;

    public WinUI WinScreen => _winUI;

    public LoseUI LoseScreen => _loseUI;

    /// <summary>Scene content: the screens this logic drives.</summary>
    public void SetScreens(SceneObject canvasesHolder, CoinsCounterUI coins, MainUI main, GameKeyboardUI keyboard, WinUI win, LoseUI lose)
    {
        _canvasesHolder = canvasesHolder;
        _coinsCounterUI = coins;
        _mainUI = main;
        _keyboardUi = keyboard;
        _winUI = win;
        _loseUI = lose;
    }

    public void InitNextLevelProcess()
    {
        World.Scenes.SceneLoaded -= OnSceneLoaded;
        World.Scenes.SceneLoaded += OnSceneLoaded;
        _isLevelLoaded = false;
        World.Scenes.LoadAsync(LevelSceneName);
        World.Audio.PlayMusic(GameSounds.MenuLoop);
        _mainUI.SetLevel(_playerModelService.LevelsModel.CurLevel);
        _mainUI.Show(PlayLastLevel);
        ShowMenuMeta();
        ApplyKeyboardSetting();
    }

    public void OnSceneLoaded(Scene scene)
    {
        World.Scenes.SceneLoaded -= OnSceneLoaded;
        _activeLevel = World.FindFirst<LevelController>();
        if (_activeLevel == null) throw new InvalidOperationException("Loaded level " + scene.Name + " not contain LevelController!!!");
        _setupFailed = false;
        try
        {
            _activeLevel.Initialize(_remoteConfigsService, _playerModelService, _keyboardUi, _coinsCounterUI, OnLevelCompleted, OnLevelFailed);
        }
        catch (Exception e)
        {
            // A level that cannot be set up fails on its own; the game and the player's progress go on.
            _setupFailed = true;
            World.Log.LogError($"Level {_playerModelService.LevelsModel.CurLevel} could not be set up: {EngineLog.ExceptionText(e)}");
        }
        _isLevelLoaded = true;
    }

    public void PlayLastLevel()
    {
        if (!_isLevelLoaded || _activeLevel == null) return;
        if (_setupFailed)
        {
            _mainUI.Hide();
            OnLevelFailed();
            return;
        }
        _coinsAtStart = _playerModelService.CoinsModel.CoinsCount;
        HideMenuMeta();
        World.Audio.PlayMusic(GameSounds.BattleLoop, 0.3f);
        _activeLevel.StartLevel();
        _mainUI.Hide();
    }

    public void OnLevelCompleted()
    {
        _keyboardUi.Hide();
        RecordTyping(_winUI);
        World.Audio.StopMusic(0.3f);
        World.Audio.PlayEffect(GameSounds.LevelWon);
        _winUI.SetDetail($"+{_playerModelService.CoinsModel.CoinsCount - _coinsAtStart} coins");
        _winUI.Show(ContinueAfterWin);
        _playerModelService.LevelsModel.NextLevel();
        GrantWinKeys();
    }

    public void OnLevelFailed()
    {
        _keyboardUi.Hide();
        RecordTyping(_loseUI);
        World.Audio.StopMusic(0.3f);
        World.Audio.PlayEffect(GameSounds.LevelLost);
        _loseUI.SetDetail($"Level {_playerModelService.LevelsModel.CurLevel}");
        _loseUI.Show(InitNextLevelProcess);
    }

    /// <summary>Keeps the level's typing (best results, key map) and shows it; before the level number moves on.</summary>
    private void RecordTyping(FadingResultUI screen)
    {
        if (_activeLevel == null) return;
        var result = _activeLevel.Typing.Result(World.Clock.Time);
        var before = _playerModelService.TypingResultsModel.Submit(_playerModelService.LevelsModel.CurLevel, result);
        _playerModelService.KeyMapModel.Add(_activeLevel.Typing.TakeKeysNotKept());
        screen.SetTyping(result, before);
    }

    /// <summary>A player who leaves mid-level (the app sent away, the window left) keeps the letters typed so far.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (paused && _activeLevel is { State: LevelStateType.Started } level) _playerModelService.KeyMapModel.Add(level.Typing.TakeKeysNotKept());
    }

    protected void KeepAlive()
    {
        World.Scenes.Keep(Owner);
        World.Scenes.Keep(_canvasesHolder);
    }

    protected override void OnDestroyed()
    {
        World.Scenes.SceneLoaded -= OnSceneLoaded;
        StopFollowingWornSkin();
        StopWatchingKeyboardSetting();
    }
}
