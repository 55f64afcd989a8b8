using Engine;
using Norrow.Wendry.TesselTasks;

/// <summary>
/// The skins shop: a tile per skin of the collection, wearing an owned skin by tapping it, and one
/// random skin at a time for the next price of the progression, drawn only after a short roulette
/// over the tiles of the skins not yet owned.
/// </summary>
public sealed class SkinsShopUI : BaseUI
{
    public const float RouletteStepSeconds = 0.16f;

    public Button buyRandomSkinButton = null!;
    public Button closeBackButton = null!;
    public Button closeButton = null!;
    public Transform itemsParent = null!;
    public Label price = null!;
    public Template skinElementTemplate = null!;

    private readonly List<SkinsShopElementUI> _allSkinsUI = new();
    private PlayerModelService? _playerModelService;
    private RemoteConfigsService? _remoteConfigsService;
    private SceneObject _uiBlocker = null!;
    private WindowLook? _look;
    private bool _rouletting;
    private ITesselTask? _roulette;

    public IReadOnlyList<SkinsShopElementUI> Tiles => _allSkinsUI;

    public SceneObject UiBlocker => _uiBlocker;

    public bool IsRouletting => _rouletting;

    /// <summary>The running or last roulette; resolved once its purchase is saved and shown.</summary>
    public ITesselTask? Roulette => _roulette;

    /// <summary>Scene content: the blocker that swallows input during the roulette, and the window's look and keys.</summary>
    public void Setup(SceneObject uiBlocker, WindowLook? look = null)
    {
        _uiBlocker = uiBlocker;
        _look = look;
    }

    public void Show(PlayerModelService playerModelService, RemoteConfigsService remoteConfigsService)
    {
        ArgumentNullException.ThrowIfNull(playerModelService);
        ArgumentNullException.ThrowIfNull(remoteConfigsService);
        if (IsShown && _playerModelService != null)
        {
            // Shown again while open: refresh what is there rather than stacking tiles and listeners.
            if (!_rouletting) UpdateUI();
            return;
        }
        base.Show();
        _uiBlocker.SetActive(false);
        _playerModelService = playerModelService;
        _remoteConfigsService = remoteConfigsService;

        foreach (var skin in remoteConfigsService.SkinCollection?.Skins ?? new List<SkinConfig>())
        {
            if (skin?.Id == null) continue;
            var tileObject = World.Instantiate(skinElementTemplate, itemsParent);
            var tile = tileObject.GetComponent<SkinsShopElementUI>()
                ?? throw new InvalidOperationException("The skin tile template has no SkinsShopElementUI.");
            tile.Show(skin.Id, remoteConfigsService, OnSkinSelected);
            var (locked, selected, closed) = StateOf(skin.Id);
            tile.UpdateUI(locked, selected, closed);
            _allSkinsUI.Add(tile);
        }

        closeButton.AddClickListener(Hide);
        closeBackButton.AddClickListener(Hide);
        buyRandomSkinButton.AddClickListener(BuyRandomSkin);
        UpdateUI();
        // Neither key acts while the roulette runs: the blocker holds the pointer off the same way.
        _look?.Bind(() => _rouletting ? null : buyRandomSkinButton, () =>
        {
            if (!_rouletting) Hide();
        });
        _look?.PlayOpen();
    }

    public override void Hide()
    {
        buyRandomSkinButton?.RemoveAllClickListeners();
        closeButton?.RemoveAllClickListeners();
        closeBackButton?.RemoveAllClickListeners();
        foreach (var tile in _allSkinsUI)
        {
            tile.Hide();
            tile.Owner.Destroy();
        }
        _allSkinsUI.Clear();
        _playerModelService = null;
        base.Hide();
    }

    /// <summary>Refreshes the price, the buy button and every tile from the models.</summary>
    public void UpdateUI()
    {
        if (_playerModelService == null || _remoteConfigsService == null) return;
        var skins = _playerModelService.SkinsModel;
        var next = EconomyRules.NextSkinPrice(Prices, skins.RandomOpenCount);
        price.Text = next is { } p ? string.Format("{0}", p) : "max";
        buyRandomSkinButton.Tappable = CanBuy() && !_rouletting;
        foreach (var tile in _allSkinsUI)
        {
            var (locked, selected, closed) = StateOf(tile.SkinId);
            tile.UpdateUI(locked, selected, closed);
        }
    }

    private (bool Locked, bool Selected, bool Closed) StateOf(string skinId)
    {
        var skins = _playerModelService!.SkinsModel;
        var config = _remoteConfigsService!.SkinCollection?.GetByID(skinId);
        var owned = skins.OwnedSkinIds?.Contains(skinId) ?? false;
        var locked = config is { ExcludeFromRandomSkin: true } && !owned;
        return (locked, skins.ActiveSkinId == skinId, !owned);
    }

    private void OnSkinSelected(SkinsShopElementUI tile)
    {
        if (_playerModelService == null || _rouletting) return;
        _playerModelService.SkinsModel.ChangeSkin(tile.SkinId);
        UpdateUI();
    }

    /// <summary>Starts the roulette and the purchase. Nothing happens while one runs or when the purchase is not possible now.</summary>
    public void BuyRandomSkin()
    {
        if (_rouletting || _playerModelService == null || !CanBuy()) return;
        _roulette = BuyRandomSkinAsync(_playerModelService);
    }

    // The buy button's state can be a frame old (a key press, a model change from elsewhere): the
    // purchase is checked again here rather than failing inside the model.
    private bool CanBuy()
    {
        var skins = _playerModelService!.SkinsModel;
        return EconomyRules.CanBuySkin(Prices, skins.RandomOpenCount, skins.AllRandomSkinsOpened, _playerModelService.CoinsModel.CoinsCount);
    }

    private List<int>? Prices => _remoteConfigsService?.SkinCollection?.RandomSkinBuyCostProgression;

    // The roulette outlives the screen: destroyed mid-way, it still buys (the models and the save do
    // not depend on the screen), but touches no tile once the tiles are gone.
    private async ITesselTask BuyRandomSkinAsync(PlayerModelService models)
    {
        _rouletting = true;
        _uiBlocker.SetActive(true);
        buyRandomSkinButton.Tappable = false;
        var skinId = "";
        try
        {
            var closed = _allSkinsUI.Where(t => !(models.SkinsModel.OwnedSkinIds?.Contains(t.SkinId) ?? false)).ToList();
            var random = World.Random;
            foreach (var tile in SkinRoulette.Draws(closed, n => random.Range(0, n)))
            {
                if (IsUsable(tile)) tile.highlightAnim.PlayQueued(SkinsShopElementUI.HighlightClip);
                World.Audio.PlayEffect(GameSounds.RouletteTick);
                await TesselTasksUtilitys.Delay(TimeSpan.FromSeconds(RouletteStepSeconds));
            }

            skinId = models.SkinsModel.BuyNextRandomSkin();
            var bought = _allSkinsUI.FirstOrDefault(t => t.SkinId == skinId);
            if (IsUsable(bought)) bought!.highlightAnim.PlayDefault();
            await TesselTasksUtilitys.Delay(TimeSpan.FromSeconds(RouletteStepSeconds / 2));
            if (IsUsable(bought)) bought!.particles?.Play();
        }
        catch (Exception e)
        {
            World.Log.LogException(e);
        }
        finally
        {
            _rouletting = false;
            if (!IsDestroying && !IsDestroyed) _uiBlocker.SetActive(false);
        }
        if (skinId.Length == 0) return;
        models.SkinsModel.ChangeSkin(skinId);
        if (IsDestroying || IsDestroyed) return;
        UpdateUI();
        // Esc and Enter act again.
        if (IsShown) _look?.TakesKeysAgain();
    }

    private static bool IsUsable(SkinsShopElementUI? tile) => tile is { IsDestroying: false, IsDestroyed: false } && tile.IsShown;
}
