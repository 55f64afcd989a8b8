/*
 * Keeps analytics events and remote logs in one SQLite file and answers the summaries drawn from
 * them. The constructor opens the connection and brings the schema up to date, so the other
 * methods can rely on the tables, the event_id column and its unique index. Writes go through
 * Execute and reads through Query; both build their command with Command and hold _gate while
 * using the shared connection. Times are stored as fixed-width UTC text, which Stamp writes, Parse
 * reads back and the per-day summary cuts by position.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Morlisk.Backend;

/// <summary>
/// The backend's database: every analytics event and every remote log received. All SQL is
/// parameterised; nothing a client sends becomes part of a statement.
/// </summary>
public sealed class BackendStore : IDisposable
{
    /// <summary>
    /// Opened in the constructor and held until Dispose. A SqliteConnection is not thread-safe, so
    /// new code should reach it through Execute or Query, which take _gate.
    /// </summary>
    private readonly SqliteConnection _connection;

    // One connection, used by one request at a time: SQLite serialises writers anyway.
    private readonly object _gate = new();

    public BackendStore(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        // GetFullPath turns a bare file name into one under the current directory, so there is a
        // folder to look at. SQLite creates a missing database file but not a missing folder,
        // hence the step after this one.
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        // With pooling off, disposing the connection really closes the file instead of leaving a
        // handle open in the pool.
        _connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        _connection.Open();
        // Runs at every start. IF NOT EXISTS leaves an existing table exactly as it is, so a
        // column added only to this text never reaches an older database; it also needs its own
        // ALTER step, as event_id has below.
        Execute("""
            PRAGMA journal_mode = WAL;
            CREATE TABLE IF NOT EXISTS events (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                received_utc TEXT NOT NULL,
                type TEXT NOT NULL,
                uid TEXT,
                session_id TEXT,
                user_status TEXT,
                reason TEXT,
                level TEXT,
                parameters TEXT NOT NULL,
                body TEXT NOT NULL,
                event_id TEXT);
            CREATE TABLE IF NOT EXISTS logs (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                received_utc TEXT NOT NULL,
                project TEXT,
                type TEXT,
                uid TEXT,
                query TEXT NOT NULL,
                build TEXT,
                platform TEXT,
                logtype TEXT,
                message TEXT NOT NULL,
                trace TEXT NOT NULL,
                body TEXT NOT NULL);
            """);
        // A database made before events had ids gets the column; their rows keep no id (NULL), which the
        // unique key allows any number of times.
        if (Query("SELECT 1 FROM pragma_table_info('events') WHERE name = 'event_id'", r => 1).Count == 0)
            Execute("ALTER TABLE events ADD COLUMN event_id TEXT");
        // Must follow the ALTER, since the index names that column. AddEvent's ON CONFLICT
        // (event_id) needs this unique index: without it SQLite rejects the insert.
        Execute("CREATE UNIQUE INDEX IF NOT EXISTS events_event_id ON events (event_id)");
    }

    /// <summary>Stores the event; false (and nothing stored) when an event with its id is already stored.</summary>
    public bool AddEvent(StoredEvent e) =>
        Execute("""
            INSERT INTO events (received_utc, type, uid, session_id, user_status, reason, level, parameters, body, event_id)
            VALUES ($received, $type, $uid, $session, $status, $reason, $level, $parameters, $body, $event_id)
            ON CONFLICT (event_id) DO NOTHING
            """,
            ("$received", Stamp(e.ReceivedUtc)), ("$type", e.Type), ("$uid", e.Uid), ("$session", e.SessionId), ("$status", e.UserStatus),
            ("$reason", e.Reason), ("$level", e.Level), ("$parameters", e.Parameters), ("$body", e.Body), ("$event_id", e.EventId)) == 1;

    /// <summary>
    /// Logs carry no unique key, so the same log received twice makes two rows and counts as 2 in
    /// LogGroups.
    /// </summary>
    public void AddLog(StoredLog log)
    {
        Execute("""
            INSERT INTO logs (received_utc, project, type, uid, query, build, platform, logtype, message, trace, body)
            VALUES ($received, $project, $type, $uid, $query, $build, $platform, $logtype, $message, $trace, $body)
            """,
            ("$received", Stamp(log.ReceivedUtc)), ("$project", log.Project), ("$type", log.Type), ("$uid", log.Uid), ("$query", log.Query),
            ("$build", log.Build), ("$platform", log.Platform), ("$logtype", log.LogType), ("$message", log.Message), ("$trace", log.Trace),
            ("$body", log.Body));
    }

    /// <summary>The newest events first.</summary>
    public List<StoredEvent> Events(int limit = int.MaxValue) =>
        Query("SELECT received_utc, type, uid, session_id, user_status, reason, level, parameters, body, event_id FROM events ORDER BY id DESC LIMIT $limit",
            r => new StoredEvent(Parse(r.GetString(0)), r.GetString(1), Text(r, 2), Text(r, 3), Text(r, 4), Text(r, 5), Text(r, 6), r.GetString(7), r.GetString(8),
                Text(r, 9)),
            ("$limit", limit));

    /// <summary>The newest logs first.</summary>
    public List<StoredLog> Logs(int limit = int.MaxValue) =>
        Query("SELECT received_utc, project, type, uid, query, build, platform, logtype, message, trace, body FROM logs ORDER BY id DESC LIMIT $limit",
            r => new StoredLog(Parse(r.GetString(0)), Text(r, 1), Text(r, 2), Text(r, 3), r.GetString(4), Text(r, 5), Text(r, 6), Text(r, 7),
                r.GetString(8), r.GetString(9), r.GetString(10)),
            ("$limit", limit));

    /// <summary>Per day (UTC, newest first): live session starts and registrations.</summary>
    public List<DayCount> Days(int limit = 30) =>
        Query("""
            SELECT substr(received_utc, 1, 10) AS day,
                   SUM(type = 'session_start'), SUM(type = 'registration')
            FROM events GROUP BY day ORDER BY day DESC LIMIT $limit
            """,
            r => new DayCount(r.GetString(0), r.GetInt32(1), r.GetInt32(2)), ("$limit", limit));

    /// <summary>Progression events by level: how often it was won and lost.</summary>
    public List<LevelCount> Levels() =>
        Query("""
            SELECT level, SUM(reason = 'won'), SUM(reason = 'lost')
            FROM events WHERE type = 'user_progression' AND level IS NOT NULL
            GROUP BY level ORDER BY CAST(level AS INTEGER)
            """,
            r => new LevelCount(r.GetString(0), r.GetInt32(1), r.GetInt32(2)));

    /// <summary>Logs grouped by their log type and type, with the count and the newest trace.</summary>
    public List<LogGroup> LogGroups() =>
        Query("""
            SELECT l.logtype, l.type, g.n, l.trace, l.received_utc
            FROM (SELECT MAX(id) AS last, COUNT(*) AS n FROM logs GROUP BY logtype, type) g
            JOIN logs l ON l.id = g.last ORDER BY g.n DESC, l.id DESC
            """,
            r => new LogGroup(Text(r, 0), Text(r, 1), r.GetInt32(2), r.GetString(3), Parse(r.GetString(4))));

    public void Dispose()
    {
        // Taking the gate lets a running statement finish before the connection closes.
        lock (_gate) _connection.Dispose();
    }

    /// <summary>Runs a statement; the number of rows it changed.</summary>
    private int Execute(string sql, params (string Name, object? Value)[] parameters)
    {
        lock (_gate)
        {
            using var command = Command(sql, parameters);
            // For an insert this is 1 when the row was stored and 0 when ON CONFLICT skipped it,
            // which is how AddEvent gets its answer.
            return command.ExecuteNonQuery();
        }
    }

    /// <summary>
    /// Turns each result row into a T with read, which addresses columns by position; the SELECT
    /// list and the callback must change together.
    /// </summary>
    private List<T> Query<T>(string sql, Func<SqliteDataReader, T> read, params (string Name, object? Value)[] parameters)
    {
        // Held until the last row is read, because the reader uses the connection throughout. The
        // callback runs inside the lock, so keep it short.
        lock (_gate)
        {
            using var command = Command(sql, parameters);
            using var reader = command.ExecuteReader();
            var rows = new List<T>();
            while (reader.Read()) rows.Add(read(reader));
            return rows;
        }
    }

    /// <summary>
    /// Call it with _gate held; the caller disposes the command.
    /// </summary>
    private SqliteCommand Command(string sql, (string Name, object? Value)[] parameters)
    {
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        // A null value must become DBNull, since the provider refuses a parameter whose value is
        // null. Text turns the stored NULL back into null.
        foreach (var (name, value) in parameters) command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return command;
    }

    /// <summary>
    /// For the nullable columns: GetString throws on NULL, so the check comes first.
    /// </summary>
    private static string? Text(SqliteDataReader r, int i) => r.IsDBNull(i) ? null : r.GetString(i);

    /// <summary>
    /// The Z is literal text and nothing is converted, so the time passed in must already be UTC.
    /// The first ten characters are the day that Days groups by; milliseconds are padded, 7
    /// becoming .007, and anything finer is dropped.
    /// </summary>
    private static string Stamp(DateTime utc) => utc.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);

    /// <summary>
    /// AdjustToUniversal keeps the result in UTC; without it, DateTime.Parse would convert a stamp
    /// ending in Z to the server's local time.
    /// </summary>
    private static DateTime Parse(string stamp) =>
        DateTime.Parse(stamp, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
}
