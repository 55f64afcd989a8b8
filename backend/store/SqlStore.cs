using System.Collections.Concurrent;
using System.Data.Common;
using System.Globalization;
using System.Text;

namespace Morlisk.Backend;

/// <summary>
/// The schema and statements both databases share: events hold their own members only, and counters per
/// day, level, player cohort and log group are kept from them, so the summary reads a few small rows
/// whatever the number of events. A request is answered once its events are committed; the counters are
/// brought up to date behind them, in batches, by transactions of their own that also record which events
/// they counted, so a crash in between is counted again at the next start and nothing twice. Every value a
/// client sends is a parameter; the only text put into a statement is numbers read back from the database.
/// </summary>
public abstract class SqlStore : IBackendStore
{
    private const string Won = "won", Lost = "lost", Restart = "restart", Left = "left";

    /// <summary>The histogram metrics the medians come from.</summary>
    private const int Accuracy = 0, Speed = 1, Seconds = 2;

    /// <summary>
    /// Each metric is also counted in buckets <see cref="CoarseWidth"/> wide under its number plus this: the
    /// summary finds the median's wide bucket first, then reads only the narrow buckets inside it.
    /// </summary>
    private const int Coarse = 10, CoarseWidth = 16;

    /// <summary>Rows known to be stored already (players, their days, the levels they reached): no need to ask again.</summary>
    private const int MaxKnown = 500_000;

    /// <summary>Events a counting transaction takes at most; a writer counts once this many wait, or when it has nothing else to do.</summary>
    private const int CountBatch = 4096;

    /// <summary>Stored events kept in memory until counted, so counting need not read and parse them again; past this, it does.</summary>
    private const int MaxUncountedInMemory = 200_000;

    /// <summary>Events counted between two <see cref="TidyCounted"/> calls.</summary>
    private const int TidyAfter = 20_000;

    private readonly GroupCommit<Pending>[] _writers;
    private readonly Writer[] _writerStates;
    private int _nextWriter;

    // One counting transaction at a time in this process: the known rows below go with it.
    private readonly object _countGate = new();
    private readonly HashSet<string> _knownPlayers = new(StringComparer.Ordinal);
    private readonly HashSet<(string, string)> _knownDays = [];
    private readonly HashSet<(long, string)> _knownReached = [];
    private readonly ConcurrentDictionary<long, StoredEvent> _uncounted = new();
    private int _sinceCounted;
    private int _countedSinceTidy;
    private volatile bool _counting;
    private bool _countOnWriter;
    private Thread? _counter;
    private readonly AutoResetEvent _countDue = new(false);
    private volatile bool _closing;

    private readonly ConcurrentDictionary<DbConnection, Dictionary<string, DbCommand>> _prepared = new();

    /// <param name="syncsAfterCommit">A commit only writes, and <see cref="SyncCommitted"/> makes it durable before it is answered.</param>
    /// <param name="writers">Connections that write side by side, each committing its own group.</param>
    protected SqlStore(string name, bool syncsAfterCommit = false, int writers = 1)
    {
        _writerStates = Enumerable.Range(0, writers).Select(_ => new Writer(this)).ToArray();
        _writers = _writerStates
            .Select((w, i) => new GroupCommit<Pending>(name + " writer" + (writers > 1 ? " " + i : ""), w, p => p.Events?.Count ?? 1,
                syncsAfterCommit ? SyncCommitted : null))
            .ToArray();
    }

    public abstract string Description { get; }

    /// <summary>An open connection of its own.</summary>
    protected abstract DbConnection Open();

    /// <summary>A writer's connection; the same as any other unless a store commits differently.</summary>
    protected virtual DbConnection OpenWriter() => Open();

    /// <summary>Makes every transaction the writer has committed so far durable.</summary>
    protected virtual void SyncCommitted()
    {
    }

    /// <summary>The schema's steps in order; step N brings the database to version N + 1.</summary>
    protected abstract IReadOnlyList<string> Migrations { get; }

    /// <summary>Holds other backends off while this one migrates, inside the migration's transaction.</summary>
    protected abstract void LockForMigration(DbConnection connection, DbTransaction transaction);

    /// <summary>The database is not there (gone, restarting, unreachable), as opposed to refusing a statement.</summary>
    protected abstract bool IsUnavailable(Exception e);

    /// <summary>Runs <paramref name="sql"/> once per row of parameters; the rows each changed.</summary>
    protected virtual int[] ExecuteMany(DbConnection connection, DbTransaction? transaction, string sql, IReadOnlyList<object?[]> rows)
    {
        var affected = new int[rows.Count];
        if (rows.Count == 0) return affected;
        var command = Command(connection, transaction, sql, rows[0].Length, out var owned);
        using var _ = owned;
        for (var r = 0; r < rows.Count; r++)
        {
            for (var i = 0; i < rows[r].Length; i++) command.Parameters[i].Value = rows[r][i] ?? DBNull.Value;
            affected[r] = command.ExecuteNonQuery();
        }
        return affected;
    }

    /// <summary>A command of <paramref name="parameters"/> parameters; a writer's are compiled once for its connection and kept (owned is null then).</summary>
    protected DbCommand Command(DbConnection connection, DbTransaction? transaction, string sql, int parameters, out DbCommand? owned)
    {
        var kept = _prepared.TryGetValue(connection, out var cache);
        if (!kept || !cache!.TryGetValue(sql, out var command))
        {
            command = connection.CreateCommand();
            command.CommandText = sql;
            for (var i = 0; i < parameters; i++)
            {
                var p = command.CreateParameter();
                p.ParameterName = "@p" + i;
                command.Parameters.Add(p);
            }
            if (kept) cache![sql] = command;
        }
        command.Transaction = transaction;
        owned = kept ? null : command;
        return command;
    }

    /// <summary>Opens a writer's transaction; a store may send its BEGIN with the first statement instead, and give none.</summary>
    protected virtual DbTransaction? BeginWrite(DbConnection connection) => connection.BeginTransaction();

    protected virtual void CommitWrite(DbConnection connection, DbTransaction? transaction) => transaction!.Commit();

    protected virtual void RollbackWrite(DbConnection connection, DbTransaction? transaction) => transaction?.Dispose();

    /// <summary>Called before a statement the writer sends on its own (not through the methods above).</summary>
    protected virtual void BeforeCommand(DbConnection connection)
    {
    }

    /// <summary>
    /// Inserts the events (one already stored by its id is left out) and marks them not yet counted; adds to
    /// <paramref name="stored"/> the ones it knows the id of, for counting from memory once committed.
    /// </summary>
    protected virtual void InsertEvents(DbConnection connection, DbTransaction? transaction, IReadOnlyList<StoredEvent> events,
        List<KeyValuePair<long, StoredEvent>> stored)
    {
        if (events.Count == 0) return;
        var command = Command(connection, transaction, """
            INSERT INTO events (event_id, received_utc, type, uid, session_id, user_status, reason, level, parameters)
            VALUES (@p0, @p1, @p2, @p3, @p4, @p5, @p6, @p7, @p8) ON CONFLICT DO NOTHING RETURNING id
            """, 9, out var owned);
        using var _ = owned;
        var p = command.Parameters;
        foreach (var e in events)
        {
            p[0].Value = e.EventId ?? (object)DBNull.Value;
            p[1].Value = Stamp(e.ReceivedUtc);
            p[2].Value = e.Type;
            p[3].Value = e.Uid ?? (object)DBNull.Value;
            p[4].Value = e.SessionId ?? (object)DBNull.Value;
            p[5].Value = e.UserStatus ?? (object)DBNull.Value;
            p[6].Value = e.Reason ?? (object)DBNull.Value;
            p[7].Value = e.Level ?? (object)DBNull.Value;
            p[8].Value = e.Parameters;
            if (command.ExecuteScalar() is { } id and not DBNull) stored.Add(new(Convert.ToInt64(id, CultureInfo.InvariantCulture), e));
        }
    }

    /// <summary>
    /// The ids of up to <paramref name="limit"/> stored events not yet counted, oldest first, taken for this
    /// transaction. With <paramref name="upTo"/>, only ids up to it, waiting for any that another counter holds.
    /// </summary>
    protected abstract List<long> TakeUncounted(DbConnection connection, DbTransaction transaction, int limit, long? upTo);

    /// <summary>Records in the counting transaction that these events (from <see cref="TakeUncounted"/>) are counted.</summary>
    protected abstract void MarkCounted(DbConnection connection, DbTransaction transaction, List<long> ids);

    /// <summary>
    /// Run by the counting thread after every <see cref="TidyAfter"/> events counted, outside any transaction:
    /// a store whose record of what is counted leaves dead rows behind clears them here.
    /// </summary>
    protected virtual void TidyCounted(DbConnection connection)
    {
    }

    /// <summary>
    /// Runs several statements, each once per row of its parameters, in order; the rows each changed, per
    /// statement. None of them needs another's result: a server takes them all in one round trip.
    /// </summary>
    protected virtual int[][] ExecuteMany(DbConnection connection, DbTransaction? transaction, IReadOnlyList<(string Sql, IReadOnlyList<object?[]> Rows)> statements)
    {
        var affected = new int[statements.Count][];
        for (var s = 0; s < statements.Count; s++) affected[s] = ExecuteMany(connection, transaction, statements[s].Sql, statements[s].Rows);
        return affected;
    }

    /// <summary>Reads on a connection the writer does not use.</summary>
    protected abstract T Read<T>(Func<DbConnection, T> read);

    /// <summary>Brings the schema up to date; run once at start, before anything else.</summary>
    protected void Migrate()
    {
        using var connection = Open();
        using var transaction = connection.BeginTransaction();
        LockForMigration(connection, transaction);
        Run(connection, transaction, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)");
        var version = Convert.ToInt32(Scalar(connection, transaction, "SELECT COALESCE(MAX(version), 0) FROM schema_version"), CultureInfo.InvariantCulture);
        // A database from before versions were kept counts as 0: the first step only makes what is missing.
        if (version > Migrations.Count)
            throw new StoreUnavailableException($"the database's schema (version {version}) is newer than this backend's ({Migrations.Count})");
        for (var v = version; v < Migrations.Count; v++)
        {
            // A first-version database may have had the id column added already.
            if (v == 1 && !HasColumn(connection, transaction, "events", "event_id")) Run(connection, transaction, "ALTER TABLE events ADD COLUMN event_id TEXT");
            Run(connection, transaction, Migrations[v]);
            if (v == 1) Backfill(connection, transaction);
        }
        Run(connection, transaction, "DELETE FROM schema_version");
        ExecuteMany(connection, transaction, "INSERT INTO schema_version (version) VALUES (@p0)", [[(long)Migrations.Count]]);
        transaction.Commit();
    }

    protected abstract bool HasColumn(DbConnection connection, DbTransaction transaction, string table, string column);

    /// <summary>The counters of a database that had events before it kept counters, from its events.</summary>
    private void Backfill(DbConnection connection, DbTransaction transaction)
    {
        var events = new List<StoredEvent>();
        using (var command = connection.CreateCommand())
        {
            command.Transaction = transaction;
            command.CommandText = "SELECT received_utc, parameters FROM events ORDER BY id";
            using var reader = command.ExecuteReader();
            while (reader.Read())
                if (EventBody.TryParse("[" + reader.GetString(1) + "]", ParseStamp(reader.GetString(0)), out var parsed, out _)) events.AddRange(parsed);
        }
        ExecuteMany(connection, transaction, Count(connection, transaction, events, out _));
    }

    /// <summary>
    /// Counts what a previous run stored but did not count, then counts as events are stored: by the writer
    /// between its transactions (<paramref name="onWriter"/>: a database that takes one writer at a time),
    /// otherwise by a thread of its own. Run once after <see cref="Migrate"/>.
    /// </summary>
    protected void StartCounting(bool onWriter)
    {
        using (var connection = Open()) CountAll(connection);
        _countOnWriter = onWriter;
        _counting = true;
        if (onWriter) return;
        _counter = new Thread(RunCounter) { IsBackground = true, Name = "counter" };
        _counter.Start();
    }

    private void RunCounter()
    {
        DbConnection? connection = null;
        var pause = TimeSpan.FromMilliseconds(20);
        while (!_closing)
        {
            // Every batch's worth of events, or once nothing more has been stored for a moment.
            if (!_countDue.WaitOne(pause) && Volatile.Read(ref _sinceCounted) == 0) continue;
            if (_closing) break;
            try
            {
                Interlocked.Exchange(ref _sinceCounted, 0);
                connection ??= Open();
                CountAll(connection);
                if (Volatile.Read(ref _countedSinceTidy) >= TidyAfter)
                {
                    Interlocked.Exchange(ref _countedSinceTidy, 0);
                    TidyCounted(connection);
                }
                pause = TimeSpan.FromMilliseconds(20);
            }
            catch (Exception e) when (e is DbException or InvalidOperationException or IOException or TimeoutException or System.Net.Sockets.SocketException)
            {
                // The events stay marked uncounted: counted once the database answers again.
                connection?.Dispose();
                connection = null;
                Interlocked.Increment(ref _sinceCounted);
                pause = TimeSpan.FromSeconds(1);
            }
        }
        connection?.Dispose();
    }

    /// <summary>
    /// One counting transaction on <paramref name="connection"/>: takes up to <see cref="CountBatch"/> uncounted
    /// events, adds them to the counters and records them counted, all or nothing; how many it counted.
    /// </summary>
    private int CountOnce(DbConnection connection, long? upTo = null)
    {
        lock (_countGate)
        {
            using var transaction = connection.BeginTransaction();
            var ids = TakeUncounted(connection, transaction, CountBatch, upTo);
            if (ids.Count == 0) return 0;
            var events = new List<(long Id, StoredEvent Event)>(ids.Count);
            var unknown = new List<long>();
            foreach (var id in ids)
                if (_uncounted.TryRemove(id, out var e)) events.Add((id, e));
                else unknown.Add(id);
            events.AddRange(ReadStored(connection, transaction, unknown));
            // In the order they were stored: a player's first event gives the day they are counted from.
            events.Sort((a, b) => a.Id.CompareTo(b.Id));
            ExecuteMany(connection, transaction, Count(connection, transaction, events.Select(e => e.Event).ToList(), out var remember));
            MarkCounted(connection, transaction, ids);
            transaction.Commit();
            remember();
            Interlocked.Add(ref _countedSinceTidy, ids.Count);
            return ids.Count;
        }
    }

    /// <summary>Stored events read back and parsed again (stored by another run or backend, or no longer in memory).</summary>
    private static List<(long Id, StoredEvent Event)> ReadStored(DbConnection connection, DbTransaction transaction, List<long> ids)
    {
        var events = new List<(long, StoredEvent)>(ids.Count);
        for (var start = 0; start < ids.Count; start += 500)
        {
            using var command = connection.CreateCommand();
            command.Transaction = transaction;
            // Ids read from the database, not text from a client.
            command.CommandText = "SELECT id, received_utc, parameters FROM events WHERE id IN ("
                                  + string.Join(",", ids.Skip(start).Take(500).Select(i => i.ToString(CultureInfo.InvariantCulture))) + ")";
            using var reader = command.ExecuteReader();
            while (reader.Read())
                if (EventBody.TryParse("[" + reader.GetString(2) + "]", ParseStamp(reader.GetString(1)), out var parsed, out _) && parsed.Count == 1)
                    events.Add((reader.GetInt64(0), parsed[0]));
        }
        return events;
    }

    /// <summary>Counts on <paramref name="connection"/> every event stored so far.</summary>
    private void CountAll(DbConnection connection)
    {
        // Closing, the rest is left for the next start: a long backlog must not hold the shutdown up.
        while (CountOnce(connection) == CountBatch && !_closing)
        {
        }
    }

    /// <summary>
    /// Before the summary reads: every event stored so far is counted, on a connection of the summary's own,
    /// those another backend is counting included (their count is waited for, or taken over if it fails).
    /// </summary>
    protected virtual void CatchUp() => Read(c =>
    {
        try
        {
            CountAll(c);
            var upTo = Convert.ToInt64(Scalar(c, null, "SELECT COALESCE(MAX(id), 0) FROM events"), CultureInfo.InvariantCulture);
            while (CountOnce(c, upTo) > 0 && !_closing)
            {
            }
        }
        catch (DbException e) when (!IsUnavailable(e))
        {
            throw new StoreUnavailableException("the counters cannot be brought up to date: " + e.Message, e);
        }
        return 0;
    });

    /// <summary>Counts everything stored so far on the first writer's thread, between its transactions: for a database that takes one writer at a time.</summary>
    protected void CatchUpOnWriter() => _writers[0].RunBetween(_writerStates[0].CountAll).GetAwaiter().GetResult();

    public Task AddEventsAsync(IReadOnlyList<StoredEvent> events) => NextWriter().Add(new Pending(events, null));

    public Task AddLogAsync(StoredLog log) => NextWriter().Add(new Pending(null, log));

    private GroupCommit<Pending> NextWriter() =>
        _writers.Length == 1 ? _writers[0] : _writers[(int)((uint)Interlocked.Increment(ref _nextWriter) % _writers.Length)];

    /// <summary>One request's events or one log, as a writer takes them.</summary>
    public sealed record Pending(IReadOnlyList<StoredEvent>? Events, StoredLog? Log);

    /// <summary>One writer's connection and open transaction, driven by its group commit on its thread.</summary>
    private sealed class Writer : ITransactionWriter<Pending>
    {
        private readonly SqlStore _store;
        private readonly List<KeyValuePair<long, StoredEvent>> _stored = [];
        private DbConnection? _connection;
        private DbTransaction? _transaction;
        private int _events;

        public Writer(SqlStore store) => _store = store;

        public void Begin() => Guard(() =>
        {
            _stored.Clear();
            _events = 0;
            _transaction = _store.BeginWrite(Connection());
        });

        public void Write(IReadOnlyList<Pending> batch) => Guard(() =>
        {
            var events = new List<StoredEvent>();
            foreach (var p in batch)
                if (p.Events != null) events.AddRange(p.Events);
            _store.InsertEvents(_connection!, _transaction, events, _stored);
            _events += events.Count;
            foreach (var p in batch)
                if (p.Log != null) _store.AddLog(_connection!, _transaction, p.Log);
        });

        public void Commit() => Guard(() =>
        {
            _store.CommitWrite(_connection!, _transaction);
            _transaction?.Dispose();
            _transaction = null;
            if (_store._uncounted.Count < MaxUncountedInMemory)
                foreach (var (id, e) in _stored) _store._uncounted[id] = e;
            if (Interlocked.Add(ref _store._sinceCounted, _events) >= CountBatch && !_store._countOnWriter) _store._countDue.Set();
        });

        public void Rollback()
        {
            try
            {
                if (_connection != null) _store.RollbackWrite(_connection, _transaction);
            }
            catch (Exception e) when (e is DbException or InvalidOperationException or IOException)
            {
                // The connection is broken: the next transaction opens another.
                Drop();
            }
            _transaction = null;
        }

        public bool IsUnavailable(Exception e) => _store.IsUnavailable(e);

        public void Between(bool idle)
        {
            if (!_store._counting || !_store._countOnWriter || (!idle && Volatile.Read(ref _store._sinceCounted) < CountBatch)) return;
            try
            {
                CountAll();
            }
            catch (Exception e) when (e is DbException or InvalidOperationException or IOException or StoreUnavailableException or TimeoutException)
            {
                // Counted at the next turn: the events are stored and stay marked uncounted.
                if (_connection?.State != System.Data.ConnectionState.Open) Drop();
            }
        }

        public void CountAll() => Guard(() =>
        {
            Interlocked.Exchange(ref _store._sinceCounted, 0);
            _store.CountAll(Connection());
        });

        private DbConnection Connection()
        {
            if (_connection != null) return _connection;
            _connection = _store.OpenWriter();
            _store._prepared[_connection] = new Dictionary<string, DbCommand>(StringComparer.Ordinal);
            return _connection;
        }

        private void Guard(Action step)
        {
            try
            {
                step();
            }
            catch (Exception e) when (_store.IsUnavailable(e) || _connection?.State != System.Data.ConnectionState.Open)
            {
                // Start again on a fresh connection: the server may be back by the next write.
                _transaction = null;
                Drop();
                throw new StoreUnavailableException("the database is unavailable: " + e.Message, e);
            }
        }

        public void Drop()
        {
            if (_connection == null) return;
            if (_store._prepared.TryRemove(_connection, out var cache))
                foreach (var command in cache.Values) command.Dispose();
            _connection.Dispose();
            _connection = null;
        }
    }

    private void AddLog(DbConnection connection, DbTransaction? transaction, StoredLog log)
    {
        BeforeCommand(connection);
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = """
            INSERT INTO logs (received_utc, project, type, uid, query, build, platform, logtype, message, trace, body)
            VALUES (@p0, @p1, @p2, @p3, @p4, @p5, @p6, @p7, @p8, @p9, @p10) RETURNING id
            """;
        Bind(command, Stamp(log.ReceivedUtc), log.Project, log.Type, log.Uid, log.Query, log.Build, log.Platform, log.LogType, log.Message, log.Trace, log.Body);
        var id = Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture);
        ExecuteMany(connection, transaction, """
            INSERT INTO log_groups (logtype, type, n, last_id) VALUES (@p0, @p1, 1, @p2)
            ON CONFLICT (logtype, type) DO UPDATE SET n = log_groups.n + 1, last_id = excluded.last_id
            """, [[log.LogType ?? "", log.Type ?? "", id]]);
    }

    /// <summary>
    /// Stores which players, days and levels the newly stored events add, and gives the counters' upserts
    /// for them, combined per key; keys in a fixed order so two writers never wait on each other in a circle.
    /// </summary>
    private List<(string Sql, IReadOnlyList<object?[]> Rows)> Count(DbConnection connection, DbTransaction? transaction, IReadOnlyList<StoredEvent> events,
        out Action remember)
    {
        remember = () => { };
        if (events.Count == 0) return [];
        var days = new SortedDictionary<string, long[]>(StringComparer.Ordinal);
        var levels = new SortedDictionary<long, long[]>();
        var histogram = new SortedDictionary<(long, int, long), long>();
        var playerFirst = new SortedDictionary<string, string>(StringComparer.Ordinal);
        var playerDays = new SortedSet<(string Uid, string Day)>();
        var levelPlayers = new SortedSet<(long Level, string Uid)>();

        foreach (var e in events)
        {
            var day = Day(e.ReceivedUtc);
            var d = Get(days, day, 2);
            if (e.Type == "session_start") d[0]++;
            if (e.Type == "registration") d[1]++;
            long? level = null;
            if (e.Type == "user_progression" && long.TryParse(e.Level, NumberStyles.None, CultureInfo.InvariantCulture, out var progressed))
            {
                level = progressed;
                var l = Get(levels, progressed, 6);
                var column = e.Reason switch { Won => 1, Lost => 2, Restart => 3, Left => 4, _ => -1 };
                if (column > 0)
                {
                    l[0]++;
                    l[column]++;
                }
            }
            if (e.Typing is { } typing)
            {
                level = typing.Level;
                Get(levels, typing.Level, 6)[5]++;
                void Add(int metric, long? value, long max)
                {
                    if (value is not { } v) return;
                    var bucket = Math.Clamp(v, 0, max);
                    var key = (typing.Level, metric, bucket);
                    histogram[key] = histogram.GetValueOrDefault(key) + 1;
                    var coarse = (typing.Level, metric + Coarse, bucket / CoarseWidth);
                    histogram[coarse] = histogram.GetValueOrDefault(coarse) + 1;
                }
                Add(Accuracy, typing.Accuracy, 100);
                Add(Speed, typing.LettersPerMinute, 2000);
                Add(Seconds, typing.Seconds, 3600);
            }
            if (e.Uid is not { Length: > 0 } uid) continue;
            if (!_knownPlayers.Contains(uid)) playerFirst.TryAdd(uid, e.RegistrationDay ?? day);
            if (!_knownDays.Contains((uid, day))) playerDays.Add((uid, day));
            if (level is { } reached && !_knownReached.Contains((reached, uid))) levelPlayers.Add((reached, uid));
        }
        // Once committed, these rows are there for good: later batches need not ask for them.
        remember = () =>
        {
            Remember(_knownPlayers, playerFirst.Keys);
            Remember(_knownDays, playerDays);
            Remember(_knownReached, levelPlayers);
        };

        var cohorts = new SortedDictionary<string, long[]>(StringComparer.Ordinal);
        var uids = playerFirst.Keys.ToList();
        var dayList = playerDays.ToList();
        var reachedList = levelPlayers.ToList();
        var inserted = ExecuteMany(connection, transaction, [
            ("INSERT INTO players (uid, reg_day) VALUES (@p0, @p1) ON CONFLICT DO NOTHING", uids.Select(u => new object?[] { u, playerFirst[u] }).ToList()),
            ("INSERT INTO player_days (uid, day) VALUES (@p0, @p1) ON CONFLICT DO NOTHING", dayList.Select(p => new object?[] { p.Uid, p.Day }).ToList()),
            ("INSERT INTO level_players (level, uid) VALUES (@p0, @p1) ON CONFLICT DO NOTHING", reachedList.Select(p => new object?[] { p.Level, p.Uid }).ToList()),
        ]);
        var (newPlayers, newDays, newReached) = (inserted[0], inserted[1], inserted[2]);
        for (var i = 0; i < uids.Count; i++)
            if (newPlayers[i] > 0) Get(cohorts, playerFirst[uids[i]], 3)[0]++;

        var returning = dayList.Where((_, i) => newDays[i] > 0).ToList();
        // A player stored just now registered on the day given here; only the others' days are asked for.
        var registered = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var i = 0; i < uids.Count; i++)
            if (newPlayers[i] > 0) registered[uids[i]] = playerFirst[uids[i]];
        foreach (var (uid, day) in RegistrationDays(connection, transaction,
                     returning.Select(d => d.Uid).Where(u => !registered.ContainsKey(u)).Distinct(StringComparer.Ordinal).ToList()))
            registered[uid] = day;
        foreach (var (uid, day) in returning)
        {
            if (!registered.TryGetValue(uid, out var first)) continue;
            var since = DateOnly.ParseExact(day, "yyyy-MM-dd", CultureInfo.InvariantCulture).DayNumber
                        - DateOnly.ParseExact(first, "yyyy-MM-dd", CultureInfo.InvariantCulture).DayNumber;
            if (since == 1) Get(cohorts, first, 3)[1]++;
            if (since == 7) Get(cohorts, first, 3)[2]++;
        }

        var reachedCounts = new SortedDictionary<long, long>();
        for (var i = 0; i < reachedList.Count; i++)
            if (newReached[i] > 0) reachedCounts[reachedList[i].Level] = reachedCounts.GetValueOrDefault(reachedList[i].Level) + 1;

        return [
            ("""
             INSERT INTO day_stats (day, sessions, registrations) VALUES (@p0, @p1, @p2)
             ON CONFLICT (day) DO UPDATE SET sessions = day_stats.sessions + excluded.sessions, registrations = day_stats.registrations + excluded.registrations
             """, days.Select(d => new object?[] { d.Key, d.Value[0], d.Value[1] }).ToList()),
            ("""
             INSERT INTO level_stats (level, plays, won, lost, restarted, leaves, typed, players) VALUES (@p0, @p1, @p2, @p3, @p4, @p5, @p6, @p7)
             ON CONFLICT (level) DO UPDATE SET plays = level_stats.plays + excluded.plays, won = level_stats.won + excluded.won,
                 lost = level_stats.lost + excluded.lost, restarted = level_stats.restarted + excluded.restarted,
                 leaves = level_stats.leaves + excluded.leaves, typed = level_stats.typed + excluded.typed,
                 players = level_stats.players + excluded.players
             """, levels.Select(l => new object?[] { l.Key, l.Value[0], l.Value[1], l.Value[2], l.Value[3], l.Value[4], l.Value[5], reachedCounts.GetValueOrDefault(l.Key) })
                .ToList()),
            ("""
             INSERT INTO level_hist (level, metric, bucket, n) VALUES (@p0, @p1, @p2, @p3)
             ON CONFLICT (level, metric, bucket) DO UPDATE SET n = level_hist.n + excluded.n
             """, histogram.Select(h => new object?[] { h.Key.Item1, (long)h.Key.Item2, h.Key.Item3, h.Value }).ToList()),
            ("""
             INSERT INTO cohorts (day, players, day1, day7) VALUES (@p0, @p1, @p2, @p3)
             ON CONFLICT (day) DO UPDATE SET players = cohorts.players + excluded.players, day1 = cohorts.day1 + excluded.day1, day7 = cohorts.day7 + excluded.day7
             """, cohorts.Select(c => new object?[] { c.Key, c.Value[0], c.Value[1], c.Value[2] }).ToList()),
        ];
    }

    private static void Remember<T>(HashSet<T> known, IEnumerable<T> rows)
    {
        if (known.Count > MaxKnown) known.Clear();
        known.UnionWith(rows);
    }

    /// <summary>The registration day of each of these players that is stored, a few hundred a statement.</summary>
    private Dictionary<string, string> RegistrationDays(DbConnection connection, DbTransaction? transaction, List<string> uids)
    {
        var days = new Dictionary<string, string>(StringComparer.Ordinal);
        if (uids.Count > 0) BeforeCommand(connection);
        for (var start = 0; start < uids.Count; start += 500)
        {
            var part = uids.GetRange(start, Math.Min(500, uids.Count - start));
            using var command = connection.CreateCommand();
            command.Transaction = transaction;
            command.CommandText = "SELECT uid, reg_day FROM players WHERE uid IN (" + string.Join(",", part.Select((_, i) => "@p" + i)) + ")";
            Bind(command, [.. part]);
            using var reader = command.ExecuteReader();
            while (reader.Read()) days[reader.GetString(0)] = reader.GetString(1);
        }
        return days;
    }

    private static long[] Get<TKey>(SortedDictionary<TKey, long[]> map, TKey key, int size) where TKey : notnull
    {
        if (!map.TryGetValue(key, out var value)) map[key] = value = new long[size];
        return value;
    }

    public List<StoredEvent> Events(int limit = int.MaxValue) => Read(c => Query(c,
        "SELECT received_utc, type, uid, session_id, user_status, reason, level, parameters, event_id FROM events ORDER BY id DESC LIMIT @p0",
        r => new StoredEvent(ParseStamp(r.GetString(0)), r.GetString(1), Text(r, 2), Text(r, 3), Text(r, 4), Text(r, 5), Text(r, 6), r.GetString(7))
            { EventId = Text(r, 8) },
        (long)limit));

    public List<StoredLog> Logs(int limit = int.MaxValue) => Read(c => Query(c,
        "SELECT received_utc, project, type, uid, query, build, platform, logtype, message, trace, body FROM logs ORDER BY id DESC LIMIT @p0",
        r => new StoredLog(ParseStamp(r.GetString(0)), Text(r, 1), Text(r, 2), Text(r, 3), r.GetString(4), Text(r, 5), Text(r, 6), Text(r, 7),
            r.GetString(8), r.GetString(9), r.GetString(10)),
        (long)limit));

    public StoreSummary Summary(SummaryLimits limits)
    {
        CatchUp();
        return Read(c => Summary(c, limits));
    }

    private StoreSummary Summary(DbConnection c, SummaryLimits limits)
    {
        var events = Query(c,
            "SELECT received_utc, type, uid, session_id, user_status, reason, level, parameters, event_id FROM events ORDER BY id DESC LIMIT @p0",
            r => new StoredEvent(ParseStamp(r.GetString(0)), r.GetString(1), Text(r, 2), Text(r, 3), Text(r, 4), Text(r, 5), Text(r, 6), r.GetString(7)),
            (long)limits.Events);
        var days = Query(c, "SELECT day, sessions, registrations FROM day_stats ORDER BY day DESC LIMIT @p0",
            r => new DayCount(r.GetString(0), r.GetInt64(1), r.GetInt64(2)), (long)limits.Days);
        var daysAll = Query(c, "SELECT COUNT(*), COALESCE(SUM(sessions), 0) FROM day_stats", r => (r.GetInt64(0), r.GetInt64(1)))[0];
        var cohorts = Query(c, "SELECT day, players, day1, day7 FROM cohorts ORDER BY day DESC LIMIT @p0",
            r => new Cohort(r.GetString(0), r.GetInt64(1), r.GetInt64(2), r.GetInt64(3)), (long)limits.Days);

        var levelRows = Query(c, "SELECT level, plays, players, won, lost, restarted, leaves, typed FROM level_stats ORDER BY plays + typed DESC, level LIMIT @p0",
            r => (Level: r.GetInt64(0), Plays: r.GetInt64(1), Players: r.GetInt64(2), Won: r.GetInt64(3), Lost: r.GetInt64(4), Restarted: r.GetInt64(5),
                Left: r.GetInt64(6), Typed: r.GetInt64(7)), (long)limits.Levels);
        var levelsAll = Query(c, "SELECT COUNT(*), COALESCE(SUM(plays), 0) FROM level_stats", r => (r.GetInt64(0), r.GetInt64(1)))[0];
        var medians = new Dictionary<(long, int), long>();
        if (levelRows.Count > 0)
        {
            // The levels and buckets put into these statements are numbers read from the database, not text from a client.
            string Number(long n) => n.ToString(CultureInfo.InvariantCulture);
            var inList = string.Join(",", levelRows.Select(l => Number(l.Level)));
            var wide = new Dictionary<(long Level, int Metric), List<(long Bucket, long N)>>();
            foreach (var (level, metric, bucket, n) in Query(c, $"SELECT level, metric, bucket, n FROM level_hist WHERE level IN ({inList}) AND metric >= {Coarse} ORDER BY level, metric, bucket",
                         r => (r.GetInt64(0), (int)r.GetInt64(1) - Coarse, r.GetInt64(2), r.GetInt64(3))))
            {
                if (!wide.TryGetValue((level, metric), out var list)) wide[(level, metric)] = list = [];
                list.Add((bucket, n));
            }
            // The wide bucket holding the lower median, and how many values lie below it.
            var within = new Dictionary<(long Level, int Metric), (long Bucket, long Before, long Total)>();
            foreach (var (key, list) in wide)
            {
                var total = list.Sum(b => b.N);
                var before = 0L;
                foreach (var (bucket, n) in list)
                {
                    if (2 * (before + n) >= total)
                    {
                        within[key] = (bucket, before, total);
                        break;
                    }
                    before += n;
                }
            }
            if (within.Count > 0)
            {
                var ranges = string.Join(" OR ", within.Select(w =>
                    $"(level = {Number(w.Key.Level)} AND metric = {w.Key.Metric} AND bucket >= {Number(w.Value.Bucket * CoarseWidth)} AND bucket < {Number((w.Value.Bucket + 1) * CoarseWidth)})"));
                var seen = within.ToDictionary(w => w.Key, w => w.Value.Before);
                foreach (var (level, metric, bucket, n) in Query(c, $"SELECT level, metric, bucket, n FROM level_hist WHERE {ranges} ORDER BY level, metric, bucket",
                             r => (r.GetInt64(0), (int)r.GetInt64(1), r.GetInt64(2), r.GetInt64(3))))
                {
                    if (medians.ContainsKey((level, metric))) continue;
                    seen[(level, metric)] += n;
                    if (2 * seen[(level, metric)] >= within[(level, metric)].Total) medians[(level, metric)] = bucket;
                }
            }
        }
        long? Median(long level, int metric) => medians.TryGetValue((level, metric), out var bucket) ? bucket : null;
        var levels = levelRows.OrderBy(l => l.Level).Select(l => new LevelRow(l.Level, l.Plays, l.Players, l.Won, l.Lost, l.Restarted, l.Left,
            l.Plays == 0 ? null : (double)l.Won / l.Plays, Median(l.Level, Accuracy), Median(l.Level, Speed), Median(l.Level, Seconds))).ToList();

        var logs = Query(c, """
            SELECT g.logtype, g.type, g.n, l.trace, l.received_utc FROM log_groups g JOIN logs l ON l.id = g.last_id
            ORDER BY g.n DESC, g.last_id DESC LIMIT @p0
            """,
            r => new LogGroup(NullIfEmpty(r.GetString(0)), NullIfEmpty(r.GetString(1)), r.GetInt64(2), r.GetString(3), ParseStamp(r.GetString(4))),
            (long)limits.Logs);
        var logsAll = Query(c, "SELECT COUNT(*), COALESCE(SUM(n), 0) FROM log_groups", r => (r.GetInt64(0), r.GetInt64(1)))[0];

        return new StoreSummary(events, days, new Rest(daysAll.Item1 - days.Count, daysAll.Item2 - days.Sum(d => d.Sessions)),
            LevelFlags.Mark(levels), new Rest(levelsAll.Item1 - levels.Count, levelsAll.Item2 - levels.Sum(l => l.Plays)), cohorts,
            logs, new Rest(logsAll.Item1 - logs.Count, logsAll.Item2 - logs.Sum(l => l.Count)));
    }

    private static string? NullIfEmpty(string text) => text.Length == 0 ? null : text;

    protected static List<T> Query<T>(DbConnection connection, string sql, Func<DbDataReader, T> read, params object?[] parameters) =>
        Query(connection, null, sql, read, parameters);

    protected static List<T> Query<T>(DbConnection connection, DbTransaction? transaction, string sql, Func<DbDataReader, T> read, params object?[] parameters)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        Bind(command, parameters);
        using var reader = command.ExecuteReader();
        var rows = new List<T>();
        while (reader.Read()) rows.Add(read(reader));
        return rows;
    }

    protected static object? Scalar(DbConnection connection, DbTransaction? transaction, string sql, params object?[] parameters)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        Bind(command, parameters);
        return command.ExecuteScalar();
    }

    /// <summary>Runs a script of statements separated by ";" at line ends.</summary>
    private static void Run(DbConnection connection, DbTransaction transaction, string script)
    {
        foreach (var statement in script.Split(";\n", StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (statement.Trim(';').Length == 0) continue;
            using var command = connection.CreateCommand();
            command.Transaction = transaction;
            command.CommandText = statement.Trim(';');
            command.ExecuteNonQuery();
        }
    }

    private static void Bind(DbCommand command, params object?[] parameters)
    {
        for (var i = 0; i < parameters.Length; i++)
        {
            var p = command.CreateParameter();
            p.ParameterName = "@p" + i;
            p.Value = parameters[i] ?? DBNull.Value;
            command.Parameters.Add(p);
        }
    }

    private static string? Text(DbDataReader r, int i) => r.IsDBNull(i) ? null : r.GetString(i);

    private static string Day(DateTime utc) => utc.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    protected static string Stamp(DateTime utc) => utc.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);

    private static DateTime ParseStamp(string stamp) =>
        DateTime.Parse(stamp, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);

    /// <summary>The tables both databases share, after the first version's events and logs; the identity column differs.</summary>
    protected static string CountersSchema => """
        CREATE UNIQUE INDEX IF NOT EXISTS events_event_id ON events (event_id);
        CREATE TABLE day_stats (day TEXT PRIMARY KEY, sessions BIGINT NOT NULL, registrations BIGINT NOT NULL);
        CREATE TABLE level_stats (level BIGINT PRIMARY KEY, plays BIGINT NOT NULL, won BIGINT NOT NULL, lost BIGINT NOT NULL,
            restarted BIGINT NOT NULL, leaves BIGINT NOT NULL, typed BIGINT NOT NULL, players BIGINT NOT NULL);
        CREATE INDEX level_stats_plays ON level_stats ((plays + typed));
        CREATE TABLE level_hist (level BIGINT NOT NULL, metric BIGINT NOT NULL, bucket BIGINT NOT NULL, n BIGINT NOT NULL,
            PRIMARY KEY (level, metric, bucket));
        CREATE TABLE players (uid TEXT PRIMARY KEY, reg_day TEXT NOT NULL);
        CREATE TABLE player_days (uid TEXT NOT NULL, day TEXT NOT NULL, PRIMARY KEY (uid, day));
        CREATE TABLE level_players (level BIGINT NOT NULL, uid TEXT NOT NULL, PRIMARY KEY (level, uid));
        CREATE TABLE cohorts (day TEXT PRIMARY KEY, players BIGINT NOT NULL, day1 BIGINT NOT NULL, day7 BIGINT NOT NULL);
        CREATE TABLE log_groups (logtype TEXT NOT NULL, type TEXT NOT NULL, n BIGINT NOT NULL, last_id BIGINT NOT NULL, PRIMARY KEY (logtype, type));
        CREATE INDEX log_groups_n ON log_groups (n);
        INSERT INTO log_groups (logtype, type, n, last_id)
            SELECT COALESCE(logtype, ''), COALESCE(type, ''), COUNT(*), MAX(id) FROM logs GROUP BY COALESCE(logtype, ''), COALESCE(type, '');
        ALTER TABLE events DROP COLUMN body;
        """;

    /// <summary>The wide buckets of the medians, from the narrow ones a database holds.</summary>
    protected static string WideBuckets => $"""
        DELETE FROM level_hist WHERE metric >= {Coarse};
        INSERT INTO level_hist (level, metric, bucket, n)
            SELECT level, metric + {Coarse}, bucket / {CoarseWidth}, SUM(n) FROM level_hist WHERE metric < {Coarse} GROUP BY level, metric, bucket / {CoarseWidth};
        """;

    public void Dispose()
    {
        _closing = true;
        foreach (var writer in _writers) writer.Dispose();
        foreach (var writer in _writerStates) writer.Drop();
        _countDue.Set();
        _counter?.Join();
        DisposeReaders();
    }

    public ValueTask DisposeAsync()
    {
        Dispose();
        return ValueTask.CompletedTask;
    }

    protected abstract void DisposeReaders();
}
