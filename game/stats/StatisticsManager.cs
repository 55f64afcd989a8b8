using System.Globalization;
using Engine;
using Norrow.Wendry.Analytics;
using Norrow.Wendry.TesselTasks;

/// <summary>
/// The game's statistics: registers the player once, reports every session's start and end, and offers
/// a level progression event. Every event is completed with the common player parameters.
/// Kept across scene loads; the bootstrap calls <see cref="Init"/> once.
/// </summary>
public sealed class StatisticsManager : Behaviour
{
    public const string REG_DATE_KEY = "RegDateKey";

    public enum UserProgressionReason
    {
#pragma warning disable IDE1006 // the names are sent as they stand
        started = 0,
        won = 1,
        lost = 2,
        restart = 3,

        // The player left the level for the menu before its end.
        left = 4,
#pragma warning restore IDE1006
    }

    private StatsEventSender _eventsSender = null!;
    private SessionWatcher _sessionWatcher = null!;
    private YarrowManager _yarrowManager = null!;

    /// <summary>Nothing in the game assigns it, so it stays 0.</summary>
    public int LastPlayedLevelId;

    /// <summary>The registration time (UTC).</summary>
    public DateTime RegDate { get; private set; }

    public TimeZoneInfo MoscowTimeZone { get; private set; } = null!;

    public SessionWatcher Sessions => _sessionWatcher;

    public StatsEventSender EventsSender => _eventsSender;

    public YarrowManager RemoteLog => _yarrowManager;

    public bool IsInitialized => _eventsSender != null;

    /// <summary>How long one statistics request may take before it counts as failed (and is saved); set before <see cref="Init"/>.</summary>
    public TimeSpan RequestTimeout { get; set; } = Norrow.Wendry.Network.HttpSettings.DefaultTimeout;

    /// <summary>The player's settings, read for the difficulty that level events carry; none before the bootstrap gives them.</summary>
    public GameSettingsModel? Settings { get; set; }

    /// <summary>
    /// Marks a level's event with the difficulty it was played at ("difficulty": CALM, NORMAL or HARD),
    /// so the maker can tell a calm player's results from a hard one's.
    /// </summary>
    public void AddDifficulty(ValidatedAnalyticsEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        e.AddStringParameter("difficulty", Settings?.Difficulty ?? "NORMAL", StringPostfixTypeLimit.Pd8, false);
    }

    public void Init(YarrowManager yarrowManager)
    {
        ArgumentNullException.ThrowIfNull(yarrowManager);
        ServiceLifetime.KeepIfRoot(Owner);
        _yarrowManager = yarrowManager;
        MoscowTimeZone = TimeZoneInfo.CreateCustomTimeZone("Moscow Time", TimeSpan.FromHours(3), "(UTC+03:00) Moscow Time", "Moscow Time");

        var device = World.App.DeviceId;
        var common = new List<Action<IAnalyticsEvent>>
        {
            e => Validated(e, v => v.SetUid(device)),
            e => Validated(e, v => v.AddStringParameter("advertising_id", "empty", StringPostfixTypeLimit.String, false)),
            e => Validated(e, v => v.AddStringParameter("payer", "0", StringPostfixTypeLimit.Pd8, false)),
            e => Validated(e, v => v.AddMoneyParameter("cash_paid", 0m, AnalyticsConstants.MoneyPrecisions.CountSymbolsAfterDot_1, false)),
            e => Validated(e, v => v.SetRegDate(RegDate)),
            e => Validated(e, v => v.SetVisits(_sessionWatcher?.SessionId ?? 0)),
            e => Validated(e, v => v.AddStringParameter("last_played_level_name", LastPlayedLevelId.ToString(CultureInfo.InvariantCulture), StringPostfixTypeLimit.Pd16, false)),
            e => Validated(e, v => v.AddLongParameter("last_played_level_id", LastPlayedLevelId, LongPostfixTypeLimit.ui32, false)),
        };
        _eventsSender = new StatsEventSender(World, ServiceSettings.For(World), common, yarrowManager,
            new Norrow.Wendry.Network.HttpSettings(RequestTimeout));

        var firstRegistration = ReadRegistration();
        _sessionWatcher = new SessionWatcher(World);
        _sessionWatcher.Init((end, duration) => SendSessionEnd(end, duration), () => SendSessionStart());
        if (firstRegistration) SendRegistration();
    }

    public ITesselTask SendRegistration() => _eventsSender.SendEvent(new StatsEvent("registration"));

    /// <summary>A session_start with the last visit and the session's number; null when it could not be built.</summary>
    public ITesselTask? SendSessionStart() =>
        SendBuilt("session_start", e =>
        {
            e.AddDateParameter("last_visit", _sessionWatcher.LastVisit, DateTimePostfixTypeLimit.DateTime, false);
            e.AddLongParameter("session_id", _sessionWatcher.SessionId, LongPostfixTypeLimit.ui64, false);
        });

    /// <summary>A session_end of the session still counted; <paramref name="sessionEndTime"/> is not sent.</summary>
    public ITesselTask? SendSessionEnd(DateTime sessionEndTime, int prevSessionDuration) =>
        SendBuilt("session_end", e =>
        {
            e.AddLongParameter("session_id", _sessionWatcher.SessionId, LongPostfixTypeLimit.ui64, false);
            e.AddLongParameter("session_duration", prevSessionDuration, LongPostfixTypeLimit.ui64, false);
        });

    /// <summary>
    /// A user_progression event. A value out of its range raises to the caller and nothing is sent; the
    /// level's index and name go only to the console.
    /// </summary>
    public ITesselTask SendUserProgression(int playingLevelIdx, string playingLevelName, UserProgressionReason reason,
        int totalPlayedLevelsCompleted, int weight, long travelTime)
    {
        World.Log.Log(string.Format(CultureInfo.InvariantCulture, "{0} playingLevelId: {1} name {2}", reason, playingLevelIdx, playingLevelName));
        var e = new StatsEvent("user_progression");
        e.AddLongParameter("session_id", _sessionWatcher.SessionId, LongPostfixTypeLimit.ui64, false);
        e.AddDateParameter("last_visit", _sessionWatcher.LastVisit, DateTimePostfixTypeLimit.DateTime, false);
        e.AddStringParameter("reason", reason.ToString(), StringPostfixTypeLimit.Td16, false);
        e.AddLongParameter("total_playing_levels_completed", (long)totalPlayedLevelsCompleted + 1, LongPostfixTypeLimit.ui32, false);
        e.AddIntParameter("weight", weight, IntPostfixTypeLimit.ui16, false);
        e.AddLongParameter("travel_time", travelTime, LongPostfixTypeLimit.ui32, false);
        AddDifficulty(e);
        return _eventsSender.SendEvent(e);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (_sessionWatcher == null) return;
        if (paused) _sessionWatcher.Pause();
        else _sessionWatcher.Resume();
    }

    private ITesselTask? SendBuilt(string type, Action<ValidatedAnalyticsEvent> build)
    {
        var e = new StatsEvent(type);
        try
        {
            build(e);
        }
        catch (Exception error)
        {
            World.Log.LogError(error.Message);
            return null;
        }
        return _eventsSender.SendEvent(e);
    }

    /// <summary>Reads the registration time; true when this launch is the first registration.</summary>
    private bool ReadRegistration()
    {
        var prefs = World.Prefs;
        var now = World.WallClock.UtcNow;
        if (prefs.HasKey(REG_DATE_KEY))
        {
            var text = prefs.GetString(REG_DATE_KEY);
            if (SessionWatcher.TryReadUnix(text, out var stored))
            {
                RegDate = stored;
                return false;
            }
            // Registered before, but the time is lost: a fresh time, and no second registration.
            World.Log.LogWarning($"{REG_DATE_KEY} holds \"{text}\", not a time in seconds; the registration time is taken as now.");
            RegDate = now;
            prefs.SetString(REG_DATE_KEY, SessionWatcher.Unix(now));
            prefs.Save();
            return false;
        }
        RegDate = now;
        prefs.SetString(REG_DATE_KEY, SessionWatcher.Unix(now));
        prefs.Save();
        return true;
    }

    private static void Validated(IAnalyticsEvent e, Action<ValidatedAnalyticsEvent> add)
    {
        if (e is ValidatedAnalyticsEvent validated) add(validated);
    }
}
