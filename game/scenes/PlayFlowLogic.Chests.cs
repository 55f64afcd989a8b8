using Engine;

/// <summary>
/// Keys, chests and skins in the play loop: every won level gives keys, which fly into the key bar
/// on the win screen; with three or more the chests window opens over the menu before the next
/// level; the menu opens the skins shop, and the skin worn dresses the battle's player. The desktop
/// shows no adverts: the chests' extra keys, which a phone would sell for one, are earned by levels
/// won without a single missed letter.
/// </summary>
public abstract partial class PlayFlowLogic
{
    public const int KeysForChests = 3;

    /// <summary>Levels won without a missed letter whose extra keys are not yet taken.</summary>
    public const string FlawlessLevelsPrefsKey = "FlawlessLevelsForKeys";

    private SkinsShopUI? _skinsShopUI;
    private Button? _skinsShopButton;
    private OpenChestsUI? _openChestsUI;
    private ThreeKeysTopUI? _keysBarUI;
    private bool _chestsDue;
    private SkinsModel? _followedSkins;
    private ChestsModel? _followedKeys;
    private bool _menuShown;

    public SkinsShopUI? SkinsShop => _skinsShopUI;

    public Button? SkinsShopButton => _skinsShopButton;

    public OpenChestsUI? ChestsWindow => _openChestsUI;

    public ThreeKeysTopUI? KeysBar => _keysBarUI;

    public int FlawlessLevels => World.Prefs.GetInt(FlawlessLevelsPrefsKey);

    /// <summary>The key bar itself opens the chests on the menu once the player holds enough keys.</summary>
    public Button? KeysBarButton => _keysBarUI?.GetComponent<Button>();

    /// <summary>Scene content: the shop and its menu button, the chests window and the key bar.</summary>
    public void SetShopAndChestsScreens(SkinsShopUI shop, Button shopButton, OpenChestsUI chests, ThreeKeysTopUI keysBar)
    {
        _skinsShopUI = shop;
        _skinsShopButton = shopButton;
        _openChestsUI = chests;
        _keysBarUI = keysBar;
        shopButton.Owner.SetActive(false);
    }

    private void ShowShopAndKeys()
    {
        _menuShown = true;
        FollowWornSkin();
        FollowKeys();
        _keysBarUI?.Show(_playerModelService);
        if (KeysBarButton is { } open)
        {
            open.RemoveAllClickListeners();
            open.AddClickListener(() => OfferChests());
        }
        if (_skinsShopButton != null)
        {
            _skinsShopButton.Owner.SetActive(true);
            _skinsShopButton.RemoveAllClickListeners();
            _skinsShopButton.AddClickListener(() => _skinsShopUI?.Show(_playerModelService, _remoteConfigsService));
        }
        if (_chestsDue)
        {
            _chestsDue = false;
            OfferChests();
        }
    }

    private void HideShopAndKeys()
    {
        _menuShown = false;
        KeysBarButton?.RemoveAllClickListeners();
        if (KeysBarButton is { } open) open.Tappable = false;
        _skinsShopUI?.Hide();
        _openChestsUI?.Hide();
        _keysBarUI?.Hide();
        if (_skinsShopButton == null) return;
        _skinsShopButton.RemoveAllClickListeners();
        _skinsShopButton.Owner.SetActive(false);
    }

    /// <summary>On the win screen: the level's keys fly into the bar; a flawless level earns extra keys for the chests.</summary>
    private void GrantWinKeys()
    {
        _keysBarUI?.Show(_playerModelService);
        if (_activeLevel is { Typing.WrongLetters: 0 })
        {
            World.Prefs.SetInt(FlawlessLevelsPrefsKey, FlawlessLevels + 1);
            World.Prefs.Save();
        }
        // Without a chests record there is nothing to open: no keys are handed out to pile up.
        var config = _remoteConfigsService.ChestsConfig;
        var chests = _playerModelService.ChestsModel;
        var keys = Math.Max(0, config?.KeysPerWonLevel ?? 0);
        if (keys > 0) chests.AddKey(keys);
        _chestsDue = chests.KeysCount >= KeysForChests;
    }

    /// <summary>Opens the chests window when the player holds enough keys; false (nothing shown) otherwise.</summary>
    public bool OfferChests()
    {
        if (_openChestsUI == null || _remoteConfigsService.ChestsConfig == null || _playerModelService.ChestsModel.KeysCount < KeysForChests) return false;
        var extra = _remoteConfigsService.ChestsConfig?.CountAdditionalKeysPerAdShow ?? 0;
        // No keys to give would make the button one that does nothing: it is not offered then.
        var earned = extra > 0 ? FlawlessLevels : 0;
        var reason = extra <= 0 ? ""
            : earned > 0 ? $"No missed letter in a level: +{extra} keys for each such level"
            : $"Win a level without a missed letter for +{extra} keys";
        _openChestsUI.Show(_playerModelService, _remoteConfigsService, GrantFlawlessKeys, earned, reason);
        return true;
    }

    private void GrantFlawlessKeys()
    {
        var earned = FlawlessLevels;
        var extra = _remoteConfigsService.ChestsConfig?.CountAdditionalKeysPerAdShow ?? 0;
        if (earned <= 0 || extra <= 0) return;
        World.Prefs.SetInt(FlawlessLevelsPrefsKey, earned - 1);
        World.Prefs.Save();
        _playerModelService.ChestsModel.AddKey(extra);
    }

    // The level scene dresses its player when it is built; a skin bought or worn in the shop while
    // that scene is loaded dresses the waiting player at once.
    private void FollowWornSkin()
    {
        var skins = _playerModelService.SkinsModel;
        if (_followedSkins == skins) return;
        StopFollowingWornSkin();
        _followedSkins = skins;
        skins.SkinChangedEvent += DressPlayer;
        DressPlayer(skins.ActiveSkinId ?? SkinsModel.DefaultSkinId);
    }

    private void StopFollowingWornSkin()
    {
        if (_followedSkins != null) _followedSkins.SkinChangedEvent -= DressPlayer;
        _followedSkins = null;
        if (_followedKeys != null) _followedKeys.KeysChangedEvent -= OnKeysChanged;
        _followedKeys = null;
    }

    private void FollowKeys()
    {
        var chests = _playerModelService.ChestsModel;
        if (_followedKeys != chests)
        {
            if (_followedKeys != null) _followedKeys.KeysChangedEvent -= OnKeysChanged;
            _followedKeys = chests;
            chests.KeysChangedEvent += OnKeysChanged;
        }
        OnKeysChanged(chests.KeysCount, 0);
    }

    private void OnKeysChanged(int count, int diff)
    {
        if (KeysBarButton is { } open) open.Tappable = _menuShown && count >= KeysForChests && _remoteConfigsService.ChestsConfig != null;
    }

    private void DressPlayer(string skinId)
    {
        if (World.FindFirst<PlayerController>()?.GetComponent<FigureView>() is { } figure) figure.Skin = skinId;
        var icon = _skinsShopButton?.Transform.Children.FirstOrDefault(c => c.Owner.Name == "Icon")?.Owner.GetComponent<Image>();
        if (icon != null && World.Resources.LoadSprite(BuiltInSprites.SkinIconName(skinId)) is { } sprite) icon.Sprite = sprite;
    }
}
