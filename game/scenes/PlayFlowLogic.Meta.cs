using Engine;

/// <summary>
/// The economy in the play loop: the menu shows the gift widget and the settings button, and after a
/// win a bonus on top of the coins the kills paid. The desktop shows no adverts: the multiplied bonus,
/// which a phone would sell for one, is earned by a level without a single missed letter.
/// </summary>
public abstract partial class PlayFlowLogic
{
    public const int WinBonusMultiplier = 3;

    private PeriodicGiftUI? _periodicGiftUI;
    private OpenPeriodicGiftUI? _openPeriodicGiftUI;
    private SettingsUI? _settingsUI;
    private Button? _settingsButton;
    private RewardMultiplyerUI? _rewardMultiplyerUI;

    public PeriodicGiftUI? GiftWidget => _periodicGiftUI;

    public OpenPeriodicGiftUI? GiftWindow => _openPeriodicGiftUI;

    public SettingsUI? SettingsScreen => _settingsUI;

    public Button? SettingsButton => _settingsButton;

    public RewardMultiplyerUI? WinBonusScreen => _rewardMultiplyerUI;

    /// <summary>Scene content: the economy's screens of the menu and the win.</summary>
    public void SetMetaScreens(PeriodicGiftUI giftWidget, OpenPeriodicGiftUI giftWindow, SettingsUI settings, Button settingsButton, RewardMultiplyerUI winBonus)
    {
        _periodicGiftUI = giftWidget;
        _openPeriodicGiftUI = giftWindow;
        _settingsUI = settings;
        _settingsButton = settingsButton;
        _rewardMultiplyerUI = winBonus;
    }

    private void ShowMenuMeta()
    {
        ShowKeyMapButton();
        ShowShopAndKeys();
        _periodicGiftUI?.Show(_playerModelService, _remoteConfigsService);
        if (_settingsButton == null) return;
        _settingsButton.Owner.SetActive(true);
        _settingsButton.RemoveAllClickListeners();
        _settingsButton.AddClickListener(() => _settingsUI?.Show(_playerModelService));
    }

    private void HideMenuMeta()
    {
        HideKeyMap();
        HideShopAndKeys();
        _periodicGiftUI?.Hide();
        _openPeriodicGiftUI?.Hide();
        _settingsUI?.Hide();
        if (_settingsButton == null) return;
        _settingsButton.RemoveAllClickListeners();
        _settingsButton.Owner.SetActive(false);
    }

    /// <summary>The win screen's Continue: the bonus offer first when the level paid anything, then the next level.</summary>
    private void ContinueAfterWin()
    {
        var paid = _playerModelService.CoinsModel.CoinsCount - _coinsAtStart;
        if (_rewardMultiplyerUI == null || paid <= 0)
        {
            InitNextLevelProcess();
            return;
        }
        // Every wrong letter counts, as it does in the accuracy the win screen just showed.
        var missed = _activeLevel?.Typing.WrongLetters ?? 0;
        _rewardMultiplyerUI.Show(paid, WinBonusMultiplier, ClaimWinBonus, ClaimWinBonus);
        _rewardMultiplyerUI.SetMultiplyerOffer(missed == 0, missed == 0
            ? $"Not a single missed letter: x{WinBonusMultiplier} is yours!"
            : $"{missed} missed {(missed == 1 ? "letter" : "letters")}. Win a level without one to claim x{WinBonusMultiplier}.");
    }

    private void ClaimWinBonus(int amount)
    {
        // Paid and saved before the window goes.
        _playerModelService.CoinsModel.AddCoins(amount);
        _rewardMultiplyerUI!.Hide();
        InitNextLevelProcess();
    }
}
