using Engine;

/// <summary>
/// Every finished play (won, lost, restarted or left). The last <see cref="KeptWhole"/> plays are kept
/// whole, oldest first; older ones are folded into one <see cref="PlayDay"/> a UTC day, so the stored
/// text stays bounded however long the player plays.
/// </summary>
public sealed class PlayHistoryModel : BaseModel
{
    public const int KeptWhole = 1000;

    public List<PlayRecord> Plays = new();

    /// <summary>Folded days, oldest first, each older than every whole play of a later day.</summary>
    public List<PlayDay> Days = new();

    public override string GetPrefsKey() => "PlayHistoryModel";

    protected override void InitByDefaultValues()
    {
        Plays = new List<PlayRecord>();
        Days = new List<PlayDay>();
    }

    /// <summary>Keeps one finished play and saves.</summary>
    public void Record(PlayRecord play)
    {
        ArgumentNullException.ThrowIfNull(play);
        Insert(play);
        Fold();
        Save();
    }

    /// <summary>
    /// Adds the plays and days of an export that are not here yet and saves once; returns how many plays
    /// were new. A play is its time and level. A day already folded here cannot tell which plays it holds,
    /// so nothing of that day is added again, and a folded day is not added over whole plays of its day.
    /// </summary>
    public int Merge(IEnumerable<PlayRecord> plays, IEnumerable<PlayDay> days)
    {
        ArgumentNullException.ThrowIfNull(plays);
        ArgumentNullException.ThrowIfNull(days);
        var known = new HashSet<(long, int)>(Plays.Select(p => (p.Time, p.Level)));
        var daysHere = new HashSet<long>(Days.Select(d => d.Day));
        var added = 0;
        foreach (var play in plays)
        {
            if (daysHere.Contains(play.Day) || !known.Add((play.Time, play.Level))) continue;
            Insert(play);
            added++;
        }
        var wholeDays = new HashSet<long>(Plays.Select(p => p.Day));
        var newDays = days.Where(d => !daysHere.Contains(d.Day) && !wholeDays.Contains(d.Day)).Select(d => d.Copy()).ToList();
        if (newDays.Count > 0)
        {
            Days.AddRange(newDays);
            Days.Sort((a, b) => a.Day.CompareTo(b.Day));
        }
        Fold();
        if (added > 0 || newDays.Count > 0) Save();
        return added;
    }

    /// <summary>
    /// The same text the JSON writer makes of the model, joined from each play's and each day's text
    /// made once (see <see cref="PlayRecord"/>): after a level only the new play and a changed day are
    /// written again.
    /// </summary>
    public override string ToStoredText() => Join(TextParts());

    /// <summary>Only the new play's text (and a changed day's) is made on the frame; the writer joins them.</summary>
    protected override Func<string>? StoredTextMaker()
    {
        var parts = TextParts();
        return () => Join(parts);
    }

    /// <summary>The texts of the plays, then of the days, as they are now; made on the main thread, joined anywhere.</summary>
    public (string[] Plays, string[] Days) TextParts()
    {
        var plays = new string[Plays.Count];
        for (var i = 0; i < plays.Length; i++) plays[i] = Plays[i].StoredJson ??= Newtonsoft.Json.JsonConvert.SerializeObject(Plays[i]);
        var days = new string[Days.Count];
        for (var i = 0; i < days.Length; i++) days[i] = Days[i].StoredJson ??= Newtonsoft.Json.JsonConvert.SerializeObject(Days[i]);
        return (plays, days);
    }

    public static string Join((string[] Plays, string[] Days) parts)
    {
        var length = 24 + parts.Plays.Length + parts.Days.Length;
        foreach (var p in parts.Plays) length += p.Length;
        foreach (var d in parts.Days) length += d.Length;
        var b = new System.Text.StringBuilder(length);
        b.Append("{\"Plays\":[").AppendJoin(',', parts.Plays).Append("],\"Days\":[").AppendJoin(',', parts.Days).Append("]}");
        return b.ToString();
    }

    /// <summary>The newest play, or null before the first.</summary>
    [Newtonsoft.Json.JsonIgnore]
    public PlayRecord? Last => Plays.Count == 0 ? null : Plays[^1];

    private void Insert(PlayRecord play)
    {
        // Plays arrive in time order; an import may bring older ones, which go to their place.
        var i = Plays.Count;
        while (i > 0 && Plays[i - 1].Time > play.Time) i--;
        Plays.Insert(i, play);
    }

    private void Fold()
    {
        var over = Plays.Count - KeptWhole;
        if (over <= 0) return;
        for (var i = 0; i < over; i++) DayOf(Plays[i].Day).Add(Plays[i]);
        Plays.RemoveRange(0, over);
    }

    private PlayDay DayOf(long day)
    {
        // Folded plays are the oldest, so their day is almost always the last one or a new one after it.
        for (var i = Days.Count - 1; i >= 0; i--)
        {
            if (Days[i].Day == day) return Days[i];
            if (Days[i].Day < day)
            {
                var d = new PlayDay { Day = day };
                Days.Insert(i + 1, d);
                return d;
            }
        }
        var first = new PlayDay { Day = day };
        Days.Insert(0, first);
        return first;
    }

    protected override void OnLoaded()
    {
        Plays ??= new List<PlayRecord>();
        Days ??= new List<PlayDay>();
        Plays.RemoveAll(p => p == null);
        Days.RemoveAll(d => d == null);
        foreach (var p in Plays)
        {
            p.StoredJson = null;
            p.Outcome ??= PlayOutcome.Won;
            p.Pack ??= "";
            p.Layout ??= "";
        }
        Plays.Sort((a, b) => a.Time.CompareTo(b.Time));
        Days.Sort((a, b) => a.Day.CompareTo(b.Day));
        Fold();
    }

    protected override void ReportBrokenText(string key, string text, Exception e) =>
        World.Current.Log.LogWarning($"The play history under {key} does not read ({e.Message}): it is kept aside and the history starts empty.");
}
