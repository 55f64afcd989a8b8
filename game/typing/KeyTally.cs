using Newtonsoft.Json;

/// <summary>
/// What happened at one key. Asked for: typed at once (<see cref="Right"/>) or not (<see cref="Missed"/>,
/// once an ask however many wrong letters came before it). Pressed where another letter was asked or
/// where no name began with it: <see cref="Wrong"/>, once a press.
/// </summary>
public sealed class KeyTally
{
    public int Right;
    public int Missed;
    public int Wrong;

    /// <summary>How often this letter, when it was asked for, was not typed: 0..1; 0 before it was ever asked for.</summary>
    [JsonIgnore]
    public double MissRate => Right + Missed == 0 ? 0 : (double)Missed / (Right + Missed);

    [JsonIgnore]
    public int Expected => Right + Missed;

    public void Add(KeyTally other)
    {
        Right = Sum(Right, other.Right);
        Missed = Sum(Missed, other.Missed);
        Wrong = Sum(Wrong, other.Wrong);
    }

    /// <summary>Counts stop at the largest integer instead of turning negative.</summary>
    private static int Sum(int a, int b) => (int)Math.Min(int.MaxValue, (long)a + b);
}
