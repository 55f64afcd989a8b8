using Newtonsoft.Json;

/// <summary>
/// What happened at one key: typed when it was the right letter, expected when another letter was
/// typed instead (a miss of this key), and typed when it was wrong.
/// </summary>
public sealed class KeyTally
{
    public int Right;
    public int Missed;
    public int Wrong;

    /// <summary>How often this letter, when it was the one to type, was not typed: 0..1; 0 before it was ever expected.</summary>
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
