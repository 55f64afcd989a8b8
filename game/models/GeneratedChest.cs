/// <summary>One chest of a window: a skin, or coins.</summary>
public readonly struct GeneratedChest
{
    /// <summary>The chest gives <see cref="SkinId"/> instead of coins.</summary>
    public readonly bool IsSkin;

    /// <summary>The skin drawn for the window; every chest of it carries the same id.</summary>
    public readonly string SkinId;

    /// <summary>The coins paid when the chest is no skin chest.</summary>
    public readonly int CoinsReward;

    public GeneratedChest(bool isSkin, string skinId, int coinsReward)
    {
        IsSkin = isSkin;
        SkinId = skinId;
        CoinsReward = coinsReward;
    }

    public override string ToString() => IsSkin ? $"skin {SkinId}" : $"{CoinsReward} coins";
}
