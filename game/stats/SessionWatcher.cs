using System.Globalization;
using Engine;
using Norrow.Wendry.Utils;

/// <summary>
/// Counts sessions across launches and pauses. A session starts at every launch and at every resume after
/// more than <see cref="NewSessionPause"/>; the previous session's end is reported at the same moment.
/// Numbers and times live in the preference store.
/// </summary>
/// <remarks>
/// Every time here is UTC, so a session's duration is a true duration whatever the device's offset.
/// A damaged stored value is replaced by a fresh one with a warning; it never stops the start-up.
/// </remarks>
public sealed class SessionWatcher
{
    public const string SESSION_ID_KEY = "SessionIdKey";
    public const string LAST_VISIT_STARTED_KEY = "LastVisitStarted";
    public const string LAST_PAUSED_KEY = "LastPaused";

    public static readonly TimeSpan NewSessionPause = TimeSpan.FromSeconds(90);

    private readonly World _world;
    private int _sessionId;
    private DateTime _lastVisit;
    private DateTime _sessionStartTime;
    private DateTime _lastPausedTime;
    private Action<DateTime, int>? _sendPrevSessionEnd;
    private Action? _sendNewSessionStart;

    public SessionWatcher(World world) => _world = world ?? throw new ArgumentNullException(nameof(world));

    public int SessionId => _sessionId;

    /// <summary>When the player was last seen before this session (UTC).</summary>
    public DateTime LastVisit => _lastVisit;

    public DateTime SessionStartTime => _sessionStartTime;

    private Prefs Prefs => _world.Prefs;

    private DateTime Now => _world.WallClock.UtcNow;

    public void Init(Action<DateTime, int> sendPrevSessionEnd, Action sendNewSessionStart)
    {
        _sendPrevSessionEnd = sendPrevSessionEnd ?? throw new ArgumentNullException(nameof(sendPrevSessionEnd));
        _sendNewSessionStart = sendNewSessionStart ?? throw new ArgumentNullException(nameof(sendNewSessionStart));
        var prefs = Prefs;
        if (prefs.HasKey(SESSION_ID_KEY))
        {
            _sessionId = ReadSessionId();
            if (!prefs.HasKey(LAST_VISIT_STARTED_KEY))
            {
                _world.Log.LogWarning($"{SESSION_ID_KEY} is stored without {LAST_VISIT_STARTED_KEY}; the session start is taken as now.");
                prefs.SetString(LAST_VISIT_STARTED_KEY, Unix(Now));
                prefs.Save();
            }
        }
        else
        {
            _sessionId = 0;
            prefs.SetInt(SESSION_ID_KEY, 0);
            prefs.SetString(LAST_VISIT_STARTED_KEY, Unix(Now));
            prefs.Save();
        }
        if (prefs.HasKey(LAST_PAUSED_KEY))
        {
            _lastVisit = ReadTime(LAST_PAUSED_KEY);
            prefs.DeleteKey(LAST_PAUSED_KEY);
            prefs.Save();
        }
        else
        {
            _lastVisit = Now;
        }
        _lastPausedTime = Now;
        IncrementSession();
    }

    /// <summary>The application pauses: remembered, and kept for the next launch should it end here.</summary>
    public void Pause()
    {
        _lastPausedTime = Now;
        Prefs.SetString(LAST_PAUSED_KEY, Unix(_lastPausedTime));
    }

    /// <summary>The application is back: a pause of more than 90 seconds ends the session and starts the next.</summary>
    public void Resume()
    {
        if (Now - _lastPausedTime <= NewSessionPause) return;
        _lastVisit = _lastPausedTime;
        IncrementSession();
    }

    private void IncrementSession()
    {
        var started = ReadTime(LAST_VISIT_STARTED_KEY);
        // A clock set back gives a negative span and a wild one overflows; neither is a duration.
        var seconds = Math.Clamp(Math.Truncate((_lastVisit - started).TotalSeconds), 0, int.MaxValue);
        _sendPrevSessionEnd!(_lastVisit, (int)seconds);

        _sessionStartTime = Now;
        var prefs = Prefs;
        prefs.SetString(LAST_VISIT_STARTED_KEY, Unix(_sessionStartTime));
        _sessionId = ReadSessionId() + 1;
        prefs.SetInt(SESSION_ID_KEY, _sessionId);
        prefs.Save();
        _sendNewSessionStart!();
    }

    private int ReadSessionId()
    {
        const int absent = int.MinValue;
        var stored = Prefs.GetInt(SESSION_ID_KEY, absent);
        if (stored != absent && stored >= 0) return stored;
        if (int.TryParse(Prefs.GetString(SESSION_ID_KEY), NumberStyles.None, CultureInfo.InvariantCulture, out var fromText)) return fromText;
        _world.Log.LogWarning($"{SESSION_ID_KEY} is not a session number; counting starts again from 0.");
        return 0;
    }

    /// <summary>A stored time; a value that is not a decimal integer of seconds is replaced by now.</summary>
    private DateTime ReadTime(string key)
    {
        var text = Prefs.GetString(key);
        if (TryReadUnix(text, out var time)) return time;
        var now = Now;
        _world.Log.LogWarning($"{key} holds \"{text}\", not a time in seconds; it is taken as now.");
        Prefs.SetString(key, Unix(now));
        Prefs.Save();
        return now;
    }

    /// <summary>A decimal count of seconds since 1970 (UTC) up to the year 9999.</summary>
    internal static bool TryReadUnix(string text, out DateTime time)
    {
        var ok = long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seconds)
                 && seconds >= 0 && seconds <= 253402300799L;
        time = ok ? DateTimeExtensions.FromUnixTimestamp(seconds) : default;
        return ok;
    }

    internal static string Unix(DateTime time) => time.ToUnixTimestamp().ToString(CultureInfo.InvariantCulture);
}
