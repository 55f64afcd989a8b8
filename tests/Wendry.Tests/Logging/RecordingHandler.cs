/*
 * Log handlers for the tests: one notes its calls in a journal that several handlers can share, so
 * their order can be compared, and one fails on each record.
 */
using Norrow.Wendry.Logging;

namespace Wendry.Tests.Logging;

/// <summary>Writes every call, its own name first, into a shared journal.</summary>
public class RecordingHandler(string name, List<string> journal) : ILogHandler
{
    /// <summary>
    /// For a test with a single handler, which then reads the journal from the handler itself.
    /// </summary>
    public RecordingHandler(string name) : this(name, new List<string>())
    {
    }

    public List<string> Journal { get; } = journal;

    public void Init() => Journal.Add($"{name}.Init");

    public void Uninit() => Journal.Add($"{name}.Uninit");

    public virtual void Log(string tag, LogLevel logLevel, string message) => Journal.Add($"{name}: {tag}/{logLevel}/{message}");
}

/// <summary>
/// Differs in type alone, for lookups by type.
/// </summary>
public sealed class DerivedRecordingHandler(string name, List<string> journal) : RecordingHandler(name, journal);

/// <summary>
/// Registers and unregisters normally; the failure comes with the first record.
/// </summary>
public sealed class ThrowingHandler : ILogHandler
{
    public void Init()
    {
    }

    public void Uninit()
    {
    }

    public void Log(string tag, LogLevel logLevel, string message) => throw new IOException("disk full");
}
