using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Morlisk.Backend;

/// <summary>The default store: one SQLite file on this machine, written through the group commit.</summary>
public sealed class SqliteStore : SqlStore
{
    private readonly string _connectionString;
    private readonly SqliteConnection _reader;
    private readonly object _readGate = new();

    public SqliteStore(string path) : base("SQLite")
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

    protected override DbConnection Open()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        using var command = connection.CreateCommand();
        // FULL: a commit is on the disk before it is acknowledged; WAL lets the page read while the writer writes.
        command.CommandText = "PRAGMA journal_mode = WAL; PRAGMA synchronous = FULL; PRAGMA busy_timeout = 10000;";
        command.ExecuteNonQuery();
        return connection;
    }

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
    ];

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
    }
}
