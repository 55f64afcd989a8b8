using Engine;

/// <summary>
/// Everything the game brings to a world: the built-in configuration, the painted sprites, the
/// opening scene and the level scene.
/// </summary>
public static class GameContent
{
    /// <summary>The scene the game opens with.</summary>
    public const string OpeningScene = "Main";

    public static void Register(World world, GameOptions? options = null)
    {
        RegisterScenes(world, options);
        RegisterResources(world);
    }

    /// <summary>The game's scenes: cheap, so a host can check a scene name before it opens a window.</summary>
    public static void RegisterScenes(World world, GameOptions? options = null)
    {
        options ??= new GameOptions();
        world.Scenes.Register(LevelLoop.LevelSceneName, LevelScene.Build);
        world.Scenes.Register(OpeningScene, _ => BuildOpeningScene(world, options));
        // The demo's two scene buttons name the game's scenes by these roles: the lobby opens through the
        // menu logic (which refreshes the configuration in a development build), the game level straight into play.
        world.Scenes.Register(nameof(ScenesEnum.LobbyScene), _ => BuildOpeningScene(world, options, menuLogic: true));
        world.Scenes.Register(nameof(ScenesEnum.GameLevel), _ => BuildOpeningScene(world, options, menuLogic: false));
        world.Scenes.Register(BasicFeaturesDemoSceneLogic.SceneName, _ => FeaturesDemoScene.Build(world));
    }

    /// <summary>
    /// The resources the scenes draw and play: the embedded files, the painted sprites and the made
    /// sounds. Needed before the first scene loads; painting and sound making take a while, so a host
    /// may start them early (<see cref="PrepareAhead"/>) and register these once its window is up.
    /// </summary>
    public static void RegisterResources(World world)
    {
        world.Resources.RegisterEmbedded(typeof(GameContent).Assembly, "content.");
        BuiltInSprites.RegisterAll(world);
        GameSoundBank.RegisterAll(world.Audio);
    }

    /// <summary>
    /// Starts painting the sprites, making the sounds and working out the stored files' JSON mapping on
    /// the thread pool; their first use waits for them or finds them made.
    /// </summary>
    public static void PrepareAhead()
    {
        BuiltInSprites.PaintAhead();
        ThreadPool.QueueUserWorkItem(static _ => _ = GameSoundBank.Clips);
        JsonWarmUp.StartAhead();
    }

    /// <summary>
    /// The scene logic with its screens. A development build opens through the menu logic, which
    /// refreshes the configuration first; a release build plays at once. <paramref name="menuLogic"/>
    /// chooses the logic instead.
    /// </summary>
    public static PlayFlowLogic BuildOpeningScene(World world, GameOptions options, bool? menuLogic = null)
    {
        var screens = Screens.Build(world);
        var logicObject = new SceneObject(world, "SceneLogic");
        PlayFlowLogic logic;
        if (menuLogic ?? world.App.IsDevelopmentBuild)
        {
            var menu = logicObject.AddComponent<MainMenuLogic>();
            menu.SetIndicator(screens.Blocker, screens.Strobber);
            logic = menu;
        }
        else
        {
            logic = logicObject.AddComponent<GameLogic>();
        }
        logic.SetScreens(screens.Holder, screens.Coins, screens.Main, screens.Keyboard, screens.Win, screens.Lose);
        logic.SetKeyboardOption(options.OnScreenKeyboard, options.Layout);
        options.ApplyTo(logic.PlayerModels.GameSettingsModel);
        if (options.OnScreenTappable is { } tell)
        {
            screens.Win.BecameTappable += () => tell("win");
            screens.Lose.BecameTappable += () => tell("lose");
        }
        if (options.Words != null) WordLibrary.Of(world).UseStartPack(options.Words);
        else if (options.WordsFromConfiguration) WordLibrary.Of(world).UseConfigurationForStart();
        MenuMetaScreens.Build(world, screens.Holder.Transform, logic, options.OnScreenTappable);
        if (options.OnScreenTappable is { } tellMenu) screens.Main.BecameTappable += () => tellMenu("menu");
        var pause = logicObject.AddComponent<PauseController>();
        pause.Setup(screens.Pause, () => logic.ActiveLevel is { State: LevelStateType.Started }, logic.Loop.RestartLevel, () => logic.Loop.LeaveLevel());
        if (options.Autoplay)
        {
            var bot = logicObject.AddComponent<AutoPlayer>();
            bot.Setup(logic, options.BotSeed, options.BotCharsPerSecond, options.BotMistakeRate, options.BotLevels, options.OnBotFinished, options.BotRepeatLevel);
        }
        return logic;
    }
}
