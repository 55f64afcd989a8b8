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
        options ??= new GameOptions();
        world.Resources.RegisterEmbedded(typeof(GameContent).Assembly, "content.");
        BuiltInSprites.RegisterAll(world);
        GameSoundBank.RegisterAll(world.Audio);
        world.Scenes.Register(PlayFlowLogic.LevelSceneName, LevelScene.Build);
        world.Scenes.Register(OpeningScene, _ => BuildOpeningScene(world, options));
    }

    /// <summary>
    /// The scene logic with its screens. A development build opens through the menu logic, which
    /// refreshes the configuration first; a release build plays at once.
    /// </summary>
    public static PlayFlowLogic BuildOpeningScene(World world, GameOptions options)
    {
        var screens = Screens.Build(world);
        var logicObject = new SceneObject(world, "SceneLogic");
        PlayFlowLogic logic;
        if (world.App.IsDevelopmentBuild)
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
        logic.SetKeyboardOption(options.OnScreenKeyboard);
        MenuMetaScreens.Build(world, screens.Holder.Transform, logic);
        var pause = logicObject.AddComponent<PauseController>();
        pause.Setup(screens.Pause, () => logic.ActiveLevel is { State: LevelStateType.Started });
        if (options.Autoplay)
        {
            var bot = logicObject.AddComponent<AutoPlayer>();
            bot.Setup(logic, options.BotSeed, options.BotCharsPerSecond, options.BotMistakeRate, options.BotLevels, options.OnBotFinished);
        }
        return logic;
    }
}
