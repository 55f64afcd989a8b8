/// <summary>One letter pair of names (the letter before and the one to type): how often the second was asked for after the first, and missed.</summary>
public sealed class PairTally
{
    public int Expected;
    public int Missed;

    [Newtonsoft.Json.JsonIgnore]
    public double MissRate => Expected == 0 ? 0 : (double)Missed / Expected;

    public void Add(PairTally other)
    {
        Expected = (int)Math.Min(int.MaxValue, (long)Expected + other.Expected);
        Missed = (int)Math.Min(int.MaxValue, (long)Missed + other.Missed);
    }
}
