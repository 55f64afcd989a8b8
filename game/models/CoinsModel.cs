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

    /// <summary>
    /// The serialiser's own text of the one field, made without its writer: a save follows every kill,
    /// and the writer's buffers were most of that frame's garbage.
    /// </summary>
    public override string ToStoredText()
    {
        Span<char> digits = stackalloc char[11];
        CoinsCount.TryFormat(digits, out var n, default, System.Globalization.CultureInfo.InvariantCulture);
        return string.Concat("{\"CoinsCount\":", digits[..n], "}");
    }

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
