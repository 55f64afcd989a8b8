/// <summary>The "chests" record.</summary>
public sealed class ChestsConfig
{
    /// <summary>Lowest coin reward of a chest, inclusive.</summary>
    public int MinCoins;

    /// <summary>Upper bound of a chest's coin reward, exclusive.</summary>
    public int MaxCoins;

    /// <summary>The lifetime count of opened chests by which a skin chest is placed for certain.</summary>
    public int GiveSkinInOpenedChestNumber;

    public int CountAdditionalKeysPerAdShow;
    public int CountShowAdPerOneChestsWindow;

    /// <summary>Keys a won level gives. Optional: records saved before it existed read as the default.</summary>
    public int KeysPerWonLevel = DefaultKeysPerWonLevel;

    public const int DefaultKeysPerWonLevel = 1;
}
