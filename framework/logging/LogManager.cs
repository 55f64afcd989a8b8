namespace Norrow.Wendry.Logging;

/// <summary>
/// The process-wide log dispatcher: every record goes to every registered handler, in registration
/// order. It filters nothing; handlers that want a threshold apply it themselves.
/// </summary>
public sealed class LogManager
{
    private static LogManager? _instance;

    private readonly List<ILogHandler> _logHandlers = new();

    // Dispatch walks this copy, so a handler list changed during a dispatch cannot break the walk.
    private ILogHandler[] _dispatchOrder = [];

    internal LogManager()
    {
    }

    public static LogManager Instance => _instance ??= new LogManager();

    /// <summary>Optional hook that rewrites each record before dispatch.</summary>
    public ILogResponsible? LogResponsible { get; set; }

    /// <summary>Initialises and appends the handler; a handler already registered is left alone.</summary>
    public void RegisterLogHandler(ILogHandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (_logHandlers.Contains(handler)) return;
        handler.Init();
        _logHandlers.Add(handler);
        _dispatchOrder = _logHandlers.ToArray();
    }

    public void UnregisterLogHandler(ILogHandler handler)
    {
        if (handler == null || !_logHandlers.Contains(handler)) return;
        handler.Uninit();
        _logHandlers.Remove(handler);
        _dispatchOrder = _logHandlers.ToArray();
    }

    /// <summary>Uninitialises and removes every handler, in registration order.</summary>
    public void UregisterAll()
    {
        while (_logHandlers.Count > 0)
        {
            var first = _logHandlers[0];
            first.Uninit();
            _logHandlers.RemoveAt(0);
            _dispatchOrder = _logHandlers.ToArray();
        }
    }

    public THandler? GetHandler<THandler>() where THandler : class, ILogHandler
    {
        foreach (var handler in _logHandlers)
        {
            if (handler is THandler match) return match;
        }
        return null;
    }

    public uint GetHandlerCount<THandler>() where THandler : ILogHandler
    {
        uint count = 0;
        foreach (var handler in _logHandlers)
        {
            if (handler is THandler) count++;
        }
        return count;
    }

    /// <summary>
    /// Dispatches the record, rewritten by <see cref="LogResponsible"/> when one is set. A handler that
    /// throws ends the dispatch; the error reaches the caller.
    /// </summary>
    public void Log(string tag, LogLevel logLevel, string message)
    {
        var responsible = LogResponsible;
        if (responsible != null)
        {
            // The record is dispatched whatever the responsible's DoLog says.
            var rewritten = responsible.Log(tag, logLevel, message);
            tag = rewritten.Tag;
            logLevel = rewritten.LogLevel;
            message = rewritten.Message;
        }
        foreach (var handler in _dispatchOrder) handler.Log(tag, logLevel, message);
    }
}
