using System.Data.Common;
using Microsoft.Data.Sqlite;
using Microsoft.Win32.SafeHandles;

namespace Morlisk.Backend;

/// <summary>The default store: one SQLite file on this machine, written through the group commit.</summary>
public sealed class SqliteStore : SqlStore
{
    private readonly string _connectionString;
    private readonly SqliteConnection _reader;
    private readonly object _readGate = new();

    public SqliteStore(string path) : base("SQLite", syncsAfterCommit: true)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        Path = System.IO.Path.GetFullPath(path);
        var folder = System.IO.Path.GetDirectoryName(Path);
        try
        {
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Dispose();
            throw new StoreUnavailableException($"the database folder {folder} cannot be made: {e.Message}", e);
        }
        _connectionString = new SqliteConnectionStringBuilder { DataSource = Path, Pooling = false }.ToString();
        try
        {
            Migrate();
            StartCounting(onWriter: true);
            _reader = (SqliteConnection)Open();
        }
        catch (SqliteException e)
        {
            Dispose();
            throw new StoreUnavailableException(e.SqliteErrorCode == 26 /* SQLITE_NOTADB */
                ? $"{Path} is not a SQLite database"
                : $"the database {Path} cannot be opened: {e.Message}", e);
        }
        catch (StoreUnavailableException)
        {
            Dispose();
            throw;
        }
    }

    public string Path { get; }

    public override string Description => "SQLite " + Path;

    // WAL lets the page read while the writer writes; FULL: a commit is on the disk when it returns.
    protected override DbConnection Open() => Open("FULL");

    // NORMAL keeps the file whole as FULL does (the log is synced before each checkpoint, the database after
    // it) but leaves out the sync of the log inside the commit. SyncCommitted does that sync after the commit,
    // before its requests are answered: an answered request is on the disk just as with FULL.
    protected override DbConnection OpenWriter() => Open("NORMAL");

    private SqliteConnection Open(string synchronous)
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = $"PRAGMA journal_mode = WAL; PRAGMA synchronous = {synchronous}; PRAGMA busy_timeout = 10000;";
        command.ExecuteNonQuery();
        return connection;
    }

    /// <summary>The write-ahead log holds every commit not yet checkpointed; a checkpoint has synced what it moved.</summary>
    protected override void SyncCommitted()
    {
        // Kept open: the log stays the same file while the store's connections are open (SQLite removes it
        // only when the last one closes). Opened again after a failure. Only the log: closing a handle of
        // the database file itself would drop SQLite's locks on it.
        _log ??= File.OpenHandle(Path + "-wal", FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        try
        {
            RandomAccess.FlushToDisk(_log);
        }
        catch
        {
            _log.Dispose();
            _log = null;
            throw;
        }
    }

    private SafeFileHandle? _log;

    protected override IReadOnlyList<string> Migrations { get; } =
    [
        """
        CREATE TABLE IF NOT EXISTS events (
            id INTEGER PRIMARY KEY AUTOINCREMENT, received_utc TEXT NOT NULL, type TEXT NOT NULL, uid TEXT, session_id TEXT,
            user_status TEXT, reason TEXT, level TEXT, parameters TEXT NOT NULL, body TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS logs (
            id INTEGER PRIMARY KEY AUTOINCREMENT, received_utc TEXT NOT NULL, project TEXT, type TEXT, uid TEXT, query TEXT NOT NULL,
            build TEXT, platform TEXT, logtype TEXT, message TEXT NOT NULL, trace TEXT NOT NULL, body TEXT NOT NULL);
        """,
        CountersSchema,
        WideBuckets,
        // Events up to last_id are counted; the one writer stores ids in the order it commits them.
        """
        CREATE TABLE IF NOT EXISTS counted (last_id INTEGER NOT NULL);
        INSERT INTO counted (last_id) SELECT COALESCE(MAX(id), 0) FROM events WHERE NOT EXISTS (SELECT 1 FROM counted);
        """,
    ];

    // The one writer's thread counts: no other counter holds ids.
    protected override List<long> TakeUncounted(DbConnection connection, DbTransaction transaction, int limit, long? upTo) =>
        Query(connection, transaction, "SELECT id FROM events WHERE id > (SELECT last_id FROM counted) ORDER BY id LIMIT @p0", r => r.GetInt64(0), (long)limit);

    protected override void MarkCounted(DbConnection connection, DbTransaction transaction, List<long> ids) =>
        ExecuteMany(connection, transaction, "UPDATE counted SET last_id = @p0", [[ids.Max()]]);

    // SQLite takes one writer at a time: the writer's own thread counts.
    protected override void CatchUp() => CatchUpOnWriter();

    protected override bool HasColumn(DbConnection connection, DbTransaction transaction, string table, string column) =>
        Convert.ToInt64(Scalar(connection, transaction, "SELECT COUNT(*) FROM pragma_table_info(@p0) WHERE name = @p1", table, column)) > 0;

    // The transaction is BEGIN IMMEDIATE: it already holds the file's write lock.
    protected override void LockForMigration(DbConnection connection, DbTransaction transaction)
    {
    }

    // SQLite is on this machine: a failure is the statement's or the disk's, never a server gone.
    protected override bool IsUnavailable(Exception e) => false;

    protected override T Read<T>(Func<DbConnection, T> read)
    {
        lock (_readGate) return read(_reader);
    }

    protected override void DisposeReaders()
    {
        lock (_readGate) _reader?.Dispose();
        _log?.Dispose();
    }
}
