/*
 * Exposes kept records and announces new ones, as MemoryLogHandler does.
 */
namespace Norrow.Wendry.Logging;

public interface ILogRecordsProvider
{
    IEnumerable<LogRecord> LogRecords { get; }

    event Action<LogRecord> OnLogReceived;
}
