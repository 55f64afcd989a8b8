/*
 * Checks the event and log stores, through a running backend or directly through IBackendStore, on
 * SQLite files and on databases of a PostgreSQL cluster shared by the collection. Data goes in by
 * Post, over HTTP, or by Receive, which parses the body itself so that the day of receipt can be
 * chosen. It is read back with Events, which lists newest first, and with Summary. Events are
 * stored first and counted into the summary's tables in a separate step, and several tests break
 * or delay that second step on purpose. Backends made by Start are stopped in Dispose.
 */
using System.Globalization;
using System.Net;
using System.Text;
using Microsoft.Data.Sqlite;
using Morlisk.Backend;
using Npgsql;

namespace Backend.Tests;

/// <summary>Both stores behind one interface: what is stored, counted and refused, the same on SQLite and PostgreSQL.</summary>
[Collection(PostgresCollection.Name)]
public sealed class StoreTests : IDisposable
{
    /// <summary>
    /// Shared by the whole class, and without a proxy, so that a proxy setting of the machine
    /// cannot catch the loopback requests.
    /// </summary>
    private static readonly HttpClient Client = new(new SocketsHttpHandler { UseProxy = false });

    /// <summary>
    /// Holds the cluster lazily: it is started by the first test that asks for Cluster, so SQLite
    /// cases alone do not start it.
    /// </summary>
    private readonly PostgresClusterHolder _postgres;
    private readonly List<RunningBackend> _backends = [];

    public StoreTests(PostgresClusterHolder postgres) => _postgres = postgres;

    public void Dispose()
    {
        foreach (var b in _backends) b.Dispose();
    }

    /// <summary>
    /// A given database wins over the kind, which lets two backends share one. Without it, postgres
    /// gets a new empty database and sqlite passes null, which makes RunningBackend use a file in
    /// its own folder.
    /// </summary>
    private RunningBackend Start(string kind, string? database = null)
    {
        var backend = new RunningBackend(database: database ?? (kind == "postgres" ? _postgres.Cluster.NewDatabase() : null));
        _backends.Add(backend);
        return backend;
    }

    private static HttpResponseMessage Post(RunningBackend backend, string body) =>
        Client.Send(new HttpRequestMessage(HttpMethod.Post, backend.Url + "/event") { Content = new StringContent(body, Encoding.UTF8, "text/plain") });

    /// <summary>
    /// Builds the JSON by hand. The uid is left out when null, and more is pasted in as it is, so
    /// it must begin with a comma: type a, uid u1 and more ,"level":4 give
    /// {"type":"a","uid":"u1","level":4}.
    /// </summary>
    private static string Event(string type, string? uid = null, string more = "") =>
        "{\"type\":\"" + type + "\"" + (uid == null ? "" : ",\"uid\":\"" + uid + "\"") + more + "}";

    /// <summary>Runs SQL on the backend's database: to break it on purpose.</summary>
    private static void Sql(RunningBackend backend, string sqlite, string postgres) => Sql(backend.Options.DatabasePath, sqlite, postgres);

    /// <summary>
    /// The form of the address tells which of the two texts runs; the other is ignored, as triggers
    /// are written differently in each database. The connection is separate from the backend's own.
    /// </summary>
    private static void Sql(string database, string sqlite, string postgres)
    {
        if (database.StartsWith("postgres://", StringComparison.Ordinal))
        {
            PostgresAddress.TryParse(database, out var address, out _);
            using var c = new NpgsqlConnection(address.ConnectionString);
            c.Open();
            using var command = c.CreateCommand();
            command.CommandText = postgres;
            command.ExecuteNonQuery();
        }
        else
        {
            using var c = new SqliteConnection($"Data Source={database};Pooling=false");
            c.Open();
            using var command = c.CreateCommand();
            command.CommandText = sqlite;
            command.ExecuteNonQuery();
        }
    }

    [Theory]
    [MemberData(nameof(StoreKinds.All), MemberType = typeof(StoreKinds))]
    public void A_body_of_thousands_of_events_stores_each_events_own_members_once(string kind)
    {
        var backend = Start(kind);
        var body = "[" + string.Join(",", Enumerable.Range(0, 4615).Select(i => "{\"type\":\"t" + (i % 10) + "\"}")) + "]";
        Assert.True(Post(backend, body).IsSuccessStatusCode);

        var events = backend.Server.Store.Events();
        Assert.Equal(4615, events.Count);
        Assert.All(events, e => Assert.Equal("{\"type\":\"" + e.Type + "\"}", e.Parameters));
        if (kind == "sqlite")
        {
            // The pattern takes in SQLite's side files next to the database. An event is 13
            // characters, so the body with commas and brackets is 64611. A store that kept the
            // whole body with each of the 4615 rows would need 4615 times that, far over the limit
            // of 20 times.
            var bytes = new DirectoryInfo(backend.Folder).GetFiles("backend.db*").Sum(f => f.Length);
            Assert.True(bytes < 20 * body.Length, $"{bytes} bytes on disk for a body of {body.Length}");
        }
    }

    [Theory]
    [MemberData(nameof(StoreKinds.All), MemberType = typeof(StoreKinds))]
    public void A_request_is_stored_whole_or_not_at_all_and_one_that_fails_takes_no_other_request_with_it(string kind)
    {
        var backend = Start(kind);
        // The database refuses one kind of event, as a full disk or a broken server would refuse a write.
        Sql(backend, "CREATE TRIGGER refuse BEFORE INSERT ON events WHEN NEW.type = 'refused' BEGIN SELECT RAISE(ABORT, 'refused'); END",
            "CREATE FUNCTION refuse() RETURNS trigger AS $$ BEGIN IF NEW.type = 'refused' THEN RAISE EXCEPTION 'refused'; END IF; RETURN NEW; END $$ LANGUAGE plpgsql;"
            + "CREATE TRIGGER refuse BEFORE INSERT ON events FOR EACH ROW EXECUTE FUNCTION refuse()");

        // Body 17 puts the refused event between two good ones, so the test sees both that an
        // insert already made is undone and that what follows is not stored.
        var bodies = Enumerable.Range(0, 40).Select(i => i == 17
            ? "[" + Event("kept-before") + "," + Event("refused") + "," + Event("kept-after") + "]"
            : "[" + Event("ok" + i, "u" + i) + "," + Event("session_start", "u" + i) + "]").ToList();
        // Sixteen posts at a time give the writer the chance to put the bad request into one
        // transaction with good ones.
        var answers = bodies.AsParallel().WithDegreeOfParallelism(16).Select(b => (b, Post(backend, b).StatusCode)).ToList();

        Assert.All(answers, a => Assert.Equal(a.b.Contains("refused") ? HttpStatusCode.ServiceUnavailable : HttpStatusCode.OK, a.StatusCode));
        var stored = backend.Server.Store.Events();
        // 39 good bodies with 2 events each; the summary below counts the one session_start in
        // each.
        Assert.Equal(39 * 2, stored.Count);
        Assert.DoesNotContain(stored, e => e.Type.StartsWith("kept", StringComparison.Ordinal));
        Assert.Equal(39, backend.Server.Store.Summary(new SummaryLimits()).Days.Sum(d => d.Sessions));
        Assert.Contains("refused the write", backend.Log.ToString());
    }

    [Theory]
    [MemberData(nameof(StoreKinds.All), MemberType = typeof(StoreKinds))]
    public void An_event_sent_again_with_the_same_id_is_answered_but_stored_and_counted_once(string kind)
    {
        var backend = Start(kind);
        var once = "[" + Event("session_start", "u1", ",\"event_id/s\":\"e-1\"") + "," + Event("session_start", "u1", ",\"event_id/s\":\"e-2\"") + "]";
        Assert.True(Post(backend, once).IsSuccessStatusCode);
        Assert.True(Post(backend, once).IsSuccessStatusCode);
        // Of these two, e-2 is already stored and the other has no id. Without an id a repeat
        // cannot be recognised, so that event is stored, which makes 3.
        Assert.True(Post(backend, "[" + Event("session_start", "u1", ",\"event_id/s\":\"e-2\"") + "," + Event("session_start", "u1") + "]").IsSuccessStatusCode);

        Assert.Equal(["e-1", "e-2", null], backend.Server.Store.Events().Select(e => e.EventId).Reverse());
        Assert.Equal(3, Assert.Single(backend.Server.Store.Summary(new SummaryLimits()).Days).Sessions);
    }

    /// <summary>Events as the game sends them, received on the given day.</summary>
    private static void Receive(RunningBackend backend, DateTime day, params string[] events)
    {
        // The day is passed to the parser as the time of receipt, which a post over HTTP would not
        // let the test choose.
        Assert.True(EventBody.TryParse("[" + string.Join(",", events) + "]", day, out var parsed, out var error), error);
        backend.Server.Store.AddEventsAsync(parsed).GetAwaiter().GetResult();
    }

    /// <summary>
    /// The level travels in total_playing_levels_completed and the outcome in reason; registered is
    /// in Unix seconds and is sent as text.
    /// </summary>
    private static string Progression(string uid, int level, string reason, long registered) =>
        Event("user_progression", uid, $",\"reason/td16\":\"{reason}\",\"total_playing_levels_completed/ui32\":{level},\"regdate\":\"{registered}\"");

    private static string Typing(string uid, int level, int accuracy, int speed, int seconds, long registered) =>
        Event(EventBody.TypingType, uid,
            $",\"level\":{level},\"accuracy/ui8\":{accuracy},\"letters_per_minute/ui16\":{speed},\"seconds/ui32\":{seconds},\"regdate\":\"{registered}\"");

    [Theory]
    [MemberData(nameof(StoreKinds.All), MemberType = typeof(StoreKinds))]
    public void The_summary_gives_each_levels_plays_players_win_rate_and_medians_flags_a_hard_level_and_counts_returns(string kind)
    {
        var backend = Start(kind);
        var first = new DateTime(2026, 12, 1, 10, 0, 0, DateTimeKind.Utc);
        var registered = new DateTimeOffset(first).ToUnixTimeSeconds();
        // Ten players: level 1 and 3 are mostly won, level 2 mostly lost.
        for (var p = 0; p < 10; p++)
        {
            var uid = "p" + p;
            // Level 1 gets 9 wins and 1 loss, level 2 gets 3 wins and 7 losses. The typing values
            // on level 1 rise by 1 with each player, accuracy from 90 to 99, so that the median is
            // easy to tell.
            Receive(backend, first, Event("registration", uid, $",\"regdate\":\"{registered}\""), Event("session_start", uid, $",\"regdate\":\"{registered}\""),
                Progression(uid, 1, p < 9 ? "won" : "lost", registered), Typing(uid, 1, 90 + p, 100 + p, 30 + p, registered),
                Progression(uid, 2, p < 3 ? "won" : "lost", registered), Typing(uid, 2, 70, 80, 60, registered));
            // Six plays with 5 wins make 83 %, the lower end of the neighbours' range in the flag.
            if (p < 6) Receive(backend, first, Progression(uid, 3, p < 5 ? "won" : "restart", registered));
            // Players 0 to 3 come back after one day and players 0 and 1 after seven, which gives
            // the cohort's 4 and 2.
            if (p < 4) Receive(backend, first.AddDays(1), Event("session_start", uid, $",\"regdate\":\"{registered}\""));
            if (p < 2) Receive(backend, first.AddDays(7), Event("session_start", uid, $",\"regdate\":\"{registered}\""));
        }

        var summary = backend.Server.Store.Summary(new SummaryLimits());
        var levels = summary.Levels.ToDictionary(l => l.Level);
        Assert.Equal((10L, 10L, 9L, 1L), (levels[1].Plays, levels[1].Players, levels[1].Won, levels[1].Lost));
        // With an even number of values the median is the lower middle one: the fifth of 90 to 99
        // is 94, and likewise 104 and 34.
        Assert.Equal((94L, 104L, 34L), (levels[1].MedianAccuracy!.Value, levels[1].MedianLettersPerMinute!.Value, levels[1].MedianSeconds!.Value));
        Assert.Equal((6L, 6L, 5L, 1L), (levels[3].Plays, levels[3].Players, levels[3].Won, levels[3].Restarted));
        Assert.Equal(0.3, levels[2].WinRate);
        // 30 % stands far below both neighbours, 90 % on level 1 and 83 % on level 3. Those two
        // are not flagged, though each has level 2 as a neighbour.
        Assert.Equal("level 2: 30 % won, neighbours 83-90 %", levels[2].Flag);
        Assert.Null(levels[1].Flag);
        Assert.Null(levels[3].Flag);

        Assert.Equal([("2026-12-08", 2L, 0L), ("2026-12-02", 4L, 0L), ("2026-12-01", 10L, 10L)],
            summary.Days.Select(d => (d.Day, d.Sessions, d.Registrations)));
        Assert.Equal(("2026-12-01", 10L, 4L, 2L), (summary.Cohorts[0].Day, summary.Cohorts[0].Players, summary.Cohorts[0].Day1, summary.Cohorts[0].Day7));
    }

    [Theory]
    [MemberData(nameof(StoreKinds.All), MemberType = typeof(StoreKinds))]
    public async Task Requests_committed_together_count_each_event_once_on_the_keys_they_share(string kind)
    {
        var backend = Start(kind);
        var day = new DateTime(2026, 12, 1, 0, 0, 0, DateTimeKind.Utc);
        // The 20 plays are spread over 4 players on one level, so events of one transaction change
        // the same counter rows.
        string Played(int i, string id, string reason) =>
            Event("user_progression", "p" + (i % 4), $",\"reason/td16\":\"{reason}\",\"total_playing_levels_completed/ui32\":4,\"event_id/s\":\"{id}\"");
        string TypedAt(int i) => Event(EventBody.TypingType, "p" + (i % 4),
            $",\"level\":4,\"accuracy/ui8\":90,\"letters_per_minute/ui16\":100,\"seconds/ui32\":30,\"event_id/s\":\"t-{i}\"");
        // A play is lost when i is a multiple of 4: 0, 4, 8, 12 and 16, so 5 are lost and 15 won.
        var bodies = Enumerable.Range(0, 20).Select(i => new[] { Played(i, "g-" + i, i % 4 == 0 ? "lost" : "won"), TypedAt(i) }).ToList();
        // The same id twice in one body, and a body sent again: each event counts once.
        bodies.Add([Played(0, "dup", "won"), Played(0, "dup", "won")]);
        bodies.Add([Played(0, "g-0", "lost")]);
        // Queued without waiting, so the writer takes many of them into one transaction.
        var writes = bodies.Select(b =>
        {
            Assert.True(EventBody.TryParse("[" + string.Join(",", b) + "]", day, out var parsed, out var error), error);
            return backend.Server.Store.AddEventsAsync(parsed);
        }).ToList();
        await Task.WhenAll(writes);

        var level = Assert.Single(backend.Server.Store.Summary(new SummaryLimits()).Levels);
        // The 20 plays and one "dup" make 21, with 16 won; the second "dup" and the resent g-0 add
        // nothing. Typing events do not count as plays.
        Assert.Equal((21L, 16L, 5L, 4L), (level.Plays, level.Won, level.Lost, level.Players));
        Assert.Equal((90L, 100L, 30L), (level.MedianAccuracy!.Value, level.MedianLettersPerMinute!.Value, level.MedianSeconds!.Value));
        Assert.Equal(41, backend.Server.Store.Events().Count);
    }

    [Theory]
    [MemberData(nameof(StoreKinds.All), MemberType = typeof(StoreKinds))]
    public async Task Each_list_of_the_summary_is_bounded_with_the_rest_summed_and_more_can_be_asked_for(string kind)
    {
        var backend = Start(kind);
        var day = new DateTime(2026, 12, 1, 0, 0, 0, DateTimeKind.Utc);
        // Levels 1 to 5 have 3 plays each and the other 295 one each, 310 in all. The repeats
        // carry no event id, so they are counted separately.
        Receive(backend, day, Enumerable.Range(1, 300).SelectMany(l => Enumerable.Repeat(Progression("u", l, "won", 0), l <= 5 ? 3 : 1)).ToArray());
        for (var i = 0; i < 60; i++)
            await backend.Server.Store.AddLogAsync(new StoredLog(day, "P", "type " + (i % 30), null, "", null, null, "Error", "m", "t", "m"));

        var summary = backend.Server.Store.Summary(new SummaryLimits(Levels: 10, Logs: 5));
        Assert.Equal([1L, 2, 3, 4, 5, 6, 7, 8, 9, 10], summary.Levels.Select(l => l.Level));
        // Levels 11 to 300 are left: 290 rows with one play each. Had one of the first five been
        // summed here, the count would be higher than the rows.
        Assert.Equal(new Rest(290, 290), summary.LevelsRest);
        Assert.Equal(5, summary.Logs.Count);
        // 60 logs over 30 types are 2 of each; 5 rows are shown, so 25 rows with 50 logs remain.
        Assert.Equal(new Rest(25, 50), summary.LogsRest);

        var answer = await Client.GetStringAsync(backend.Url + "/api/summary?levels=1000");
        Assert.Contains("\"level\":300", answer);
        Assert.Contains("\"levelsRest\":{\"rows\":0,\"count\":0}", answer);
    }

    [Theory]
    [MemberData(nameof(StoreKinds.All), MemberType = typeof(StoreKinds))]
    public async Task A_nul_character_in_an_event_or_a_log_is_refused_with_a_line_and_stores_nothing(string kind)
    {
        var backend = Start(kind);
        // The backslash is escaped for C#, so the body carries the JSON escape and the NUL appears
        // only once the event is parsed. The first event is valid and must still not be stored.
        var answer = Post(backend, "[" + Event("session_start", "u1") + "," + Event("session_start", "u\\u0000x") + "]");
        Assert.Equal((HttpStatusCode.BadRequest, "an event holds a NUL character"), (answer.StatusCode, await answer.Content.ReadAsStringAsync()));
        var log = Client.Send(new HttpRequestMessage(HttpMethod.Post, backend.Url + "/addlog?v=2&project=P")
            { Content = new StringContent("Coins\0 lost", Encoding.UTF8, "text/plain") });
        Assert.Equal(HttpStatusCode.BadRequest, log.StatusCode);
        Assert.Contains("NUL", await log.Content.ReadAsStringAsync());
        Assert.Empty(backend.Server.Store.Events());
        Assert.Empty(backend.Server.Store.Logs());
        Assert.Equal(HttpStatusCode.OK, Post(backend, "[" + Event("session_start", "u1") + "]").StatusCode);
    }

    [Theory]
    [MemberData(nameof(StoreKinds.All), MemberType = typeof(StoreKinds))]
    public async Task A_key_too_long_for_the_indexes_is_refused_with_a_line_and_the_other_events_are_still_counted(string kind)
    {
        var backend = Start(kind);
        // Random text, which the database cannot compress into an index entry.
        var random = new Random(27);
        string Long(int n) => string.Concat(Enumerable.Range(0, n).Select(_ => (char)('a' + random.Next(26))));
        // Each case is a body and the exact line expected back; 4000 characters is well over the
        // limit of 256. The second sends event_id without the /s suffix used elsewhere, and it is
        // recognised all the same.
        foreach (var (body, line) in new[]
                 {
                     ("[" + Event("session_start", Long(4000)) + "]", "an event's uid is over 256 characters"),
                     ("[" + Event("session_start", "u1", ",\"event_id\":\"" + Long(4000) + "\"") + "]", "an event's event_id is over 256 characters"),
                 })
        {
            var answer = Post(backend, body);
            Assert.Equal((HttpStatusCode.BadRequest, line), (answer.StatusCode, await answer.Content.ReadAsStringAsync()));
        }
        var log = Client.Send(new HttpRequestMessage(HttpMethod.Post, backend.Url + "/addlog?v=2&project=P&type=" + Long(4000))
            { Content = new StringContent("logtype: Warning\nCoins", Encoding.UTF8, "text/plain") });
        Assert.Equal(HttpStatusCode.BadRequest, log.StatusCode);
        Assert.Contains("over 256 characters", await log.Content.ReadAsStringAsync());

        Assert.Equal(HttpStatusCode.OK, Post(backend, "[" + Event("session_start", "u1") + "]").StatusCode);
        Assert.Equal(1, Assert.Single(backend.Server.Store.Summary(new SummaryLimits()).Days).Sessions);
        Assert.Empty(backend.Server.Store.Logs());
    }

    [PostgresFact]
    public void Two_backends_on_one_postgres_database_take_posts_side_by_side_and_serve_the_same_data()
    {
        var database = _postgres.Cluster.NewDatabase();
        var (a, b) = (Start("postgres", database), Start("postgres", database));
        // Even numbers go to the first backend and odd ones to the second. Users repeat every 7
        // and levels every 3, so after 21 requests each user has played each level, which gives 7
        // players on each of the 3 levels.
        var answers = Enumerable.Range(0, 200).AsParallel().WithDegreeOfParallelism(16)
            .Select(i => Post(i % 2 == 0 ? a : b, "[" + Event("session_start", "u" + (i % 7)) + "," + Progression("u" + (i % 7), 1 + i % 3, "won", 0) + "]").StatusCode)
            .ToList();
        Assert.All(answers, s => Assert.Equal(HttpStatusCode.OK, s));

        var (fromA, fromB) = (a.Server.Store.Summary(new SummaryLimits()), b.Server.Store.Summary(new SummaryLimits()));
        Assert.Equal(200, fromB.Days.Sum(d => d.Sessions));
        Assert.Equal(fromA.Levels, fromB.Levels);
        Assert.Equal([7L, 7, 7], fromB.Levels.Select(l => l.Players));
        Assert.Equal(400, b.Server.Store.Events().Count);
    }

    [PostgresFact]
    public void When_the_postgres_server_goes_away_posts_answer_503_and_the_backend_reconnects_when_it_returns()
    {
        var backend = Start("postgres");
        Assert.Equal(HttpStatusCode.OK, Post(backend, "[" + Event("before") + "]").StatusCode);
        // The cluster is shared by the collection, whose tests xUnit runs one after another. The
        // finally below starts it again on the same port even when an assertion fails, or the
        // later tests would find no server.
        _postgres.Cluster.Stop();
        try
        {
            Assert.Equal(HttpStatusCode.ServiceUnavailable, Post(backend, "[" + Event("while-away") + "]").StatusCode);
            Assert.Equal(HttpStatusCode.ServiceUnavailable, Client.Send(new HttpRequestMessage(HttpMethod.Get, backend.Url + "/api/summary")).StatusCode);
            Assert.Equal(HttpStatusCode.OK, Client.Send(new HttpRequestMessage(HttpMethod.Get, backend.Url + "/")).StatusCode);
        }
        finally
        {
            _postgres.Cluster.Start();
        }
        Assert.Equal(HttpStatusCode.OK, Post(backend, "[" + Event("session_start", "u1") + "]").StatusCode);
        // The event answered with 503 does not turn up later: only the posts from before and after
        // the stop are stored.
        Assert.Equal(["session_start", "before"], backend.Server.Store.Events().Select(e => e.Type));
        Assert.Contains("the database is unavailable", backend.Log.ToString());
        // The counting thread lost its connection with the server: it counts on a new one, each event once.
        PostgresAddress.TryParse(backend.Options.DatabasePath, out var address, out _);
        using var c = new NpgsqlConnection(address.ConnectionString);
        c.Open();
        using var left = new NpgsqlCommand("SELECT COUNT(*) FROM uncounted", c);
        // Counting runs behind the answer, so the test polls until the table of events still to
        // count is empty.
        Assert.True(SpinWait.SpinUntil(() => Convert.ToInt64(left.ExecuteScalar()) == 0, TimeSpan.FromSeconds(30)));
        Assert.Equal(1, Assert.Single(backend.Server.Store.Summary(new SummaryLimits()).Days).Sessions);
    }

    [PostgresFact]
    public async Task The_summary_waits_for_events_other_backends_are_counting_rather_than_leave_them_out()
    {
        var database = _postgres.Cluster.NewDatabase();
        PostgresAddress.TryParse(database, out var address, out _);
        // Opened before the raw SQL, because opening the store creates the tables it writes to.
        using var store = OpenStore(database);
        NpgsqlConnection Connect()
        {
            var c = new NpgsqlConnection(address.ConnectionString);
            c.Open();
            return c;
        }
        long Run(NpgsqlConnection c, NpgsqlTransaction? t, string sql)
        {
            using var command = new NpgsqlCommand(sql, c, t);
            // ExecuteScalar gives null for a statement that returns no row, which converts to 0;
            // the insert below relies on that.
            return Convert.ToInt64(command.ExecuteScalar());
        }
        // Stored by other backends, whose counters have each taken a batch of them and not committed yet.
        await using NpgsqlConnection first = Connect(), second = Connect(), watch = Connect();
        // One statement stores 4099 events and lists each in uncounted, the state of events that
        // are stored but not yet counted.
        Run(watch, null, """
            WITH stored AS (INSERT INTO events (received_utc, type, parameters)
                SELECT '2026-12-01T00:00:00.000Z', 'session_start', '{"type":"session_start"}' FROM generate_series(1, 4099) RETURNING id)
            INSERT INTO uncounted (id) SELECT id FROM stored
            """);
        var (counting, failing) = (first.BeginTransaction(), second.BeginTransaction());
        // A new database: the ids are 1 to 4099.
        Run(first, counting, "SELECT COUNT(*) FROM (SELECT id FROM uncounted WHERE id <= 4096 FOR UPDATE) t");
        Run(second, failing, "SELECT COUNT(*) FROM (SELECT id FROM uncounted WHERE id > 4096 FOR UPDATE) t");

        // Run on another thread, since Summary blocks while the rows are locked and the test must
        // go on to release them.
        var summary = Task.Run(() => store.Summary(new SummaryLimits()));
        async Task BlockedBy(NpgsqlConnection other)
        {
            // Polls until some session waits on the given connection, for about 30 s at most (3000
            // times 10 ms). It also stops when the summary is done, so a summary that does not
            // wait fails at the count instead of using up the time.
            for (var i = 0; i < 3000 && !summary.IsCompleted && Run(watch, null, $"SELECT COUNT(*) FROM pg_stat_activity WHERE {other.ProcessID} = ANY(pg_blocking_pids(pid))") == 0; i++)
                await Task.Delay(10);
        }
        await BlockedBy(first);
        // The first counts its batch and commits; the second gives up, and its events are counted here, once.
        Run(first, counting, """
            WITH taken AS (DELETE FROM uncounted WHERE id <= 4096 RETURNING id)
            INSERT INTO day_stats (day, sessions, registrations) SELECT '2026-12-01', COUNT(*), 0 FROM taken RETURNING sessions
            """);
        // After this commit the summary must go on to wait for the second batch, not answer with
        // 4096.
        counting.Commit();
        await BlockedBy(second);
        // The rollback leaves the 3 rows 4097 to 4099 in uncounted, so the summary has to count
        // them itself: 4096 and 3 make 4099.
        failing.Rollback();
        Assert.Equal(4099, Assert.Single((await summary).Days).Sessions);
        Assert.Equal(4099, Assert.Single(store.Summary(new SummaryLimits()).Days).Sessions);
    }

    /// <summary>
    /// The parse decides the kind: what is not a postgres address is taken as the path of a SQLite
    /// file. The caller owns the store and disposes it.
    /// </summary>
    private static IBackendStore OpenStore(string database) =>
        PostgresAddress.TryParse(database, out var address, out _) ? new PostgresStore(address) : new SqliteStore(database);

    private static IReadOnlyList<StoredEvent> Parsed(DateTime day, params string[] events)
    {
        Assert.True(EventBody.TryParse("[" + string.Join(",", events) + "]", day, out var parsed, out var error), error);
        return parsed;
    }

    [Theory]
    [MemberData(nameof(StoreKinds.All), MemberType = typeof(StoreKinds))]
    public async Task Events_answered_while_their_counting_fails_are_counted_once_at_the_next_start(string kind)
    {
        var folder = Directory.CreateTempSubdirectory("morlisk-count-").FullName;
        var database = kind == "postgres" ? _postgres.Cluster.NewDatabase() : Path.Combine(folder, "backend.db");
        var day = new DateTime(2026, 12, 1, 0, 0, 0, DateTimeKind.Utc);
        using (var store = OpenStore(database))
        {
            await store.AddEventsAsync(Parsed(day, Event("session_start", "u1"), Progression("u1", 1, "won", 0)));
            Assert.Equal(1, Assert.Single(store.Summary(new SummaryLimits()).Days).Sessions);
            // The counters refuse every change, as a crash right after the events' commit would leave them.
            Sql(database, """
                CREATE TRIGGER refuse_insert BEFORE INSERT ON day_stats BEGIN SELECT RAISE(ABORT, 'refused'); END;
                CREATE TRIGGER refuse_update BEFORE UPDATE ON day_stats BEGIN SELECT RAISE(ABORT, 'refused'); END;
                """,
                "CREATE FUNCTION refuse() RETURNS trigger AS $$ BEGIN RAISE EXCEPTION 'refused'; END $$ LANGUAGE plpgsql;"
                + "CREATE TRIGGER refuse BEFORE INSERT OR UPDATE ON day_stats FOR EACH ROW EXECUTE FUNCTION refuse()");
            // Answered all the same: the counters are not part of the answered commit.
            await Task.WhenAll(Enumerable.Range(2, 30).Select(i =>
                store.AddEventsAsync(Parsed(day, Event("session_start", "u" + (i % 3)), Progression("u" + i, 1, i % 2 == 0 ? "won" : "lost", 0)))));
            // The summary has to count what is pending first; as it cannot, it fails rather than
            // give the old total of 1.
            Assert.Throws<StoreUnavailableException>(() => store.Summary(new SummaryLimits()));
            Assert.Equal(62, store.Events().Count);
        }
        // Dropped while no store is open, so the counting of the pending events is left to the
        // next opening.
        Sql(database, "DROP TRIGGER refuse_insert; DROP TRIGGER refuse_update", "DROP TRIGGER refuse ON day_stats");

        using (var reopened = OpenStore(database))
        {
            var summary = reopened.Summary(new SummaryLimits());
            Assert.Equal(31, Assert.Single(summary.Days).Sessions);
            // Players u1 to u31 have one play each. Of 2 to 31 the 15 even ones won, which with u1
            // makes 16, and the 15 odd ones lost.
            Assert.Equal((31L, 16L, 15L, 31L), (summary.Levels[0].Plays, summary.Levels[0].Won, summary.Levels[0].Lost, summary.Levels[0].Players));
            await reopened.AddEventsAsync(Parsed(day, Event("session_start", "u1")));
            Assert.Equal(32, Assert.Single(reopened.Summary(new SummaryLimits()).Days).Sessions);
        }
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void A_database_from_before_the_counters_keeps_its_events_and_logs_and_gets_its_counters_from_them()
    {
        var folder = Directory.CreateTempSubdirectory("morlisk-old-").FullName;
        var path = Path.Combine(folder, "backend.db");
        // Written with plain SQL, since the store would create its present tables; here there is
        // no event id column and no counter table.
        using (var c = new SqliteConnection($"Data Source={path};Pooling=false"))
        {
            c.Open();
            using var command = c.CreateCommand();
            // The first version's tables, as a maker's database holds them.
            command.CommandText = """
                CREATE TABLE events (id INTEGER PRIMARY KEY AUTOINCREMENT, received_utc TEXT NOT NULL, type TEXT NOT NULL, uid TEXT, session_id TEXT,
                    user_status TEXT, reason TEXT, level TEXT, parameters TEXT NOT NULL, body TEXT NOT NULL);
                CREATE TABLE logs (id INTEGER PRIMARY KEY AUTOINCREMENT, received_utc TEXT NOT NULL, project TEXT, type TEXT, uid TEXT, query TEXT NOT NULL,
                    build TEXT, platform TEXT, logtype TEXT, message TEXT NOT NULL, trace TEXT NOT NULL, body TEXT NOT NULL);
                INSERT INTO events (received_utc, type, uid, reason, level, parameters, body) VALUES
                    ('2026-11-02T10:00:00.000Z', 'session_start', 'u1', NULL, NULL, '{"type":"session_start","uid":"u1"}', 'x'),
                    ('2026-11-02T10:01:00.000Z', 'user_progression', 'u1', 'lost', '4',
                     '{"type":"user_progression","uid":"u1","reason/td16":"lost","total_playing_levels_completed/ui32":4}', 'x');
                INSERT INTO logs (received_utc, project, type, query, logtype, message, trace, body) VALUES
                    ('2026-11-02T10:02:00.000Z', 'P', 'Coins', 'v=2', 'Warning', 'Coins', '', 'Coins');
                """;
            command.ExecuteNonQuery();
        }
        // Opening the old file is what brings it up to date; the summary is then read from
        // counters built out of the old rows.
        var backend = Start("sqlite", path);

        Assert.Equal(["user_progression", "session_start"], backend.Server.Store.Events().Select(e => e.Type));
        var summary = backend.Server.Store.Summary(new SummaryLimits());
        Assert.Equal(("2026-11-02", 1L), (Assert.Single(summary.Days).Day, summary.Days[0].Sessions));
        Assert.Equal((4L, 1L, 1L), (Assert.Single(summary.Levels).Level, summary.Levels[0].Lost, summary.Levels[0].Players));
        Assert.Equal(("Coins", 1L), (Assert.Single(summary.Logs).Type, summary.Logs[0].Count));
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void A_database_whose_medians_had_narrow_buckets_only_gets_the_wide_ones_from_them()
    {
        var backend = Start("sqlite");
        var day = new DateTime(2026, 12, 1, 0, 0, 0, DateTimeKind.Utc);
        // Nine values in even steps have their fifth as median: 80 for accuracy from 60 to 100,
        // 180 for speed from 100 to 260, 14 for seconds from 10 to 18.
        Receive(backend, day, Enumerable.Range(0, 9).Select(i => Typing("u" + i, 4, 60 + i * 5, 100 + i * 20, 10 + i, 0)).ToArray());
        var before = Assert.Single(backend.Server.Store.Summary(new SummaryLimits()).Levels);
        var path = backend.Options.DatabasePath;
        // The store must let go of the file before it is changed from outside.
        backend.Server.Store.Dispose();
        // As the previous version left it.
        using (var c = new SqliteConnection($"Data Source={path};Pooling=false"))
        {
            c.Open();
            using var command = c.CreateCommand();
            // Removes the rows with a metric of 10 or more and sets the version back to 2, so that
            // the next opening builds them again from the narrow ones.
            command.CommandText = "DELETE FROM level_hist WHERE metric >= 10; UPDATE schema_version SET version = 2";
            command.ExecuteNonQuery();
        }
        using var reopened = new SqliteStore(path);
        var after = Assert.Single(reopened.Summary(new SummaryLimits()).Levels);
        Assert.Equal((80L, 180L, 14L), (after.MedianAccuracy!.Value, after.MedianLettersPerMinute!.Value, after.MedianSeconds!.Value));
        Assert.Equal(before, after);
    }
}
