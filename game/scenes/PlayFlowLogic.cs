using Engine;

/// <summary>
/// The play loop shared by both opening scene logics. It only composes the flow's controllers (the
/// level loop, the menu windows, keys and rewards, the worn skin, the music, the keyboard setting)
/// and hands them the screens the scene builds; what each does lives in its own class under flow/.
/// </summary>
public abstract class PlayFlowLogic : BaseSceneLogic
{
    private KeyboardSetting _keyboardSetting = null!;
    private WornSkin _wornSkin = null!;
    private SkinsShopUI? _skinsShopUI;
    private Button? _skinsShopButton;
    private KeyMapUI? _keyMapUI;
    private Button? _keyMapButton;
    private PlayRecorder _recorder = null!;
    private ProgressUI? _progressUI;
    private PeriodicGiftUI? _periodicGiftUI;
    private OpenPeriodicGiftUI? _openPeriodicGiftUI;
    private SettingsUI? _settingsUI;
    private Button? _settingsButton;

    public LevelLoop Loop { get; private set; } = null!;

    /// <summary>Where a window of the menu is registered with its button.</summary>
    public MenuWindows Menu { get; private set; } = null!;

    public KeysAndRewards Rewards { get; private set; } = null!;

    public LevelController? ActiveLevel => Loop.ActiveLevel;

    public bool IsLevelLoaded => Loop.IsLevelLoaded;

    public CoinsCounterUI CoinsCounter => Loop.Screens.Coins;

    public MainUI MainScreen => Loop.Screens.Main;

    public GameKeyboardUI KeyboardScreen => Loop.Screens.Keyboard;

    public WinUI WinScreen => Loop.Screens.Win;

    public LoseUI LoseScreen => Loop.Screens.Lose;

    public SkinsShopUI? SkinsShop => _skinsShopUI;

    public Button? SkinsShopButton => _skinsShopButton;

    public OpenChestsUI? ChestsWindow => Rewards.ChestsWindow;

    public ThreeKeysTopUI? KeysBar => Rewards.KeysBar;

    public Button? KeysBarButton => Rewards.KeysBarButton;

    public int FlawlessLevels => Rewards.FlawlessLevels;

    public RewardMultiplyerUI? WinBonusScreen => Rewards.WinBonusScreen;

    public KeyMapUI? KeyMapScreen => _keyMapUI;

    public ProgressUI? ProgressScreen => _progressUI;

    public PlayRecorder Recorder => _recorder;

    public Button? KeyMapButton => _keyMapButton;

    public PeriodicGiftUI? GiftWidget => _periodicGiftUI;

    public OpenPeriodicGiftUI? GiftWindow => _openPeriodicGiftUI;

    public SettingsUI? SettingsScreen => _settingsUI;

    public Button? SettingsButton => _settingsButton;

    protected override void OnCreate()
    {
        base.OnCreate();
        Loop = new LevelLoop(World, _remoteConfigsService, _playerModelService);
        Menu = new MenuWindows();
        Loop.MenuOpened += Menu.Show;
        Loop.LevelStarting += Menu.Hide;
        _wornSkin = new WornSkin(World, _playerModelService, Menu);
        Rewards = new KeysAndRewards(World, _remoteConfigsService, _playerModelService, Loop, Menu);
        _ = new LevelMusic(World, Loop);
        _ = new LevelReports(World, Loop, () => _statisticsManager);
        _keyboardSetting = new KeyboardSetting(_playerModelService, Loop);
        _recorder = new PlayRecorder(World, _remoteConfigsService, _playerModelService, Loop);
    }

    /// <summary>Scene content: the screens of the level loop.</summary>
    public void SetScreens(SceneObject canvasesHolder, CoinsCounterUI coins, MainUI main, GameKeyboardUI keyboard, WinUI win, LoseUI lose) =>
        Loop.SetScreens(new LevelScreens(canvasesHolder, coins, main, keyboard, win, lose));

    /// <summary>Scene content: the economy's screens of the menu and the win.</summary>
    public void SetMetaScreens(PeriodicGiftUI giftWidget, OpenPeriodicGiftUI giftWindow, SettingsUI settings, Button settingsButton, RewardMultiplyerUI winBonus)
    {
        (_periodicGiftUI, _openPeriodicGiftUI, _settingsUI, _settingsButton) = (giftWidget, giftWindow, settings, settingsButton);
        Menu.Register(settingsButton, () => settings.Show(_playerModelService), settings.Hide);
        Menu.Shown += () => giftWidget.Show(_playerModelService, _remoteConfigsService);
        Menu.Hidden += () =>
        {
            giftWidget.Hide();
            giftWindow.Hide();
        };
        Rewards.SetWinBonusScreen(winBonus);
    }

    /// <summary>Scene content: the "your keys" window and its menu button.</summary>
    public void SetKeyMapScreen(KeyMapUI screen, Button openButton)
    {
        (_keyMapUI, _keyMapButton) = (screen, openButton);
        Menu.Register(openButton, () => screen.Show(_playerModelService.KeyMapModel, GamePalette.For(_playerModelService.GameSettingsModel.Palette)), screen.Hide);
    }

    /// <summary>Scene content: the LEVELS window and its menu button; a level chosen there is played at once.</summary>
    public void SetLevelsScreen(LevelsUI screen, Button openButton)
    {
        LevelsScreen = screen;
        LevelsButton = openButton;
        Menu.Register(openButton, () => screen.Show(_playerModelService, Loop.Replay), screen.Hide);
    }

    public LevelsUI? LevelsScreen { get; private set; }

    public Button? LevelsButton { get; private set; }

    /// <summary>Scene content: the PROGRESS window and its menu button.</summary>
    public void SetProgressScreen(ProgressUI screen, Button openButton)
    {
        _progressUI = screen;
        Menu.Register(openButton, () => screen.Show(_playerModelService), screen.Hide);
    }

    /// <summary>Scene content: the shop and its menu button, the chests window and the key bar.</summary>
    public void SetShopAndChestsScreens(SkinsShopUI shop, Button shopButton, OpenChestsUI chests, ThreeKeysTopUI keysBar)
    {
        (_skinsShopUI, _skinsShopButton) = (shop, shopButton);
        Menu.Register(shopButton, () => shop.Show(_playerModelService, _remoteConfigsService), shop.Hide);
        _wornSkin.SetShopButton(shopButton);
        Rewards.SetScreens(chests, keysBar);
    }

    /// <summary>A start option that sets whether the on-screen keyboard shows; null keeps the saved setting.</summary>
    public void SetKeyboardOption(bool? onScreen, KeyLayout? layout = null) => _keyboardSetting.SetOption(onScreen, layout);

    public void InitNextLevelProcess() => Loop.OpenMenu();

    public bool OfferChests() => Rewards.OfferChests();

    protected override void OnApplicationPause(bool paused)
    {
        Loop.OnApplicationPause(paused);
        _recorder.OnApplicationPause(paused);
    }

    protected void KeepAlive()
    {
        World.Scenes.Keep(Owner);
        World.Scenes.Keep(Loop.Screens.Holder);
    }

    protected override void OnDestroyed()
    {
        Loop.Dispose();
        _wornSkin.Dispose();
        Rewards.Dispose();
        _keyboardSetting.Dispose();
        _recorder.Dispose();
    }
}
