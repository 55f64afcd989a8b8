using Engine;

/// <summary>The player's keys and the chests opened over the player's whole life; fills chest windows.</summary>
public sealed class ChestsModel : BaseModel
{
    public const int MaxChestsCount = 9;

    // Beyond every window, so that no chest of it is the skin chest.
    private const int NoSkinPosition = 10;

    public int KeysCount;
    public int OpenedChestsCount;

    private readonly RemoteConfigsService _remoteConfigsService;
    private readonly SkinsModel _skinsModel;
    private readonly CoinsModel _coinsModel;

    public ChestsModel(RemoteConfigsService remoteConfigsService, SkinsModel skinsModel, CoinsModel coinsModel)
    {
        _remoteConfigsService = remoteConfigsService ?? throw new ArgumentNullException(nameof(remoteConfigsService));
        _skinsModel = skinsModel ?? throw new ArgumentNullException(nameof(skinsModel));
        _coinsModel = coinsModel ?? throw new ArgumentNullException(nameof(coinsModel));
    }

    /// <summary>(new key count, change). Raised before the save.</summary>
    public event Action<int, int>? KeysChangedEvent;

    public override string GetPrefsKey() => "ChestsModel";

    protected override void InitByDefaultValues()
    {
        KeysCount = 0;
        OpenedChestsCount = 0;
    }

    public void AddKey(int count)
    {
        KeysCount = Saturating.Add(KeysCount, count);
        KeysChangedEvent?.Invoke(KeysCount, count);
        Save();
    }

    /// <summary>Takes one key; the caller makes sure there is one.</summary>
    public void SpentKey()
    {
        KeysCount = Saturating.Subtract(KeysCount, 1);
        KeysChangedEvent?.Invoke(KeysCount, -1);
        Save();
    }

    /// <summary>
    /// A new window of nine chests in opening order. While random skins remain, exactly one is a skin
    /// chest: the one that makes the lifetime count reach the configured number when that falls in this
    /// window, a random one otherwise. Changes nothing in the model.
    /// </summary>
    public Queue<GeneratedChest> GenerateChests()
    {
        var config = _remoteConfigsService.ChestsConfig ?? throw new InvalidOperationException("The chests configuration is not loaded.");
        var random = World.Current.Random;
        var skinId = "";
        var skinPosition = NoSkinPosition;
        if (!_skinsModel.AllRandomSkinsOpened)
        {
            skinId = _skinsModel.GetNextRandomSkinId() ?? "";
            var r = random.Range(0, MaxChestsCount);
            skinPosition = EconomyRules.SkinChestPosition(config.GiveSkinInOpenedChestNumber, OpenedChestsCount, r, MaxChestsCount);
        }
        var chests = new Queue<GeneratedChest>(MaxChestsCount);
        for (var i = 0; i < MaxChestsCount; i++)
            chests.Enqueue(new GeneratedChest(i == skinPosition, skinId, random.Range(config.MinCoins, config.MaxCoins)));
        return chests;
    }

    /// <summary>Opens a chest with one key and pays its skin or its coins.</summary>
    public void OpenChest(GeneratedChest chest)
    {
        SpentKey();
        OpenedChestsCount = Saturating.Add(OpenedChestsCount, 1);
        if (chest.IsSkin) _skinsModel.OpenNewSkin(chest.SkinId);
        else _coinsModel.AddCoins(chest.CoinsReward);
        Save();
    }
}
