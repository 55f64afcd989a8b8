using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>
/// The console log. Every message is echoed to standard error (switchable), appended to the log file
/// when one is set, and delivered to <see cref="MessageLogged"/> on the main thread.
/// </summary>
/// <remarks>
/// Traps handled here: a handler that throws is reported to standard error only (reporting it through
/// the log would recurse); a handler that logs gets its message delivered after the current one, not
/// nested inside it; a message logged off the main thread reaches the handlers through the posting
/// queue, so handlers never run concurrently with the frame loop.
/// </remarks>
public sealed partial class EngineLog : IDisposable
{
    /// <summary>File name of the log in the data folder.</summary>
    public const string DefaultFileName = "engine.log";

    // A handler that logs on every message would loop forever; past this many follow-up messages
    // within one delivery the rest skip the handlers.
    private const int MaxFollowUpDeliveries = 64;

    // Rich-text tags of the screen's labels; the file is plain text. Generated when built: a pattern
    // read at run time keeps every regular expression engine in the published executable.
    [System.Text.RegularExpressions.GeneratedRegex(@"</?(?:color|b|i|size)(?:=[^<>]*)?>", System.Text.RegularExpressions.RegexOptions.IgnoreCase)]
    private static partial System.Text.RegularExpressions.Regex Markup();

    [ThreadStatic] private static Queue<(EngineLog Log, string Text, string Trace, LogKind Kind)>? t_pending;
    [ThreadStatic] private static bool t_delivering;

    private readonly MainThreadQueue? _mainThread;
    private readonly object _writeLock = new();
    private Action<string, string, LogKind>? _messageLogged;
    private StreamWriter? _file;
    private long _fileBytes;
    private long _maxFileBytes = 1024 * 1024;
    private int _maxFiles = 3;
    private string? _logFilePath;
    private TextWriter? _echo;
    private readonly Func<DateTime> _utcNow;

    /// <param name="mainThread">The world's posting queue; without one, handlers run on the logging thread.</param>
    /// <param name="utcNow">Clock of the file's time stamps; the system clock when absent.</param>
    public EngineLog(MainThreadQueue? mainThread = null, Func<DateTime>? utcNow = null)
    {
        _mainThread = mainThread;
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
    }

    /// <summary>Raised with (text, stack trace, kind) for every message, synchronously on the main thread.</summary>
    public event Action<string, string, LogKind> MessageLogged
    {
        add { lock (_writeLock) _messageLogged += value; }
        remove { lock (_writeLock) _messageLogged -= value; }
    }

    public bool EchoToStandardError { get; set; } = true;

    /// <summary>When false, messages carry an empty stack trace (exceptions keep their own).</summary>
    public bool CaptureStackTraces { get; set; } = true;

    /// <summary>Where echoes go; standard error unless a test or host redirects it.</summary>
    public TextWriter Echo
    {
        get => _echo ?? Console.Error;
        set => _echo = value;
    }

    /// <summary>The file every message is appended to; null writes no file. Its folder is created.</summary>
    public string? LogFilePath
    {
        get => _logFilePath;
        set
        {
            lock (_writeLock)
            {
                CloseFile();
                _logFilePath = string.IsNullOrWhiteSpace(value) ? null : Path.GetFullPath(value);
            }
        }
    }

    /// <summary>
    /// The log file is started afresh once it holds more than this many bytes, as the framework's file
    /// handler does: the message that crosses the limit stays whole in the old file.
    /// </summary>
    public long MaxFileBytes
    {
        get => _maxFileBytes;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            lock (_writeLock) _maxFileBytes = value;
        }
    }

    /// <summary>
    /// How many files are kept: the current one and, numbered from 1 (newest) up, the older ones
    /// ("engine.1.log", "engine.2.log"); the oldest is deleted when a new file starts.
    /// </summary>
    public int MaxFiles
    {
        get => _maxFiles;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            lock (_writeLock) _maxFiles = value;
        }
    }

    public void Log(object? message) => Write(Describe(message), CallerTrace(), LogKind.Message);

    public void LogWarning(object? message) => Write(Describe(message), CallerTrace(), LogKind.Warning);

    public void LogError(object? message) => Write(Describe(message), CallerTrace(), LogKind.Error);

    public void LogAssertion(object? message) => Write(Describe(message), CallerTrace(), LogKind.Assertion);

    public void LogException(Exception e)
    {
        ArgumentNullException.ThrowIfNull(e);
        Write(ExceptionText(e), ExceptionTrace(e), LogKind.Exception);
    }

    /// <summary>
    /// Looks up one caller on the thread pool. Compiled ahead of time, the first method looked up from a
    /// stack frame makes the runtime build its table of methods, some milliseconds; made while the window
    /// opens, the first message the main thread logs with its caller trace does not wait for it.
    /// </summary>
    public static void PrepareCallerTraces() => ThreadPool.QueueUserWorkItem(static _ => _ = new StackTrace(0, false).GetFrame(0)?.GetMethod());

    /// <summary>"Type: message", the first line of an exception's log text.</summary>
    public static string ExceptionText(Exception e) => $"{e.GetType().Name}: {e.Message}";

    internal DateTime UtcNow() => _utcNow();

    private static string Describe(object? message) => message?.ToString() ?? "null";

    private static string ExceptionTrace(Exception e)
    {
        var trace = new StringBuilder(e.StackTrace ?? "");
        for (var inner = e.InnerException; inner != null; inner = inner.InnerException)
        {
            trace.Append('\n').Append("Caused by ").Append(ExceptionText(inner));
            if (inner.StackTrace != null) trace.Append('\n').Append(inner.StackTrace);
        }
        return trace.ToString();
    }

    private string CallerTrace()
    {
        if (!CaptureStackTraces) return "";
        var frames = new StackTrace(1, false).GetFrames();
        var text = new StringBuilder();
        var skipping = true;
        foreach (var frame in frames)
        {
            var method = frame.GetMethod();
            if (method == null) continue;
            if (skipping && method.DeclaringType == typeof(EngineLog)) continue;
            skipping = false;
            if (text.Length > 0) text.Append('\n');
            text.Append("at ").Append(method.DeclaringType?.FullName).Append('.').Append(method.Name).Append("()");
        }
        return text.ToString();
    }

    private void Write(string text, string trace, LogKind kind)
    {
        lock (_writeLock)
        {
            if (EchoToStandardError) EchoMessage(text, trace, kind);
            AppendToFile(text, trace, kind);
        }
        if (_mainThread != null && !_mainThread.IsMainThread)
            _mainThread.Post(_ => Deliver(text, trace, kind), null);
        else
            Deliver(text, trace, kind);
    }

    private void EchoMessage(string text, string trace, LogKind kind)
    {
        try
        {
            var echo = Echo;
            echo.WriteLine(kind == LogKind.Message ? text : $"{kind}: {text}");
            if (kind is LogKind.Exception or LogKind.Assertion && trace.Length > 0) echo.WriteLine(trace);
            echo.Flush();
        }
        catch (IOException)
        {
            // A closed console must not stop the game.
        }
        catch (ObjectDisposedException)
        {
        }
    }

    private void AppendToFile(string text, string trace, LogKind kind)
    {
        if (_logFilePath == null) return;
        try
        {
            if (_file == null)
            {
                var folder = Path.GetDirectoryName(_logFilePath);
                if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
                var stream = new FileStream(_logFilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
                _fileBytes = stream.Length;
                _file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
            }
            var stamp = UtcNow().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
            var entry = $"{stamp} [{kind}] {PlainText(text)}\n";
            if (kind != LogKind.Message && trace.Length > 0) entry += Indent(trace);
            _file.Write(entry);
            _fileBytes += Encoding.UTF8.GetByteCount(entry);
            if (_fileBytes > _maxFileBytes) StartNewFile();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Report once, then stop writing the file rather than failing every message.
            ReportToStandardError($"EngineLog: cannot write the log file {_logFilePath}: {e.Message}");
            CloseFile();
            _logFilePath = null;
        }
    }

    /// <summary>The text without the labels' colour and style tags.</summary>
    public static string PlainText(string text) => text.Contains('<') ? Markup().Replace(text, "") : text;

    /// <summary>The path of older file <paramref name="number"/>: "engine.log" gives "engine.1.log".</summary>
    public static string OlderFilePath(string logFilePath, int number) =>
        Path.Combine(Path.GetDirectoryName(logFilePath) ?? "", $"{Path.GetFileNameWithoutExtension(logFilePath)}.{number}{Path.GetExtension(logFilePath)}");

    private void StartNewFile()
    {
        CloseFile();
        var path = _logFilePath!;
        if (_maxFiles <= 1)
        {
            File.Delete(path);
        }
        else
        {
            File.Delete(OlderFilePath(path, _maxFiles - 1));
            for (var n = _maxFiles - 2; n >= 1; n--)
                if (File.Exists(OlderFilePath(path, n))) File.Move(OlderFilePath(path, n), OlderFilePath(path, n + 1));
            File.Move(path, OlderFilePath(path, 1));
        }
        _fileBytes = 0;
    }

    private static string Indent(string trace)
    {
        var text = new StringBuilder();
        foreach (var line in trace.Split('\n')) text.Append("    ").Append(line.TrimEnd('\r')).Append('\n');
        return text.ToString();
    }

    private void Deliver(string text, string trace, LogKind kind)
    {
        if (t_delivering)
        {
            (t_pending ??= new()).Enqueue((this, text, trace, kind));
            return;
        }
        t_delivering = true;
        try
        {
            RunHandlers(text, trace, kind);
            var followUps = 0;
            while (t_pending is { Count: > 0 } pending)
            {
                var next = pending.Dequeue();
                if (++followUps > MaxFollowUpDeliveries)
                {
                    ReportToStandardError($"EngineLog: log handlers keep logging; dropped delivery of: {next.Text}");
                    continue;
                }
                next.Log.RunHandlers(next.Text, next.Trace, next.Kind);
            }
        }
        finally
        {
            t_delivering = false;
        }
    }

    private void RunHandlers(string text, string trace, LogKind kind)
    {
        var handlers = _messageLogged;
        if (handlers == null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<string, string, LogKind>)handler)(text, trace, kind);
            }
            catch (Exception e)
            {
                ReportToStandardError($"EngineLog: a log handler threw {ExceptionText(e)}\n{e.StackTrace}");
            }
        }
    }

    private void ReportToStandardError(string text)
    {
        try
        {
            Echo.WriteLine(text);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
        }
    }

    private void CloseFile()
    {
        try
        {
            _file?.Dispose();
        }
        catch (IOException)
        {
        }
        _file = null;
    }

    public void Dispose()
    {
        lock (_writeLock) CloseFile();
    }
}
