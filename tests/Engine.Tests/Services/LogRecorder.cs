/*
 * Redirects a log's echo into a string and subscribes a handler that stores each delivered
 * message, so tests can examine both; a new log is made if none is given.
 */
namespace Engine.Tests.Services;

/// <summary>A quiet log that records what reached its handlers.</summary>
public sealed class LogRecorder
{
    public LogRecorder(EngineLog? log = null)
    {
        Log = log ?? new EngineLog();
        Log.Echo = Echo;
        Log.MessageLogged += (text, trace, kind) => Messages.Add((text, trace, kind));
    }

    public EngineLog Log { get; }

    public StringWriter Echo { get; } = new();

    public List<(string Text, string Trace, LogKind Kind)> Messages { get; } = new();

    public IEnumerable<string> Errors => Messages.Where(m => m.Kind == LogKind.Error).Select(m => m.Text);
}
