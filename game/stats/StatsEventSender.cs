using System.Globalization;
using Engine;
using Newtonsoft.Json;
using Norrow.Wendry.Analytics;
using Norrow.Wendry.Network;
using Norrow.Wendry.TesselTasks;

/// <summary>
/// Sends the game's statistics events to the analytics service. An event marked "online" that cannot be
/// delivered is marked "offline" with the failure time and saved under "notsendedevents"; after every
/// delivered event the saved ones are sent again, newest first, one request at a time. The saved ones
/// live in an <see cref="OfflineStatsQueue"/>, bounded.
/// </summary>
/// <remarks>
/// Only one resend pass runs at a time: a pass asked for while one runs is folded into it (the running
/// pass takes the newest entry afresh at every step, so it also takes entries saved meanwhile). A sent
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

    private readonly OfflineStatsQueue _queue;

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
        _queue = new OfflineStatsQueue(world.Prefs, world.Log);
        world.Closing += KeepOnTheWire;
        world.Log.Log("Init StatsEventSender");
    }

    /// <summary>The endpoint events are posted to.</summary>
    public string EndpointUrl => _config.EndpointUrl;

    /// <summary>The events saved for a later attempt.</summary>
    public OfflineStatsQueue Queue => _queue;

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
        var index = _queue.Count - 1;
        if (index < 0 || _queue.Read(index) is not var (text, entry)) return;
        ResentStatsEvent resent;
        try
        {
            resent = Rebuild(entry);
        }
        catch (ArgumentException e)
        {
            // An entry without a key or value can never be sent; keep it aside and go on with the rest.
            _world.Log.LogWarning("A saved statistics event is damaged and is kept aside: " + e.Message);
            _queue.KeepDamaged(text);
            _queue.Remove(index, text);
            ResendNewest();
            return;
        }
        _resending = true;
        _analiticsManager.SendEvent(resent)
            .Done(() =>
            {
                _queue.Remove(index, text);
                ResendNewest();
            })
            .Fail(_ => _resending = false);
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
        _queue.Add(entry);
    }

    private static string AsText(object value) => value switch
    {
        string text => text,
        IFormattable number and not Array => number.ToString(null, CultureInfo.InvariantCulture),
        _ => JsonConvert.SerializeObject(value, Compact),
    };
}
