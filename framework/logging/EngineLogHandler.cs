using Engine;

namespace Norrow.Wendry.Logging;

/// <summary>
/// Mirrors the logging system and the engine console both ways: records are written to the console,
/// and every console message is fed back in through <see cref="EngineLogger"/>. Neither direction
/// echoes: the record a fed-back message becomes is not written again, and the handler's own console
/// lines are not fed back.
/// </summary>
public class EngineLogHandler : ILogHandler
{
    // The console delivers a line written from inside another console handler only after that handler
    // returns, so own lines are recognised by their text when they arrive rather than by being
    // unsubscribed while writing. Bounded: a line the console never delivers must not pile up.
    private const int MaxPendingOwnLines = 32;

    private readonly LogLevel _stacktraceLogLevel;
    private readonly EngineLog? _fixedLog;
    private readonly List<string> _pendingOwnLines = new();
    private EngineLog? _log;
    private string _lastEngineLog = "";

    /// <param name="stacktraceLogLevel">From this level up, the console's stack trace is appended to a fed-back message.</param>
    public EngineLogHandler(LogLevel stacktraceLogLevel) => _stacktraceLogLevel = stacktraceLogLevel;

    /// <summary>Mirrors <paramref name="log"/> instead of the current world's console.</summary>
    public EngineLogHandler(LogLevel stacktraceLogLevel, EngineLog log) : this(stacktraceLogLevel) =>
        _fixedLog = log ?? throw new ArgumentNullException(nameof(log));

    public virtual void Init()
    {
        if (_log != null) return;
        _log = _fixedLog ?? World.Current.Log;
        _log.MessageLogged += HandleEngineLog;
    }

    public virtual void Uninit()
    {
        if (_log == null) return;
        _log.MessageLogged -= HandleEngineLog;
        _log = null;
        _pendingOwnLines.Clear();
        _lastEngineLog = "";
    }

    public virtual void Log(string tag, LogLevel logLevel, string message)
    {
        if (message == _lastEngineLog)
        {
            // The record of a console message this handler just fed in.
            _lastEngineLog = "";
            return;
        }
        var log = _log ?? _fixedLog ?? World.Current.Log;
        var line = $"[{logLevel}] [{tag}]: {message}";
        if (_log != null)
        {
            if (_pendingOwnLines.Count == MaxPendingOwnLines) _pendingOwnLines.RemoveAt(0);
            _pendingOwnLines.Add(line);
        }
        if (logLevel <= LogLevel.Info) log.Log(line);
        else if (logLevel == LogLevel.Warning) log.LogWarning(line);
        else log.LogError(line);
    }

    public static LogKind LevelToType(LogLevel level) => level switch
    {
        LogLevel.Warning => LogKind.Warning,
        LogLevel.Error => LogKind.Error,
        LogLevel.Exception => LogKind.Exception,
        _ => LogKind.Message,
    };

    public static LogLevel TypeToLevel(LogKind type) => type switch
    {
        LogKind.Error => LogLevel.Error,
        LogKind.Assertion => LogLevel.Error,
        LogKind.Warning => LogLevel.Warning,
        LogKind.Message => LogLevel.Debug,
        LogKind.Exception => LogLevel.Exception,
        _ => LogLevel.Undefined,
    };

    private void HandleEngineLog(string logString, string stackTrace, LogKind type)
    {
        var own = _pendingOwnLines.IndexOf(logString);
        if (own >= 0)
        {
            _pendingOwnLines.RemoveAt(own);
            return;
        }
        var level = TypeToLevel(type);
        var message = level >= _stacktraceLogLevel ? logString + "\n" + stackTrace : logString;
        _lastEngineLog = message;
        try
        {
            EngineLogger.Log(level, message);
        }
        finally
        {
            // Normally the echo cleared it; a dispatch that never reached this handler must not
            // leave it set to swallow a later record of the same text.
            _lastEngineLog = "";
        }
    }
}
