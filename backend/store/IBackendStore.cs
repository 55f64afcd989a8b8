namespace Morlisk.Backend;

/// <summary>
/// Where events and logs are kept: SQLite on this machine or a PostgreSQL server shared by several
/// backends. A write's task ends only once what it holds is committed; a request's events are stored
/// all or not at all.
/// </summary>
public interface IBackendStore : IAsyncDisposable, IDisposable
{
    /// <summary>"SQLite FILE" or "PostgreSQL HOST:PORT/DATABASE", for the backend's first lines (never a password).</summary>
    string Description { get; }

    /// <summary>Stores one request's events; an event whose id is already stored is left out.</summary>
    Task AddEventsAsync(IReadOnlyList<StoredEvent> events);

    Task AddLogAsync(StoredLog log);

    /// <summary>The newest events first.</summary>
    List<StoredEvent> Events(int limit = int.MaxValue);

    /// <summary>The newest logs first.</summary>
    List<StoredLog> Logs(int limit = int.MaxValue);

    StoreSummary Summary(SummaryLimits limits);
}

/// <summary>The database cannot be reached or refused the write: the request is answered 503 and the game resends it.</summary>
public sealed class StoreUnavailableException(string message, Exception? inner = null) : Exception(message, inner);
