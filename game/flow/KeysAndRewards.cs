using Engine;

/// <summary>
/// Keys, chests and the win bonus: every won level gives keys, which fly into the key bar on the win
/// screen; with three or more the chests window opens over the menu before the next level (the key
/// bar on the menu opens it too); after a win that paid anything, CONTINUE offers a bonus on top. The
/// desktop shows no adverts: the chests' extra keys and the multiplied bonus, which a phone would sell
/// for one, are earned by levels won without a single missed letter.
/// </summary>
public sealed class KeysAndRewards
{
    /// <summary>Levels won without a missed letter whose extra keys are not yet taken.</summary>
    public const string FlawlessLevelsPrefsKey = "FlawlessLevelsForKeys";

    private readonly World _world;
    private readonly RemoteConfigsService _configs;
    private readonly PlayerModelService _models;
    private readonly LevelLoop _loop;
    private readonly MenuWindows _menu;
    private OpenChestsUI? _chestsUI;
    private ThreeKeysTopUI? _keysBarUI;
    private RewardMultiplyerUI? _winBonusUI;
    private ChestsModel? _followedKeys;
    private bool _chestsDue;

    public KeysAndRewards(World world, RemoteConfigsService configs, PlayerModelService models, LevelLoop loop, MenuWindows menu)
    {
        _world = world;
        _configs = configs;
        _models = models;
        _loop = loop;
        _menu = menu;
        loop.LevelWon += GrantWinKeys;
        loop.AddStepAfterWin(OfferWinBonus);
        menu.Shown += OnMenuShown;
        menu.Hidden += OnMenuHidden;
    }

    public OpenChestsUI? ChestsWindow => _chestsUI;

    public ThreeKeysTopUI? KeysBar => _keysBarUI;

    public RewardMultiplyerUI? WinBonusScreen => _winBonusUI;

    /// <summary>The key bar itself opens the chests on the menu once the player holds enough keys.</summary>
    public Button? KeysBarButton => _keysBarUI?.GetComponent<Button>();

    public int FlawlessLevels => _world.Prefs.GetInt(FlawlessLevelsPrefsKey);

    public void SetScreens(OpenChestsUI chests, ThreeKeysTopUI keysBar) => (_chestsUI, _keysBarUI) = (chests, keysBar);

    public void SetWinBonusScreen(RewardMultiplyerUI winBonus) => _winBonusUI = winBonus;

    /// <summary>Opens the chests window when the player holds enough keys; false (nothing shown) otherwise.</summary>
    public bool OfferChests()
    {
        if (_chestsUI == null || !EconomyRules.CanOpenChests(_configs.ChestsConfig, _models.ChestsModel.KeysCount)) return false;
        var (grants, reason) = EconomyRules.ExtraKeysOffer(_configs.ChestsConfig, FlawlessLevels);
        _chestsUI.Show(_models, _configs, GrantFlawlessKeys, grants, reason);
        return true;
    }

    public void Dispose()
    {
        if (_followedKeys != null) _followedKeys.KeysChangedEvent -= OnKeysChanged;
        _followedKeys = null;
    }

    private void OnMenuShown()
    {
        FollowKeys();
        _keysBarUI?.Show(_models);
        if (KeysBarButton is { } open)
        {
            open.RemoveAllClickListeners();
            open.AddClickListener(() => OfferChests());
        }
        if (_chestsDue)
        {
            _chestsDue = false;
            OfferChests();
        }
    }

    private void OnMenuHidden()
    {
        KeysBarButton?.RemoveAllClickListeners();
        if (KeysBarButton is { } open) open.Tappable = false;
        _chestsUI?.Hide();
        _keysBarUI?.Hide();
    }

    /// <summary>On the win screen: the level's keys fly into the bar; a flawless level earns extra keys for the chests.</summary>
    private void GrantWinKeys(LevelOutcome outcome)
    {
        // Keys are for a first win; a replay pays its kills and nothing more.
        if (outcome.IsReplay) return;
        _keysBarUI?.Show(_models);
        if (EconomyRules.IsFlawless(outcome.WrongLetters)) SetFlawlessLevels(FlawlessLevels + 1);
        var keys = EconomyRules.WinKeys(_configs.ChestsConfig);
        var chests = _models.ChestsModel;
        if (keys > 0) chests.AddKey(keys);
        _chestsDue = EconomyRules.CanOpenChests(_configs.ChestsConfig, chests.KeysCount);
    }

    private void GrantFlawlessKeys()
    {
        if (EconomyRules.ClaimExtraKeys(_configs.ChestsConfig, FlawlessLevels) is not var (left, keys)) return;
        SetFlawlessLevels(left);
        _models.ChestsModel.AddKey(keys);
    }

    private void SetFlawlessLevels(int count)
    {
        _world.Prefs.SetInt(FlawlessLevelsPrefsKey, count);
        _world.Prefs.Save();
    }

    /// <summary>The win screen's CONTINUE: the bonus offer first when the level paid anything.</summary>
    private void OfferWinBonus(LevelOutcome outcome, Action next)
    {
        var paid = _loop.CoinsPaid;
        if (_winBonusUI == null || !EconomyRules.OffersWinBonus(paid))
        {
            next();
            return;
        }
        void Claim(int amount)
        {
            // Paid and saved before the window goes.
            _models.CoinsModel.AddCoins(amount);
            _winBonusUI!.Hide();
            next();
        }
        _winBonusUI.Show(paid, EconomyRules.WinBonusMultiplier, Claim, Claim);
        // Every wrong letter counts, as it does in the accuracy the win screen just showed.
        _winBonusUI.SetMultiplyerOffer(EconomyRules.IsFlawless(outcome.WrongLetters), EconomyRules.WinBonusNote(outcome.WrongLetters));
    }

    private void FollowKeys()
    {
        var chests = _models.ChestsModel;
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
        if (KeysBarButton is { } open) open.Tappable = _menu.IsShown && EconomyRules.CanOpenChests(_configs.ChestsConfig, count);
    }
}
