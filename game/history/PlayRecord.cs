using Newtonsoft.Json;

/// <summary>
/// One finished play as the history keeps it. <see cref="Time"/> (when it ended, UTC milliseconds since
/// 1970) and <see cref="Level"/> together name the play: an import never adds a play twice.
/// </summary>
public sealed class PlayRecord
{
    public long Time;
    public int Level;
    public int Round = 1;
    public string Outcome = PlayOutcome.Won;
    public string Pack = "";
    public string Layout = "";

    /// <summary>Right letters over all letters typed, 0..1.</summary>
    public double Accuracy;

    public double LettersPerMinute;
    public int LongestRun;
    public int Words;
    public int Letters;
    public int WrongLetters;

    /// <summary>Seconds the level ran, pauses left out.</summary>
    public double Seconds;

    // The play's own JSON, made once: a kept play never changes, so the history's text joins these
    // instead of writing a thousand plays again after every level.
    internal string? StoredJson;

    /// <summary>Whether letters were typed: a play without any says nothing about speed or accuracy and is left out of the charts.</summary>
    [JsonIgnore]
    public bool Typed => Letters > 0;

    [JsonIgnore]
    public DateTime Utc => DateTime.UnixEpoch.AddMilliseconds(Time);

    /// <summary>The UTC day of the play, in days since 1970: the unit the history folds old plays into.</summary>
    [JsonIgnore]
    public long Day => Math.DivRem(Time, PlayDay.MillisecondsADay, out var r) - (r < 0 ? 1 : 0);

    public static PlayRecord Of(long time, int level, int round, string outcome, TypingResult typing, string pack = "", string layout = "")
    {
        ArgumentNullException.ThrowIfNull(typing);
        return new PlayRecord
        {
            Time = time, Level = level, Round = round, Outcome = outcome, Pack = pack, Layout = layout,
            Accuracy = typing.Accuracy, LettersPerMinute = typing.LettersPerMinute, LongestRun = typing.LongestRun,
            Words = typing.WordsKilled, Letters = typing.Letters, WrongLetters = typing.Letters - typing.RightLetters,
            Seconds = typing.Seconds,
        };
    }

    /// <summary>What is wrong with the play's values, or null when nothing is; <paramref name="latest"/> is the latest time allowed.</summary>
    public string? Problem(long latest)
    {
        if (Time < 0) return "a time before 1970";
        if (Time > latest) return $"a date in the future ({Utc:yyyy-MM-dd HH:mm} UTC)";
        if (Level < 0 || Round < 0) return "a negative level or round";
        if (!PlayOutcome.All.Contains(Outcome)) return $"an unknown outcome \"{Outcome}\"";
        if (!double.IsFinite(Accuracy) || Accuracy < 0 || Accuracy > 1) return "an accuracy outside 0 to 100 %";
        if (!double.IsFinite(LettersPerMinute) || LettersPerMinute < 0) return "a negative or endless speed";
        if (!double.IsFinite(Seconds) || Seconds < 0) return "a negative time played";
        if (LongestRun < 0 || Words < 0 || Letters < 0 || WrongLetters < 0 || WrongLetters > Letters) return "a negative or impossible count";
        if (Pack == null || Layout == null) return "a missing word pack or layout";
        return null;
    }
}
