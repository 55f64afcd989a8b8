namespace Norrow.Wendry.Logging;

/// <summary>
/// A tagged logger. Each concrete logger class is its own singleton with its own tag, generated on
/// first use from the class name before "Logger" (<c>NetLogger</c> logs under "Net").
/// </summary>
public abstract class Logger<TLoggerType> where TLoggerType : Logger<TLoggerType>, new()
{
    private const string LoggerSuffix = "Logger";

    private static TLoggerType? _instance;

    private string? _cachedTag;

    protected static TLoggerType Instance => _instance ??= new TLoggerType();

    public string Tag
    {
        get
        {
            if (string.IsNullOrEmpty(_cachedTag)) _cachedTag = GenerateTag();
            return _cachedTag;
        }
    }

    public static void Log(LogLevel logLevel, string message) => Instance.InnerLog(logLevel, message);

    /// <summary>Composite formatting ({0}, {1}, ...); a format that needs more values fails before anything is logged.</summary>
    public static void LogFormat(LogLevel logLevel, string message, params object?[] values) =>
        Log(logLevel, string.Format(message, values));

    public static void LogDebug(string message) => Log(LogLevel.Debug, message);

    public static void LogDebugFormat(string message, params object?[] values) => LogFormat(LogLevel.Debug, message, values);

    public static void LogInfo(string message) => Log(LogLevel.Info, message);

    public static void LogInfoFormat(string message, params object?[] values) => LogFormat(LogLevel.Info, message, values);

    public static void LogWarning(string message) => Log(LogLevel.Warning, message);

    public static void LogWarningFormat(string message, params object?[] values) => LogFormat(LogLevel.Warning, message, values);

    public static void LogError(string message) => Log(LogLevel.Error, message);

    public static void LogErrorFormat(string message, params object?[] values) => LogFormat(LogLevel.Error, message, values);

    public static void LogException(string message) => Log(LogLevel.Exception, message);

    public static void LogExceptionFormat(string message, params object?[] values) => LogFormat(LogLevel.Exception, message, values);

    /// <summary>The class name cut before "Logger"; a class name without it cannot make a tag.</summary>
    protected virtual string GenerateTag()
    {
        var name = GetType().Name;
        var cut = name.IndexOf(LoggerSuffix, StringComparison.Ordinal);
        if (cut < 0)
            throw new ArgumentOutOfRangeException(nameof(TLoggerType), name, $"A logger class name must contain \"{LoggerSuffix}\".");
        return name[..cut];
    }

    private void InnerLog(LogLevel logLevel, string message) => LogManager.Instance.Log(Tag, logLevel, message);
}
