/// <summary>How one level was typed.</summary>
public sealed record TypingResult(int Letters, int RightLetters, double Seconds, int LongestRun, int WordsKilled)
{
    /// <summary>Right letters over all letters typed, 0..1; 1 when nothing was typed (nothing went wrong).</summary>
    public double Accuracy => Letters == 0 ? 1 : (double)RightLetters / Letters;

    /// <summary>Right letters per minute of the time the level ran; wrong ones do not make a player faster.</summary>
    public double LettersPerMinute => Seconds <= 0 ? 0 : RightLetters * 60 / Seconds;
}
