using System.Text;

namespace Norrow.Wendry.Logging;

/// <summary>Keeps the newest records whose sizes fit the budget and announces each new one.</summary>
public class MemoryLogHandler : ILogHandler, ILogRecordsProvider
{
    private readonly int _maxSize;
    private readonly LinkedList<LogRecord> _logRecords = new();

    public MemoryLogHandler(int maxSize) => _maxSize = maxSize;

    public event Action<LogRecord>? OnLogReceived;

    /// <summary>Sum of the kept records' sizes.</summary>
    public int CurrentSize { get; private set; }

    /// <summary>Oldest first.</summary>
    public LinkedList<LogRecord> LogRecords => _logRecords;

    IEnumerable<LogRecord> ILogRecordsProvider.LogRecords => _logRecords;

    public void Init()
    {
    }

    public void Uninit()
    {
    }

    public void Log(string tag, LogLevel logLevel, string message)
    {
        var record = new LogRecord(LogClock.UtcNow, tag, logLevel, message);
        _logRecords.AddLast(record);
        // Counted before the announcement, so a callback that throws cannot leave a record kept
        // but uncounted, outside the budget for good.
        CurrentSize += record.Size;
        try
        {
            OnLogReceived?.Invoke(record);
        }
        finally
        {
            // A record bigger than the whole budget goes again at once, after it was announced.
            while (CurrentSize > _maxSize && _logRecords.First is { } oldest)
            {
                CurrentSize -= oldest.Value.Size;
                _logRecords.RemoveFirst();
            }
        }
    }

    /// <summary>Every record's line followed by an empty line, oldest first.</summary>
    public string GetFullLogTxt()
    {
        var text = new StringBuilder();
        foreach (var record in _logRecords) text.Append(record).Append('\n');
        return text.ToString();
    }

    public byte[] GetFullLog() => Encoding.UTF8.GetBytes(GetFullLogTxt());
}
