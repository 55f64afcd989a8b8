using System.Text;
using Engine;
using Newtonsoft.Json;

/// <summary>
/// The statistics events kept while the service does not answer, oldest first, one compact JSON
/// <see cref="StatEntry"/> a line in the store's journal "notsendedevents" (prefs.notsendedevents.jsonl).
/// Adding appends a line and sending the newest cuts it off, so neither rewrites the queue, and memory
/// holds only where each line starts.
/// </summary>
/// <remarks>
/// Bounded: at most <see cref="MaxEvents"/> events. An event that finds the queue full first drops the
/// <see cref="DropBatch"/> oldest events of its own type (the oldest of any type if its own has fewer),
/// in one rewrite, with a warning that counts them: months offline keep the newest events of every
/// kind and a few hundred kilobytes on disk. A list saved under the "notsendedevents" preference by an
/// older build moves into the journal at the start.
/// </remarks>
public sealed class OfflineStatsQueue
{
    public const string JournalName = StatsEventSender.SAVED_NOTSENDED_STAT_EVENTS_KEY;
    public const int MaxEvents = 1000;
    public const int DropBatch = 100;

    private static readonly JsonSerializerSettings Compact = new() { Formatting = Formatting.None };

    private readonly Prefs _prefs;
    private readonly PrefsJournal _journal;
    private readonly EngineLog _log;
    private int _droppedThisRun;

    public OfflineStatsQueue(Prefs prefs, EngineLog log)
    {
        _prefs = prefs ?? throw new ArgumentNullException(nameof(prefs));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _journal = JournalOf(prefs);
        MoveOldList(prefs);
    }

    /// <summary>The journal the queue of <paramref name="prefs"/> lives in.</summary>
    public static PrefsJournal JournalOf(Prefs prefs) => prefs.Journal(JournalName, text => Parse(text) != null);

    public int Count => _journal.Count;

    /// <summary>How many events the bound dropped in this run.</summary>
    public int DroppedThisRun => _droppedThisRun;

    public void Add(StatEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        var text = JsonConvert.SerializeObject(entry, Compact);
        if (Encoding.UTF8.GetByteCount(text) >= PrefsJournal.MaxRecordBytes)
        {
            // No event the game makes comes near it; one that does is not worth a journal that no longer reads.
            _log.LogWarning($"A statistics event of {text.Length} characters is too large to keep offline (at most {PrefsJournal.MaxRecordBytes} bytes) and was dropped.");
            return;
        }
        if (_journal.Count >= MaxEvents) DropOldest(TypeOf(entry));
        _journal.Append(text);
    }

    /// <summary>The entry at <paramref name="index"/> with its saved text; null when it cannot be read.</summary>
    public (string Text, StatEntry Entry)? Read(int index)
    {
        try
        {
            var text = _journal.Read(index);
            return Parse(text) is { } entry ? (text, entry) : null;
        }
        catch (IOException e)
        {
            _log.LogError("A saved statistics event could not be read: " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// Removes the entry saved as <paramref name="text"/>, looked for at <paramref name="index"/> first and
    /// then from the newest back: entries may have been added or dropped since it was read.
    /// </summary>
    public void Remove(int index, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (index < _journal.Count && Same(index, text))
        {
            _journal.RemoveAt(index);
            return;
        }
        for (var i = _journal.Count - 1; i >= 0; i--)
        {
            if (!Same(i, text)) continue;
            _journal.RemoveAt(i);
            return;
        }
    }

    private bool Same(int index, string text)
    {
        try
        {
            return _journal.Read(index) == text;
        }
        catch (IOException)
        {
            return false;
        }
    }

    private void DropOldest(string? type)
    {
        var count = _journal.Count;
        var types = new string?[count];
        var at = 0;
        try
        {
            foreach (var text in _journal.ReadAll()) types[at++] = TypeOf(text);
        }
        catch (IOException e)
        {
            _log.LogError("The saved statistics events could not be read to make room: " + e.Message);
        }
        var drop = new bool[count];
        var dropped = 0;
        for (var i = 0; i < count && dropped < DropBatch; i++)
            if (types[i] == type) (drop[i], dropped) = (true, dropped + 1);
        for (var i = 0; i < count && dropped < DropBatch; i++)
            if (!drop[i]) (drop[i], dropped) = (true, dropped + 1);
        var gone = _journal.Keep((i, _) => !drop[i]);
        if (gone == 0) return;
        _droppedThisRun += gone;
        _log.LogWarning($"The saved statistics events reached their bound of {MaxEvents}: {gone} of the oldest were dropped, "
                        + $"\"{type}\" ones first ({_droppedThisRun} dropped in this run).");
    }

    /// <summary>Keeps the text of an event that can never be sent under the damaged events' preference, never thrown away.</summary>
    public void KeepDamaged(string text)
    {
        var kept = _prefs.GetString(StatsEventSender.DAMAGED_NOTSENDED_STAT_EVENTS_KEY);
        _prefs.SetString(StatsEventSender.DAMAGED_NOTSENDED_STAT_EVENTS_KEY, kept.Length == 0 ? text : kept + "\n" + text);
        _prefs.Save();
    }

    // The list an older build kept in the preference itself: moved over, oldest first, then the preference goes.
    private void MoveOldList(Prefs prefs)
    {
        const string key = StatsEventSender.SAVED_NOTSENDED_STAT_EVENTS_KEY;
        if (!prefs.HasKey(key)) return;
        var text = prefs.GetString(key);
        SavedStatsEvents? saved = null;
        try
        {
            saved = JsonConvert.DeserializeObject<SavedStatsEvents>(text);
        }
        catch (JsonException)
        {
        }
        if (saved?.Events == null || !saved.Events.TrueForAll(IsWhole))
        {
            _log.LogWarning($"The saved statistics events do not read; they are kept under \"{StatsEventSender.DAMAGED_NOTSENDED_STAT_EVENTS_KEY}\".");
            KeepDamaged(text);
        }
        else
        {
            foreach (var entry in saved.Events) Add(WithId(entry));
        }
        prefs.DeleteKey(key);
        prefs.Save();
    }

    /// <summary>
    /// An entry saved by an older build has no id: it gets one as it moves, so a resend that is cut off
    /// and sent again still arrives once.
    /// </summary>
    private static StatEntry WithId(StatEntry entry)
    {
        if (entry.StatParamEntries.Exists(p => p.key == Norrow.Wendry.Analytics.AnalyticsConstants.EventIdKey)) return entry;
        entry.StatParamEntries.Add(new StatParamEntry
        {
            key = Norrow.Wendry.Analytics.AnalyticsConstants.EventIdKey,
            date = StatsEvent.NewId(),
            postfix = Norrow.Wendry.Analytics.AnalyticsConstants.StringPostfix,
        });
        return entry;
    }

    private static StatEntry? Parse(string text)
    {
        try
        {
            var entry = JsonConvert.DeserializeObject<StatEntry>(text);
            return entry != null && IsWhole(entry) ? entry : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static bool IsWhole(StatEntry? entry) => entry?.StatParamEntries != null && entry.StatParamEntries.TrueForAll(p => p != null);

    private static string? TypeOf(StatEntry entry) => entry.StatParamEntries.Find(p => p.key == "type")?.date;

    // The type of a saved line without parsing it all: the lines are written compact, key before date,
    // and a type is a plain word. Anything else is parsed.
    private static string? TypeOf(string text)
    {
        const string marker = "{\"key\":\"type\",\"date\":\"";
        var at = text.IndexOf(marker, StringComparison.Ordinal);
        if (at >= 0)
        {
            var from = at + marker.Length;
            var end = text.IndexOf('"', from);
            if (end > from && text.IndexOf('\\', from, end - from) < 0) return text[from..end];
        }
        return Parse(text) is { } entry ? TypeOf(entry) : null;
    }
}
