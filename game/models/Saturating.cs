/// <summary>
/// Counter arithmetic that stops at the 32-bit limits instead of wrapping: a rich player at
/// 2,147,483,647 coins who earns more keeps 2,147,483,647, never a negative fortune.
/// </summary>
internal static class Saturating
{
    public static int Add(int value, int change) => (int)Math.Clamp((long)value + change, int.MinValue, int.MaxValue);

    public static int Subtract(int value, int change) => (int)Math.Clamp((long)value - change, int.MinValue, int.MaxValue);

    /// <summary>−value, with −int.MinValue (which has no 32-bit negation) as int.MaxValue.</summary>
    public static int Negate(int value) => value == int.MinValue ? int.MaxValue : -value;
}
