using Engine;

/// <summary>
/// The chests window: nine closed chests, one opened per key, each showing what it paid. Extra keys
/// may be had a limited number of times per window; the next button leaves once the keys are spent
/// or no closed chest is left (unspent keys stay with the player).
/// </summary>
public sealed class OpenChestsUI : BaseUI
{
    public Image[] keysImages = Array.Empty<Image>();
    public Sprite? keySprite;
    public Sprite? emptyKeySprite;
    public Transform chestsParent = null!;
    public Template chestTemplate = null!;
    public Button getMoreKeysButton = null!;
    public Button nextButton = null!;
    public readonly List<ChestInChestsUI> allChestUI = new();

    /// <summary>Optional: the key count in words, for more keys than slots.</summary>
    public Label? keysCountText;

    /// <summary>Optional: why the extra keys are (or are not) on offer.</summary>
    public Label? extraKeysReason;

    private PlayerModelService? _playerModelService;
    private Queue<GeneratedChest> _generatedChests = new();
    private Action? _showAdForExtraKeysHandler;
    private int _countAdShowsLeft;
    private WindowLook? _look;

    public int CountAdShowsLeft => _countAdShowsLeft;

    public int ChestsLeftInWindow => _generatedChests.Count;

    /// <summary>Scene content: the window's look and keys.</summary>
    public void Setup(WindowLook? look) => _look = look;

    public void Show(PlayerModelService playerModelService, RemoteConfigsService remoteConfigsService, Action showAdForExtraKeysHandler) =>
        Show(playerModelService, remoteConfigsService, showAdForExtraKeysHandler, int.MaxValue, null);

    /// <summary>
    /// Opens a window whose extra keys are limited further, to <paramref name="extraKeyGrants"/> presses,
    /// with <paramref name="reason"/> saying why they are (or are not) on offer. With no press allowed
    /// the extra-keys button is hidden: it would do nothing.
    /// </summary>
    public void Show(PlayerModelService playerModelService, RemoteConfigsService remoteConfigsService, Action showAdForExtraKeysHandler,
        int extraKeyGrants, string? reason)
    {
        ArgumentNullException.ThrowIfNull(playerModelService);
        ArgumentNullException.ThrowIfNull(remoteConfigsService);
        ArgumentNullException.ThrowIfNull(showAdForExtraKeysHandler);
        if (IsShown && _playerModelService != null)
        {
            // Shown again while open: the same window, brought up to date.
            KeysUpdate(_playerModelService.ChestsModel.KeysCount, 0);
            return;
        }
        if (remoteConfigsService.ChestsConfig == null)
        {
            // Without the record there are no chests to fill the window with; the keys stay as they are.
            World.Log.LogWarning("The chests window needs the \"chests\" configuration record; it is not opened.");
            return;
        }
        base.Show();
        _playerModelService = playerModelService;
        _generatedChests = playerModelService.ChestsModel.GenerateChests();
        _showAdForExtraKeysHandler = showAdForExtraKeysHandler;
        // 0 adverts per window means none, not an endless supply.
        _countAdShowsLeft = EconomyRules.ExtraKeyPresses(remoteConfigsService.ChestsConfig, extraKeyGrants);

        nextButton.Tappable = false;
        nextButton.AddClickListener(Hide);
        getMoreKeysButton.Tappable = _countAdShowsLeft > 0;
        getMoreKeysButton.Owner.SetActive(_countAdShowsLeft > 0);
        getMoreKeysButton.AddClickListener(OnGetMoreKeys);
        if (extraKeysReason != null) extraKeysReason.Text = reason ?? "";

        foreach (var _ in _generatedChests)
        {
            var tileObject = World.Instantiate(chestTemplate, chestsParent);
            var tile = tileObject.GetComponent<ChestInChestsUI>()
                ?? throw new InvalidOperationException("The chest template has no ChestInChestsUI.");
            tile.Show(OpenChest);
            allChestUI.Add(tile);
        }

        playerModelService.ChestsModel.KeysChangedEvent += KeysUpdate;
        KeysUpdate(playerModelService.ChestsModel.KeysCount, 0);
        // Enter opens the next chest the keys reach, then leaves; Esc leaves once it may.
        _look?.Bind(MainButton, () => nextButton.Tap());
        _look?.PlayOpen();
    }

    /// <summary>What Enter presses: the next button once it is on, else the first chest a key can open.</summary>
    public Button? MainButton() =>
        nextButton.Tappable ? nextButton : allChestUI.FirstOrDefault(t => !t.isOpened && t.button.Tappable)?.button;

    public override void Hide()
    {
        if (_playerModelService != null) _playerModelService.ChestsModel.KeysChangedEvent -= KeysUpdate;
        _playerModelService = null;
        nextButton?.RemoveAllClickListeners();
        getMoreKeysButton?.RemoveAllClickListeners();
        foreach (var tile in allChestUI)
        {
            tile.Hide();
            tile.Owner.Destroy();
        }
        allChestUI.Clear();
        _generatedChests.Clear();
        base.Hide();
    }

    private void KeysUpdate(int count, int diff)
    {
        for (var i = 0; i < keysImages.Length; i++) keysImages[i].Sprite = i < count ? keySprite : emptyKeySprite;
        if (keysCountText != null) keysCountText.Text = count > keysImages.Length ? $"x{count}" : "";
        var k = 0;
        foreach (var tile in allChestUI)
        {
            if (tile.isOpened) continue;
            k++;
            tile.SetAwailable(k <= count);
        }
        // With more keys than closed chests the player would otherwise be stuck once all are open.
        nextButton.Tappable = count <= 0 || k == 0;
    }

    private void OpenChest(ChestInChestsUI tile)
    {
        var models = _playerModelService;
        if (models == null || models.ChestsModel.KeysCount <= 0 || _generatedChests.Count == 0)
        {
            // A tap the key rules should not have allowed: nothing is spent.
            tile.isOpened = false;
            if (models != null) KeysUpdate(models.ChestsModel.KeysCount, 0);
            return;
        }
        var chest = _generatedChests.Dequeue();
        // Spending the key raises the key update, which already counts this tile as opened.
        models.ChestsModel.OpenChest(chest);
        World.Audio.PlayEffect(GameSounds.ChestOpen);
        if (chest.IsSkin) tile.OpenWithSkin();
        else tile.OpenWithCoins(chest.CoinsReward);
    }

    private void OnGetMoreKeys()
    {
        if (_countAdShowsLeft <= 0) return;
        _countAdShowsLeft -= 1;
        if (_countAdShowsLeft == 0) getMoreKeysButton.Tappable = false;
        _showAdForExtraKeysHandler?.Invoke();
    }
}
