using System.Globalization;
using Engine;
using Newtonsoft.Json;
using Norrow.Wendry.Analytics;
using Norrow.Wendry.Network;
using Norrow.Wendry.TesselTasks;

/// <summary>
/// Sends the game's statistics events to the analytics service. An event marked "online" that cannot be
/// delivered is marked "offline" with the failure time and saved under "notsendedevents"; after every
/// delivered event the saved ones are sent again, newest first, one request at a time.
/// </summary>
/// <remarks>
/// Only one resend pass runs at a time: a pass asked for while one runs is folded into it (the running
/// pass reads the saved list again before every step, so it also takes entries saved meanwhile). A sent
/// entry is removed by its place and content, never as "the last one", because a failed send may have
/// appended a newer entry while it was on the wire.
/// </remarks>
public sealed class StatsEventSender
{
    public const string SAVED_NOTSENDED_STAT_EVENTS_KEY = "notsendedevents";

    /// <summary>Saved text that did not read is moved here, never thrown away.</summary>
    public const string DAMAGED_NOTSENDED_STAT_EVENTS_KEY = "notsendedevents_damaged";

    public const string AnalyticsProject = "Vantormorlisk";

    private const string UserStatusKey = "user_status";

    private static readonly JsonSerializerSettings Compact = new() { Formatting = Formatting.None };

    private readonly World _world;
    private readonly IRequestResponseManager<HttpRequestMessage, HttpResponseMessage> _httpSender;
    private readonly AnalyticsManager _analiticsManager;
    private readonly AnalyticsConfig _config;
    private bool _resending;

    // Events sent online and not yet answered, in the order sent: kept offline if the world closes first.
    private readonly List<ValidatedAnalyticsEvent> _onTheWire = new();

    // The saved list as last read or written, with the very value it came from: a long offline queue is
    // parsed once, not twice per resend step. Any other value under the key is read afresh.
    private SavedStatsEvents? _saved;
    private object? _savedValue;

    /// <param name="yarrowManager">Not used by the statistics; kept as the owner hands it over.</param>
    /// <param name="httpSettings">
    /// The requests' settings; a time-out of <see cref="HttpSettings.DefaultTimeout"/> unless given. Without one,
    /// a service that never answers would hold an event off the saved queue, and a resend pass, for the whole run.
    /// </param>
    public StatsEventSender(World world, ServiceAddresses addresses, IEnumerable<Action<IAnalyticsEvent>> commonEventParameters,
        YarrowManager? yarrowManager, HttpSettings? httpSettings = null)
    {
        _world = world ?? throw new ArgumentNullException(nameof(world));
        ArgumentNullException.ThrowIfNull(addresses);
        ArgumentNullException.ThrowIfNull(commonEventParameters);
        _ = yarrowManager;
        _httpSender = new EngineHttpConnection(httpSettings ?? new HttpSettings(HttpSettings.DefaultTimeout), world);
        var config = _config = new AnalyticsConfig(AnalyticsConstants.StatsSendEndpointProd(addresses), AnalyticsProject,
            AnalyticsConstants.GetEnvironmentByRuntimePlatform(world.App.Platform), world.App.Version, zeroCodeIsSuccess: false);
        _analiticsManager = new AnalyticsManager(config, new TesselAnalyticsBackend(config, _httpSender));
        foreach (var common in commonEventParameters) _analiticsManager.CommonEventParameters.Add(common);
        world.Closing += KeepOnTheWire;
        world.Log.Log("Init StatsEventSender");
    }

    /// <summary>The endpoint events are posted to.</summary>
    public string EndpointUrl => _config.EndpointUrl;

    /// <summary>Whether a resend pass is on the wire.</summary>
    public bool IsResending => _resending;

    /// <summary>
    /// Sends the event marked online. The task resolves when it was delivered and is rejected when it
    /// was not; by then it is already saved for a later attempt.
    /// </summary>
    public ITesselTask SendEvent(ValidatedAnalyticsEvent analyticsEvent)
    {
        ArgumentNullException.ThrowIfNull(analyticsEvent);
        StatsEvent.AddId(analyticsEvent);
        analyticsEvent.AddStringParameter(UserStatusKey, "online", StringPostfixTypeLimit.Pd8, false);
        _onTheWire.Add(analyticsEvent);
        var sent = _analiticsManager.SendEvent(analyticsEvent);
        sent.Done(() =>
        {
            _onTheWire.Remove(analyticsEvent);
            TryResendEvents();
        });
        sent.Fail(_ =>
        {
            if (_onTheWire.Remove(analyticsEvent)) KeepOffline(analyticsEvent);
        });
        return sent;
    }

    private void KeepOffline(ValidatedAnalyticsEvent analyticsEvent)
    {
        analyticsEvent.AddStringParameter(UserStatusKey, "offline", StringPostfixTypeLimit.Pd8, true);
        analyticsEvent.SetEventDate(_world.WallClock.UtcNow, true);
        AddNotSendedEntry(analyticsEvent);
    }

    // The game is closing with events unanswered: their answers will never be read, so they are kept
    // offline like a failed send. One that did arrive is sent again with its id, and the server keeps it once.
    private void KeepOnTheWire()
    {
        var unanswered = _onTheWire.ToArray();
        _onTheWire.Clear();
        foreach (var analyticsEvent in unanswered) KeepOffline(analyticsEvent);
    }

    /// <summary>Starts sending the saved events again, newest first, unless a pass already runs.</summary>
    public void TryResendEvents()
    {
        if (_resending) return;
        ResendNewest();
    }

    private void ResendNewest()
    {
        _resending = false;
        var saved = ReadSaved();
        if (saved == null || saved.Events.Count == 0) return;
        var index = saved.Events.Count - 1;
        var entry = saved.Events[index];
        if (WithId(entry) is { } given)
        {
            saved.Events[index] = entry = given;
            Write(saved);
        }
        ResentStatsEvent resent;
        try
        {
            resent = Rebuild(entry);
        }
        catch (ArgumentException e)
        {
            // An entry without a key or value can never be sent; keep it aside and go on with the rest.
            _world.Log.LogWarning("A saved statistics event is damaged and is kept aside: " + e.Message);
            KeepDamaged(JsonConvert.SerializeObject(entry, Compact));
            RemoveSent(index, entry);
            ResendNewest();
            return;
        }
        _resending = true;
        _analiticsManager.SendEvent(resent)
            .Done(() =>
            {
                RemoveSent(index, entry);
                ResendNewest();
            })
            .Fail(_ => _resending = false);
    }

    /// <summary>
    /// An entry saved by an older build has no id: it gets one (a new entry, since a saved one may be being
    /// written out), saved before it is sent, so a resend that is cut off and sent again still arrives once.
    /// </summary>
    private static StatEntry? WithId(StatEntry entry)
    {
        if (entry.StatParamEntries == null || entry.StatParamEntries.Exists(p => p?.key == AnalyticsConstants.EventIdKey)) return null;
        var given = new StatEntry { StatParamEntries = new List<StatParamEntry>(entry.StatParamEntries) };
        given.StatParamEntries.Add(new StatParamEntry { key = AnalyticsConstants.EventIdKey, date = StatsEvent.NewId(), postfix = AnalyticsConstants.StringPostfix });
        return given;
    }

    private static ResentStatsEvent Rebuild(StatEntry entry)
    {
        var resent = new ResentStatsEvent();
        foreach (var parameter in entry.StatParamEntries ?? throw new ArgumentException("The entry has no parameters."))
        {
            if (parameter == null) throw new ArgumentException("The entry has a missing parameter.");
            // The saved "type" replaces "Resend" in its place; every value travels as text.
            resent.AddEventParameter(parameter.key, parameter.date, parameter.postfix, true);
        }
        return resent;
    }

    private void AddNotSendedEntry(BaseAnalyticsEvent analyticsEvent)
    {
        var entry = new StatEntry();
        foreach (var parameter in analyticsEvent.EventParameters.Values)
            entry.StatParamEntries.Add(new StatParamEntry { key = parameter.Key, date = AsText(parameter.Value), postfix = parameter.Postfix });
        var saved = ReadSaved() ?? new SavedStatsEvents();
        saved.Events.Add(entry);
        Write(saved);
    }

    /// <summary>The saved list; null when there is none. Text that does not read is moved aside with a warning.</summary>
    private SavedStatsEvents? ReadSaved()
    {
        var prefs = _world.Prefs;
        if (!prefs.HasKey(SAVED_NOTSENDED_STAT_EVENTS_KEY)) return null;
        if (_saved != null && _savedValue is LazyText written && prefs.Holds(SAVED_NOTSENDED_STAT_EVENTS_KEY, written)) return _saved;
        var text = prefs.GetString(SAVED_NOTSENDED_STAT_EVENTS_KEY);
        if (_saved != null && ReferenceEquals(text, _savedValue)) return _saved;
        try
        {
            var saved = JsonConvert.DeserializeObject<SavedStatsEvents>(text);
            if (saved?.Events != null && saved.Events.TrueForAll(e => e != null))
            {
                (_saved, _savedValue) = (saved, text);
                return saved;
            }
        }
        catch (JsonException)
        {
        }
        _world.Log.LogWarning($"The saved statistics events do not read; they are kept under \"{DAMAGED_NOTSENDED_STAT_EVENTS_KEY}\".");
        KeepDamaged(text);
        prefs.DeleteKey(SAVED_NOTSENDED_STAT_EVENTS_KEY);
        prefs.Save();
        return null;
    }

    private void KeepDamaged(string text)
    {
        var prefs = _world.Prefs;
        var kept = prefs.GetString(DAMAGED_NOTSENDED_STAT_EVENTS_KEY);
        prefs.SetString(DAMAGED_NOTSENDED_STAT_EVENTS_KEY, kept.Length == 0 ? text : kept + "\n" + text);
        prefs.Save();
    }

    private void RemoveSent(int index, StatEntry sent)
    {
        var saved = ReadSaved();
        if (saved == null) return;
        string? sentText = null;
        bool Same(int i) => ReferenceEquals(saved.Events[i], sent)
                            || JsonConvert.SerializeObject(saved.Events[i], Compact) == (sentText ??= JsonConvert.SerializeObject(sent, Compact));
        var at = index < saved.Events.Count && Same(index) ? index : Enumerable.Range(0, saved.Events.Count).LastOrDefault(Same, -1);
        if (at < 0) return;
        saved.Events.RemoveAt(at);
        Write(saved);
    }

    private void Write(SavedStatsEvents saved)
    {
        var prefs = _world.Prefs;
        if (saved.Events.Count == 0)
        {
            prefs.DeleteKey(SAVED_NOTSENDED_STAT_EVENTS_KEY);
            (_saved, _savedValue) = (null, null);
        }
        else
        {
            // The text is made by the store's writer, off the frame, from a copy of the list: entries are
            // never changed once made, and the list itself changes on here.
            var copy = new SavedStatsEvents { Events = new List<StatEntry>(saved.Events) };
            var text = prefs.SetString(SAVED_NOTSENDED_STAT_EVENTS_KEY, () => JsonConvert.SerializeObject(copy, Compact));
            (_saved, _savedValue) = (saved, text);
        }
        prefs.Save();
    }

    private static string AsText(object value) => value switch
    {
        string text => text,
        IFormattable number and not Array => number.ToString(null, CultureInfo.InvariantCulture),
        _ => JsonConvert.SerializeObject(value, Compact),
    };
}
