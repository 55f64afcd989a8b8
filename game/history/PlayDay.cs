/// <summary>
/// The plays of one UTC day folded into one record, once they are older than the plays the history
/// keeps whole. Means are per play.
/// </summary>
public sealed class PlayDay
{
    public const long MillisecondsADay = 24L * 60 * 60 * 1000;

    /// <summary>Days since 1970-01-01 (UTC).</summary>
    public long Day;

    public int Plays;

    /// <summary>Plays among <see cref="Plays"/> with letters typed: the means are over these.</summary>
    public int Typed;

    public double Seconds;
    public double MeanAccuracy;
    public double MeanSpeed;
    public double BestSpeed;
    public double BestAccuracy;

    // The day's JSON as last stored; every change clears it (see PlayHistoryModel's text).
    internal string? StoredJson;

    [Newtonsoft.Json.JsonIgnore]
    public DateTime Date => DateTime.UnixEpoch.AddDays(Day);

    /// <summary>Counts one more play into the day.</summary>
    public void Add(PlayRecord play)
    {
        StoredJson = null;
        Plays++;
        Seconds += play.Seconds;
        if (!play.Typed) return;
        Typed++;
        MeanAccuracy += (play.Accuracy - MeanAccuracy) / Typed;
        MeanSpeed += (play.LettersPerMinute - MeanSpeed) / Typed;
        BestSpeed = Math.Max(BestSpeed, play.LettersPerMinute);
        BestAccuracy = Math.Max(BestAccuracy, play.Accuracy);
    }

    /// <summary>Counts another record of the same day into this one.</summary>
    public void Add(PlayDay other)
    {
        StoredJson = null;
        var typed = Typed + other.Typed;
        if (typed > 0)
        {
            MeanAccuracy = (MeanAccuracy * Typed + other.MeanAccuracy * other.Typed) / typed;
            MeanSpeed = (MeanSpeed * Typed + other.MeanSpeed * other.Typed) / typed;
        }
        Plays += other.Plays;
        Typed = typed;
        Seconds += other.Seconds;
        BestSpeed = Math.Max(BestSpeed, other.BestSpeed);
        BestAccuracy = Math.Max(BestAccuracy, other.BestAccuracy);
    }

    public PlayDay Copy()
    {
        var copy = (PlayDay)MemberwiseClone();
        copy.StoredJson = null;
        return copy;
    }

    public string? Problem(long latestDay)
    {
        if (Day < 0 || Day > latestDay) return "a day outside 1970 to tomorrow";
        if (Plays < 0 || Typed < 0 || Typed > Plays) return "a negative or impossible count of plays";
        if (!double.IsFinite(Seconds) || Seconds < 0) return "a negative time played";
        foreach (var a in new[] { MeanAccuracy, BestAccuracy })
            if (!double.IsFinite(a) || a < 0 || a > 1) return "an accuracy outside 0 to 100 %";
        foreach (var s in new[] { MeanSpeed, BestSpeed })
            if (!double.IsFinite(s) || s < 0) return "a negative or endless speed";
        return null;
    }
}
