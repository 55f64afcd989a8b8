using System.Collections;
using Engine;

/// <summary>
/// A scene that exercises the economy without the battle: buttons add and take keys and coins and
/// open the chests, settings, skins shop and reward multiplier screens, while the key bar, the coin
/// counter and the gift widget show. Unlike the game's scene logics it does not keep itself, so its
/// services go with its scene.
/// </summary>
public sealed class BasicFeaturesDemoSceneLogic : BaseSceneLogic
{
    public const string SceneName = "FeaturesDemo";

    public sealed record Buttons(Button Replay, Button Back, Button AddKey, Button RemoveKey, Button OpenChestsUI, Button SettingsUI,
        Button SkinsShopUI, Button AddCoin, Button RemoveCoin, Button ShowRewardMultiplyer);

    private Button _replayButton = null!;
    private Button _backButton = null!;
    private Button _addKeyButton = null!;
    private Button _removeKeyButton = null!;
    private Button _openChestsUIButton = null!;
    private Button _settingsUIButton = null!;
    private Button _skinsShopUIButton = null!;
    private Button _addCoinButton = null!;
    private Button _removeCoinButton = null!;
    private Button _showRewardMultiplyer = null!;

    private ThreeKeysTopUI _threeKeysTopUi = null!;
    private OpenChestsUI _openChestsUi = null!;
    private CoinsCounterUI _coinsCounterUi = null!;
    private SettingsUI _settingsUi = null!;
    private SkinsShopUI _skinsShopUi = null!;
    private PeriodicGiftUI _periodicGiftUi = null!;
    private RewardMultiplyerUI _rewardMultiplyerUi = null!;

    public sealed record Screens(ThreeKeysTopUI ThreeKeysTop, OpenChestsUI OpenChests, CoinsCounterUI CoinsCounter, SettingsUI Settings,
        SkinsShopUI SkinsShop, PeriodicGiftUI PeriodicGift, RewardMultiplyerUI RewardMultiplyer);

    public Buttons SceneButtons { get; private set; } = null!;

    public ThreeKeysTopUI KeysBar => _threeKeysTopUi;

    public OpenChestsUI ChestsWindow => _openChestsUi;

    public SkinsShopUI SkinsShop => _skinsShopUi;

    public CoinsCounterUI CoinsCounter => _coinsCounterUi;

    public SettingsUI SettingsScreen => _settingsUi;

    public PeriodicGiftUI GiftWidget => _periodicGiftUi;

    public RewardMultiplyerUI RewardMultiplyer => _rewardMultiplyerUi;

    /// <summary>Scene content: the buttons and the screens.</summary>
    public void Setup(Buttons buttons, Screens screens)
    {
        SceneButtons = buttons;
        (_replayButton, _backButton, _addKeyButton, _removeKeyButton, _openChestsUIButton, _settingsUIButton, _skinsShopUIButton,
            _addCoinButton, _removeCoinButton, _showRewardMultiplyer) = (buttons.Replay, buttons.Back, buttons.AddKey, buttons.RemoveKey,
            buttons.OpenChestsUI, buttons.SettingsUI, buttons.SkinsShopUI, buttons.AddCoin, buttons.RemoveCoin, buttons.ShowRewardMultiplyer);
        _threeKeysTopUi = screens.ThreeKeysTop;
        _openChestsUi = screens.OpenChests;
        _coinsCounterUi = screens.CoinsCounter;
        _settingsUi = screens.Settings;
        _skinsShopUi = screens.SkinsShop;
        _periodicGiftUi = screens.PeriodicGift;
        _rewardMultiplyerUi = screens.RewardMultiplyer;
    }

    protected override void OnStart() => StartRoutine(FirstFrame());

    private IEnumerator FirstFrame()
    {
        _replayButton.AddClickListener(() => World.Scenes.Load(nameof(ScenesEnum.GameLevel)));
        _backButton.AddClickListener(() => World.Scenes.Load(nameof(ScenesEnum.LobbyScene)));
        _addKeyButton.AddClickListener(() => _playerModelService.ChestsModel.AddKey(1));
        _removeKeyButton.AddClickListener(RemoveKey);
        _openChestsUIButton.AddClickListener(OpenChests);
        _settingsUIButton.AddClickListener(() => _settingsUi.Show(_playerModelService));
        _skinsShopUIButton.AddClickListener(() => _skinsShopUi.Show(_playerModelService, _remoteConfigsService));
        _addCoinButton.AddClickListener(() => _playerModelService.CoinsModel.AddCoins(1));
        // No balance check: the demo shows what a negative balance looks like.
        _removeCoinButton.AddClickListener(() => _playerModelService.CoinsModel.SpentCoins(1));
        _showRewardMultiplyer.AddClickListener(ShowRewardMultiplyer);

        _threeKeysTopUi.Show(_playerModelService);
        _coinsCounterUi.Show(_playerModelService);
        _periodicGiftUi.Show(_playerModelService, _remoteConfigsService);
        StartRoutine(EveryFrame());
        yield return null;
    }

    // Keeps a routine alive for the scene's life, as the scene's own frame tick.
    private static IEnumerator EveryFrame()
    {
        while (true) yield return null;
    }

    private void RemoveKey()
    {
        if (_playerModelService.ChestsModel.KeysCount >= 1) _playerModelService.ChestsModel.SpentKey();
    }

    private void OpenChests()
    {
        if (_playerModelService.ChestsModel.KeysCount >= EconomyRules.KeysForChests) _openChestsUi.Show(_playerModelService, _remoteConfigsService, ShowAdForKeys);
    }

    // The demo's stand-in for an advert: it says so in the log and hands out the keys an advert would.
    private void ShowAdForKeys()
    {
        World.Log.Log("Showed AD");
        _playerModelService.ChestsModel.AddKey(EconomyRules.ExtraKeys(_remoteConfigsService.ChestsConfig));
    }

    private void ShowRewardMultiplyer()
    {
        var reward = World.Random.Range(10, 100000);
        var multiplyer = World.Random.Range(2, 5);
        _rewardMultiplyerUi.Show(reward, multiplyer, ClaimReward, ClaimReward);
    }

    private void ClaimReward(int amount)
    {
        _playerModelService.CoinsModel.AddCoins(amount);
        _rewardMultiplyerUi.Hide();
    }
}
