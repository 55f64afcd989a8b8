using Engine;
using Newtonsoft.Json;

/// <summary>
/// The skins the player owns, the one worn and how many were bought at random. Skins come from the
/// configuration's collection; ids the collection no longer has are kept but never matched.
/// </summary>
public sealed class SkinsModel : BaseModel
{
    public const string DefaultSkinId = "default";

    public List<string>? OwnedSkinIds;
    public string? ActiveSkinId;
    public int RandomOpenCount;

    private readonly CoinsModel _coinsModel;
    private readonly RemoteConfigsService _remoteConfigsService;

    public SkinsModel(CoinsModel coinsModel, RemoteConfigsService remoteConfigsService)
    {
        _coinsModel = coinsModel ?? throw new ArgumentNullException(nameof(coinsModel));
        _remoteConfigsService = remoteConfigsService ?? throw new ArgumentNullException(nameof(remoteConfigsService));
    }

    public event Action<string>? NewSkinOpenedEvent;

    public event Action<string>? SkinChangedEvent;

    /// <summary>True when as many skins are owned as the collection holds (only the counts are compared).</summary>
    [JsonIgnore]
    public bool AllSkinsOpened => Owned.Count == (Collection?.Skins?.Count ?? 0);

    /// <summary>True when every skin of the collection is owned or kept out of random draws.</summary>
    [JsonIgnore]
    public bool AllRandomSkinsOpened =>
        Collection?.Skins?.All(s => s == null || s.ExcludeFromRandomSkin || Owned.Contains(s.Id!)) ?? true;

    private SkinCollectionConfig? Collection => _remoteConfigsService.SkinCollection;

    // A stored text without the list must not break the operations; see OnLoaded.
    private List<string> Owned => OwnedSkinIds ??= new List<string> { DefaultSkinId };

    public override string GetPrefsKey() => "SkinsModel";

    protected override void InitByDefaultValues()
    {
        OwnedSkinIds = new List<string> { DefaultSkinId };
        ActiveSkinId = DefaultSkinId;
        RandomOpenCount = 0;
    }

    /// <summary>A stored text without the list keeps the free skin every player has.</summary>
    protected override void OnLoaded() => OwnedSkinIds ??= new List<string> { DefaultSkinId };

    /// <summary>Wears a skin. Ownership is the shop's to check.</summary>
    public void ChangeSkin(string skinId)
    {
        ActiveSkinId = skinId;
        SkinChangedEvent?.Invoke(skinId);
        Save();
    }

    /// <summary>Gives a skin for free; an owned one only logs a warning.</summary>
    public void OpenNewSkin(string skinId)
    {
        ArgumentNullException.ThrowIfNull(skinId);
        if (WarnIfOwned(skinId)) return;
        Owned.Add(skinId);
        NewSkinOpenedEvent?.Invoke(skinId);
        Save();
    }

    /// <summary>Buys a chosen skin at its own price. The caller checks the player's coins.</summary>
    public void BuyNewSkin(string skinId)
    {
        ArgumentNullException.ThrowIfNull(skinId);
        if (WarnIfOwned(skinId)) return;
        var skin = Collection?.GetByID(skinId) ?? throw new ArgumentException($"The skin collection has no skin \"{skinId}\".", nameof(skinId));
        _coinsModel.SpentCoins(skin.CoinsCost);
        Owned.Add(skinId);
        NewSkinOpenedEvent?.Invoke(skinId);
        Save();
    }

    /// <summary>
    /// The skin a random purchase or a chest would give now, weighted by <see cref="SkinConfig.Probability"/>
    /// among the skins neither owned nor excluded; null when there is none. Changes nothing.
    /// </summary>
    /// <exception cref="InvalidOperationException">"Element not found": every candidate weighs 0.</exception>
    public string? GetNextRandomSkinId()
    {
        var candidates = new List<KeyValuePair<string, int>>();
        foreach (var skin in Collection?.Skins ?? new List<SkinConfig>())
        {
            if (skin?.Id == null || skin.ExcludeFromRandomSkin || Owned.Contains(skin.Id)) continue;
            candidates.Add(new KeyValuePair<string, int>(skin.Id, skin.Probability));
        }
        return candidates.Count == 0 ? null : RandomHelper.GetElementByWeight(candidates);
    }

    /// <summary>
    /// Buys a randomly drawn skin at the current random price and returns its id; it is not worn. Fails
    /// before anything changed when the price list is used up or no skin is left to draw.
    /// </summary>
    public string BuyNextRandomSkin()
    {
        var skinId = GetNextRandomSkinId() ?? throw new InvalidOperationException("No skin is left to draw.");
        var prices = Collection?.RandomSkinBuyCostProgression ?? throw new InvalidOperationException("The skin collection has no random prices.");
        var price = prices[RandomOpenCount];
        _coinsModel.SpentCoins(price);
        RandomOpenCount = Saturating.Add(RandomOpenCount, 1);
        OpenNewSkin(skinId);
        Save();
        return skinId;
    }

    private bool WarnIfOwned(string skinId)
    {
        if (!Owned.Contains(skinId)) return false;
        World.Current.Log.LogWarning("Skin " + skinId + " already opened!!!");
        return true;
    }
}
