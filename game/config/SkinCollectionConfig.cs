/// <summary>The "skins" record: the shop's skins and the prices of random purchases.</summary>
public sealed class SkinCollectionConfig
{
    public List<SkinConfig>? Skins;

    /// <summary>Entry n is the price of the (n + 1)-th random purchase; its length is how many are offered.</summary>
    public List<int>? RandomSkinBuyCostProgression;

    /// <summary>The first skin with exactly this id, or null.</summary>
    public SkinConfig? GetByID(string? id)
    {
        if (Skins == null) return null;
        foreach (var skin in Skins)
            if (skin != null && string.Equals(skin.Id, id, StringComparison.Ordinal)) return skin;
        return null;
    }
}
