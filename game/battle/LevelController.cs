using System.Numerics;
using Engine;

/// <summary>
/// The referee of one battle: builds the roster, spawns zombies on free ways, lets waiting
/// zombies walk on, turns typed characters into aims, hits and misses, pays for kills and ends the
/// level as completed or failed.
/// </summary>
public sealed class LevelController : Behaviour
{
    private Camera _camera = null!;
    private PlayerController _player = null!;
    private Transform _zombieHolder = null!;
    private Template _zombieTemplate = null!;
    private List<Way> _ways = new();
    private GameUI _gameUi = null!;

    private RemoteConfigsService _remoteConfigsService = null!;
    private PlayerModelService _playerModelService = null!;
    private GameKeyboardUI _gameKeyboardUi = null!;
    private CoinsCounterUI _coinsCounter = null!;
    private Action? _onLevelCompleted;
    private Action? _onLevelFailed;

    private readonly List<EnemyInfo> _enemiesInfo = new();
    private readonly List<Enemy> _enemies = new();
    // Zombies made while the level loads, one for each roster entry, taken as they spawn: a zombie
    // made in the middle of a battle was the garbage of that frame. Killed ones stay down where they fell.
    private readonly Queue<Enemy> _readyZombies = new();
    // Reused by each spawn's choice of way and name, and by the walk-on check.
    private readonly List<Way> _freeWays = new();
    private readonly List<string> _names = new();
    private readonly List<string> _candidates = new();
    private readonly List<char> _takenKeys = new();
    private readonly List<Enemy> _waiting = new();
    private Action<Enemy>? _onLastWaypoint;
    private int _currentCombo;
    private Enemy? _currentEnemy;
    private readonly TypingTracker _typing = new(KeyboardLayout.Letters);
    private readonly ConfusionTracker _confusions = new(KeyboardLayout.Letters);

    public int enemiesSpawned;
    public int enemiesLeft;

    public LevelStateType State { get; private set; } = LevelStateType.Preload;

    public IReadOnlyList<EnemyInfo> Roster => _enemiesInfo;

    public IReadOnlyList<Enemy> Enemies => _enemies;

    public Enemy? CurrentEnemy => _currentEnemy;

    public int CurrentCombo => _currentCombo;

    /// <summary>Wrong letters typed at an aimed zombie since the level started; a flawless level also has no letter that aimed at nothing (<see cref="TypingTracker.WrongLetters"/>).</summary>
    public int MissedLetters { get; private set; }

    public Camera Camera => _camera;

    /// <summary>The screens over the battle, which name plates keep clear of; null before <see cref="Initialize"/>.</summary>
    public GameKeyboardUI? KeyboardScreen => _gameKeyboardUi;

    public GameUI Hud => _gameUi;

    public CoinsCounterUI? CoinsCounter => _coinsCounter;

    /// <summary>How this level is being typed.</summary>
    public TypingTracker Typing => _typing;

    /// <summary>The difficulty this level is played at, taken from the settings when it is set up.</summary>
    public GameDifficulty Difficulty { get; private set; } = GameDifficulty.Normal;

    /// <summary>Which letters were typed for which in this level, and the pairs before misses.</summary>
    public ConfusionTracker Confusions => _confusions;

    public sealed record EnemyInfo(int nameLength, float speed, EnemyType type);

    /// <summary>Scene content: what the level scene provides.</summary>
    public void Setup(Camera camera, PlayerController player, Transform zombieHolder, Template zombieTemplate, IEnumerable<Way> ways, GameUI gameUi)
    {
        _camera = camera;
        _player = player;
        _zombieHolder = zombieHolder;
        _zombieTemplate = zombieTemplate;
        _ways = ways.ToList();
        _gameUi = gameUi;
    }

    public void Initialize(RemoteConfigsService remoteConfigsService, PlayerModelService playerModelService,
        GameKeyboardUI gameKeyboardUi, CoinsCounterUI coinsCounter, Action? onLevelCompleted, Action? onLevelFailed)
    {
        _remoteConfigsService = remoteConfigsService;
        _playerModelService = playerModelService;
        _gameKeyboardUi = gameKeyboardUi;
        _coinsCounter = coinsCounter;
        _onLevelCompleted = onLevelCompleted;
        _onLevelFailed = onLevelFailed;

        Difficulty = playerModelService.GameSettingsModel.DifficultyLevel;
        var levels = remoteConfigsService.LevelsConfig;
        if (LevelNumber <= 0) LevelNumber = playerModelService.LevelsModel.CurLevel;
        var curLevel = LevelNumber;
        if (levels?.levels is not { Count: > 0 })
        {
            // Without level data there is nothing to play; the level counts as won on Play so the
            // player is never stuck in front of an empty field.
            World.Log.LogError("No level entries in the configuration: the level is skipped.");
        }
        else
        {
            var entry = GetLevelEntry(levels, curLevel);
            Round = LevelRound.Of(curLevel, levels.levels.Count);
            GetEnemiesInfo(entry, remoteConfigsService.EnemyConfig);
            if (_enemiesInfo.Count == 0) World.Log.LogError($"Level {curLevel} has no zombies: it counts as won on Play.");
            MakeZombiesAhead();
            SpawnStartEnemies(entry);
        }
        gameKeyboardUi.OnKeyInput += PlayerInput_OnKeyInput;
        _gameUi.SetEnemiesLeft(enemiesLeft);
        _gameUi.SetRound(Round.HudText);
        _gameUi.SetPractice(playerModelService.GameSettingsModel.PracticeMode ? PracticeDraw.WeakLetters(playerModelService.KeyMapModel) : null);
    }

    /// <summary>Which pass through the level entries this level is; round 0 is the first.</summary>
    public LevelRound Round { get; private set; }

    /// <summary>Roster entries dropped because no name could be drawn for them.</summary>
    public int UnfilledZombies { get; private set; }

    /// <summary>The level number this battle plays: set before <see cref="Initialize"/> to replay one; otherwise the player's current level.</summary>
    public int LevelNumber { get; set; }

    /// <summary>
    /// Ends a running battle without an outcome of its own (the player restarts or leaves it): nothing
    /// moves on, no key counts and neither callback runs, so a level left is never also won or lost.
    /// </summary>
    public void Abandon()
    {
        if (State != LevelStateType.Started) return;
        State = LevelStateType.Failed;
        _typing.Stop(World.Clock.Time);
    }

    public void StartLevel()
    {
        // The level was set up behind the menu, where the player may have changed the difficulty and colours since.
        ChangeDifficulty(_playerModelService.GameSettingsModel.DifficultyLevel);
        var palette = GamePalette.For(_playerModelService.GameSettingsModel.Palette);
        foreach (var enemy in _enemies) enemy.TextPlate.SetPalette(palette);
        _gameKeyboardUi.Show();
        MissedLetters = 0;
        State = LevelStateType.Started;
        _typing.Start(World.Clock.Time);
        _gameUi.Show();
        if (enemiesLeft <= 0)
        {
            OnLevelComplete();
            return;
        }
        CheckForMove();
    }

    /// <summary>Plays on at another difficulty: the zombies already spawned take its speed and plate distance.</summary>
    private void ChangeDifficulty(GameDifficulty difficulty)
    {
        if (difficulty == Difficulty) return;
        var speed = DifficultyRules.SpeedFactor(difficulty) / DifficultyRules.SpeedFactor(Difficulty);
        var distance = DifficultyRules.ShowDistanceFactor(difficulty) / DifficultyRules.ShowDistanceFactor(Difficulty);
        Difficulty = difficulty;
        foreach (var enemy in _enemies)
        {
            enemy.Mover.SetSpeed(enemy.Mover.Speed * speed);
            enemy.TextPlate.SetShowDistance(enemy.TextPlate.ShowDistance * distance);
        }
    }

    /// <summary>The entry for a level number: the remainder takes the dividend's sign, as C#'s % does.</summary>
    public static LevelConfig GetLevelEntry(LevelsConfig levels, int levelIndex)
    {
        var n = levels.levels!.Count;
        var i = levelIndex % n;
        // A negative level number has no entry of its own; wrap it into range rather than fail.
        if (i < 0) i += n;
        return levels.levels[i];
    }

    private void GetEnemiesInfo(LevelConfig entry, EnemyConfig? enemyConfig)
    {
        var longestName = LongestCandidateLength();
        foreach (var spawn in entry.enemies ?? new List<EnemySpawnConfig>())
        {
            var speed = spawn.type switch
            {
                EnemyType.ZombieCrawler => enemyConfig?.crawlerSpeed ?? 0,
                EnemyType.ZombieWalker => enemyConfig?.walkerSpeed ?? 0,
                EnemyType.ZombieRunner => enemyConfig?.runnerSpeed ?? 0,
                _ => 0f,
            };
            var info = new EnemyInfo(Round.NameLength(spawn.nameLength, longestName), Round.Speed(speed), spawn.type);
            var count = Round.Count(spawn.count);
            for (var i = 0; i < count && _enemiesInfo.Count < LevelRound.MaxZombies; i++) _enemiesInfo.Add(info);
        }
        Shuffle(_enemiesInfo, World.Random);
        enemiesLeft = _enemiesInfo.Count;
    }

    /// <summary>
    /// Sorts with a comparison that answers -1, 0 or +1 at random. Insertion sort stays a
    /// permutation whatever the comparison answers, where the library sort may throw on it.
    /// </summary>
    internal static void Shuffle<T>(List<T> list, RandomSource random)
    {
        for (var i = 1; i < list.Count; i++)
        {
            for (var j = i; j > 0 && random.Range(-1, 2) > 0; j--)
            {
                (list[j - 1], list[j]) = (list[j], list[j - 1]);
            }
        }
    }

    /// <summary>One inactive zombie for each roster entry, with as many plate letters as its name is long.</summary>
    private void MakeZombiesAhead()
    {
        foreach (var entry in _enemiesInfo)
        {
            var zombie = World.Instantiate(_zombieTemplate, _zombieHolder);
            zombie.SetActive(false);
            var enemy = zombie.RequireComponent<Enemy>();
            enemy.TextPlate.MakeLettersAhead(entry.nameLength);
            enemy.View.PrepareEffects();
            _readyZombies.Enqueue(enemy);
        }
    }

    /// <summary>The zombies made ahead and not yet spawned.</summary>
    public int ReadyZombies => _readyZombies.Count;

    private void SpawnStartEnemies(LevelConfig entry)
    {
        for (var i = 0; i < entry.startEnemiesCount; i++) SpawnEnemy(true);
        var k = Math.Min(_ways.Count, _enemiesInfo.Count - enemiesSpawned);
        for (var i = 0; i < k; i++) SpawnEnemy(false);
    }

    private void SpawnEnemy(bool isStartEnemy)
    {
        string? name;
        Way? way;
        EnemyInfo entry;
        // An entry that cannot be named is dropped and the next one tried in its place: a spawn that gave
        // up after one such entry could leave the field empty with zombies still to come, and the level
        // could never end.
        while (true)
        {
            // More start zombies than the roster holds: the surplus has nobody to spawn.
            if (enemiesSpawned >= _enemiesInfo.Count || State == LevelStateType.Completed) return;
            way = GetEmptyWay(isStartEnemy ? WayType.Near : WayType.Far);
            if (way == null) return;
            entry = _enemiesInfo[enemiesSpawned];
            name = GetRandomName(entry.nameLength);
            if (name != null) break;
            SkipUnnamedEntry(entry.nameLength);
        }
        Enemy enemy;
        if (_readyZombies.TryDequeue(out var ready))
        {
            enemy = ready;
            enemy.Owner.SetActive(true);
        }
        else enemy = World.Instantiate(_zombieTemplate, _zombieHolder).RequireComponent<Enemy>();
        enemy.View.Dress(World.Random);
        enemy.Initialize(name, entry.type, entry.speed * DifficultyRules.SpeedFactor(Difficulty), way, _camera);
        enemy.TextPlate.SetShowDistance(enemy.TextPlate.ShowDistance * DifficultyRules.ShowDistanceFactor(Difficulty));
        enemy.TextPlate.SetPalette(GamePalette.For(_playerModelService.GameSettingsModel.Palette));
        enemy.OnLastWaypointReached += _onLastWaypoint ??= Enemy_OnOnLastWaypointReached;
        _enemies.Add(enemy);
        enemiesSpawned += 1;
        CheckForMove();
    }

    /// <summary>
    /// No name can be drawn for this entry: it is dropped from the roster so the level can still be
    /// finished, and the zombies-left count shows it.
    /// </summary>
    private void SkipUnnamedEntry(int nameLength)
    {
        // Its zombie made ahead stays unused, so each later entry keeps the one made for it.
        _readyZombies.TryDequeue(out _);
        enemiesSpawned += 1;
        enemiesLeft -= 1;
        UnfilledZombies += 1;
        var held = _enemiesInfo.Count - UnfilledZombies;
        var why = $"Level {LevelNumber} holds {held} of its {_enemiesInfo.Count} zombies: "
            + $"the names of {nameLength} letters have too few different first letters for the zombies on the field.";
        World.Log.LogWarning(why);
        // A player of a release build is not told about the maker's data; its maker is.
        if (World.App.IsDevelopmentBuild) _gameUi.SetWarning(why);
        _gameUi.SetEnemiesLeft(enemiesLeft);
        if (enemiesLeft <= 0 && State == LevelStateType.Started) OnLevelComplete();
    }

    private Way? GetEmptyWay(WayType wayType)
    {
        _freeWays.Clear();
        foreach (var w in _ways)
        {
            if (w.NestedEnemy == null && w.Type == wayType) _freeWays.Add(w);
        }
        if (_freeWays.Count == 0) return null;
        return _freeWays[World.Random.Range(0, _freeWays.Count)];
    }

    private string? GetRandomName(int length)
    {
        var accents = Accents;
        _takenKeys.Clear();
        foreach (var enemy in _enemies)
        {
            // With forgiving accents e aims at é too, so é and e count as one first letter.
            if (enemy.IsAlive && enemy.Name.Length > 0) _takenKeys.Add(WordText.AimKey(enemy.Name[0], accents));
        }
        // The candidates in their order, without those whose first letter a living zombie already has.
        var names = _names;
        names.Clear();
        CandidateNames(length, _candidates);
        foreach (var n in _candidates)
        {
            if (n.Length == 0 || !_takenKeys.Contains(WordText.AimKey(n[0], accents))) names.Add(n);
        }
        _candidates.Clear();
        if (names.Count == 0)
        {
            World.Log.LogError(string.Format("Not enough names. Length: {0}", length));
            return null;
        }
        var practice = _playerModelService.GameSettingsModel.PracticeMode ? _playerModelService.KeyMapModel : null;
        return names[PracticeDraw.PickIndex(names, World.Random, practice)];
    }

    private AccentMode Accents => _playerModelService.GameSettingsModel.AccentMode;

    /// <summary>The active pack's words of this length, or of the nearest length it has; the configuration's names without a pack.</summary>
    private void CandidateNames(int length, List<string> into)
    {
        into.Clear();
        var library = WordLibrary.Of(World);
        if (library.Active(_playerModelService.GameSettingsModel.WordPack) is not { } pack)
        {
            _remoteConfigsService.EnemiesNameConfigs?.AddNames(length, into);
            return;
        }
        if (pack.NearestLength(length) is not { } nearest) return;
        if (nearest != length) library.WarnNearest(pack, length, nearest, World.Log);
        into.AddRange(pack.NamesOf(nearest));
    }

    /// <summary>The longest name the word source has: the active pack's, or the configuration's without one.</summary>
    private int LongestCandidateLength()
    {
        if (WordLibrary.Of(World).Active(_playerModelService.GameSettingsModel.WordPack) is { } pack)
            return pack.Words.Count == 0 ? 0 : pack.Words.Max(w => w.Length);
        return _remoteConfigsService.EnemiesNameConfigs?.LongestLength() ?? 0;
    }

    private void CheckForMove()
    {
        if (State != LevelStateType.Started) return;
        // Walk a copy: a zombie told to move may change the field.
        _waiting.Clear();
        _waiting.AddRange(_enemies);
        foreach (var enemy in _waiting)
        {
            if (enemy.State == EnemyStateType.Wait && CanMove(enemy)) enemy.Move();
        }
        _waiting.Clear();
    }

    private static bool CanMove(Enemy enemy)
    {
        if (enemy.State is EnemyStateType.Move or EnemyStateType.Attack) return false;
        var next = enemy.Way?.NextWay;
        if (next == null) return true;
        if (next.NestedEnemy == null) return true;
        return next.NestedEnemy.State is EnemyStateType.Move or EnemyStateType.Attack;
    }

    internal void Enemy_OnOnLastWaypointReached(Enemy enemy)
    {
        var next = enemy.Way?.NextWay;
        if (next == null)
        {
            enemy.Attack();
            OnLevelFailed();
        }
        else if (next.NestedEnemy != null)
        {
            enemy.Stop();
        }
        else
        {
            enemy.ChangeWay(next);
            enemy.Move();
        }
    }

    public void PlayerInput_OnKeyInput(char c)
    {
        if (State != LevelStateType.Started) return;
        if (c == KeyboardScript.DropAimKey[0])
        {
            // A wrong first letter aims at the wrong zombie; this lets go of it for one key press.
            if (_currentEnemy != null) DropAim();
            return;
        }
        var accents = Accents;
        if (_currentEnemy != null)
        {
            char? expected = _currentCombo < _currentEnemy.Name.Length ? _currentEnemy.Name[_currentCombo] : null;
            var hit = expected is { } e && WordText.Matches(c, e, accents);
            // A plain letter standing in for a marked one counts as the marked letter typed right.
            _typing.Letter(hit ? expected!.Value : c, expected);
            _confusions.Letter(hit ? expected!.Value : c, expected,
                _currentCombo > 0 && _currentCombo <= _currentEnemy.Name.Length ? _currentEnemy.Name[_currentCombo - 1] : null);
            if (hit) OnEnemyHit();
            else OnEnemyMissed();
            return;
        }
        foreach (var enemy in _enemies)
        {
            if (enemy.IsNameVisible && enemy.Name.Length > 0 && WordText.Matches(c, enemy.Name[0], accents))
            {
                _typing.Letter(enemy.Name[0], enemy.Name[0]);
                OnNewEnemyAim(enemy);
                return;
            }
        }
        // A letter that starts no name in sight is a wrong letter, with nothing that was expected.
        _typing.Letter(c, null);
    }

    private void OnNewEnemyAim(Enemy enemy)
    {
        _currentCombo = 1;
        _currentEnemy = enemy;
        enemy.HitLetter(true);
        _player.Shoot(enemy.Transform.Position);
        // A one-letter name is finished by its first letter.
        if (enemy.Name.Length <= _currentCombo) OnEnemyKill();
    }

    private void OnEnemyHit()
    {
        _currentCombo += 1;
        _currentEnemy!.HitLetter(true);
        _player.Shoot(_currentEnemy.Transform.Position);
        if (_currentEnemy.Name.Length == _currentCombo) OnEnemyKill();
    }

    private void DropAim()
    {
        _currentEnemy!.DropAim();
        _typing.AskDropped();
        _currentEnemy = null;
        _currentCombo = 0;
    }

    private void OnEnemyMissed()
    {
        MissedLetters += 1;
        _currentEnemy!.HitLetter(false);
    }

    private void OnEnemyKill()
    {
        var enemy = _currentEnemy!;
        _currentCombo = 0;
        _typing.Kill();
        enemy.Kill();
        _enemies.Remove(enemy);

        var coins = KillPay.Coins(enemy.Type, enemy.Name.Length);
        var viewPosition = _camera.WorldToViewportPoint(enemy.Transform.Position);
        _coinsCounter.CollectCoins(viewPosition, coins);
        _playerModelService.CoinsModel.AddCoins(coins);

        _currentEnemy = null;
        enemiesLeft -= 1;
        _gameUi.SetEnemiesLeft(enemiesLeft);
        if (enemiesLeft <= 0)
        {
            OnLevelComplete();
            return;
        }
        if (enemiesSpawned < _enemiesInfo.Count) SpawnEnemy(false);
        CheckForMove();
    }

    private void OnLevelComplete()
    {
        if (State != LevelStateType.Started) return;
        World.Log.Log("Level <color=green>complete</color>");
        _player.Dance(_camera.Transform.Position);
        State = LevelStateType.Completed;
        _typing.Stop(World.Clock.Time);
        _onLevelCompleted?.Invoke();
    }

    private void OnLevelFailed()
    {
        if (State != LevelStateType.Started) return;
        World.Log.Log("Level <color=red>failed</color>");
        _player.Die();
        State = LevelStateType.Failed;
        _typing.Stop(World.Clock.Time);
        _onLevelFailed?.Invoke();
    }

    protected override void OnDestroyed()
    {
        if (_gameKeyboardUi != null) _gameKeyboardUi.OnKeyInput -= PlayerInput_OnKeyInput;
    }
}
