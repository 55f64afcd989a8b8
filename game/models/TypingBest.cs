/// <summary>The best of each measure over every play of one level.</summary>
public sealed class TypingBest
{
    public double Accuracy;
    public double LettersPerMinute;
    public int LongestRun;
    public int WordsKilled;
}
