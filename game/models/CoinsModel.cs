/// <summary>
/// The player's coins. There is no lower bound but the 32-bit one: sellers check the price before they
/// take it. The count stops at the 32-bit limits rather than wrapping round.
/// </summary>
public sealed class CoinsModel : BaseModel
{
    public int CoinsCount;

    /// <summary>(new total, change). Raised before the save.</summary>
    public event Action<int, int>? CoinsChangedEvent;

    public override string GetPrefsKey() => "CoinsModel";

    protected override void InitByDefaultValues() => CoinsCount = 0;

    public void AddCoins(int coins)
    {
        CoinsCount = Saturating.Add(CoinsCount, coins);
        CoinsChangedEvent?.Invoke(CoinsCount, coins);
        Save();
    }

    public void SpentCoins(int coins)
    {
        CoinsCount = Saturating.Subtract(CoinsCount, coins);
        CoinsChangedEvent?.Invoke(CoinsCount, Saturating.Negate(coins));
        Save();
    }
}
