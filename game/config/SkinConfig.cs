/// <summary>One skin of the collection.</summary>
public sealed class SkinConfig
{
    public string? Id;

    /// <summary>Keeps the skin out of random purchases and chests.</summary>
    public bool ExcludeFromRandomSkin;

    /// <summary>Name of the built-in sprite shown as the skin's icon.</summary>
    public string? IconName;

    /// <summary>Weight in random draws.</summary>
    public int Probability;

    public int CoinsCost;
}
