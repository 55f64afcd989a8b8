/// <summary>The player's coins. There is no lower bound: sellers check the price before they take it.</summary>
public sealed class CoinsModel : BaseModel
{
    public int CoinsCount;

    /// <summary>(new total, change). Raised before the save.</summary>
    public event Action<int, int>? CoinsChangedEvent;

    public override string GetPrefsKey() => "CoinsModel";

    protected override void InitByDefaultValues() => CoinsCount = 0;

    public void AddCoins(int coins)
    {
        CoinsCount += coins;
        CoinsChangedEvent?.Invoke(CoinsCount, coins);
        Save();
    }

    public void SpentCoins(int coins)
    {
        CoinsCount -= coins;
        CoinsChangedEvent?.Invoke(CoinsCount, -coins);
        Save();
    }
}
