/*
 * Checks the backend's HTTP contract by sending raw requests to a live instance and then reading
 * its store and log directly. Each test gets a new instance of the class, whose constructor writes
 * a temporary configuration file and starts a backend on it. Send and Text are the path most tests
 * take: one request, then the status or body. The database upgrade and command line tests go
 * around HTTP and call SqliteStore and BackendOptions themselves.
 */
using System.Net;
using System.Text;
using Morlisk.Backend;

namespace Backend.Tests;

public sealed class BackendProtocolTests : IDisposable
{
    /// <summary>
    /// One client serves all the tests. It doesn't follow redirects, so a redirect would show as
    /// its own status instead of the target's answer.
    /// </summary>
    private static readonly HttpClient Client = new(new SocketsHttpHandler { AllowAutoRedirect = false });

    private readonly string _config = Path.Combine(Path.GetTempPath(), $"morlisk-config-{Guid.NewGuid():N}.json");
    private readonly RunningBackend _backend;

    public BackendProtocolTests()
    {
        // The file must exist before the backend is started on it. The record's data is JSON held
        // as a string inside JSON, which is the form the game reads.
        File.WriteAllText(_config, "{\"data\":{\"levels\":{\"ident\":\"levels\",\"projectIdent\":\"Morlisk\",\"data\":\"{\\\"levels\\\":[]}\"}}}\n");
        _backend = new RunningBackend(_config);
    }

    /// <summary>
    /// The backend goes first, so that it no longer uses the configuration when the file is
    /// deleted.
    /// </summary>
    public void Dispose()
    {
        _backend.Dispose();
        File.Delete(_config);
    }

    /// <summary>
    /// Sends synchronously and returns whatever status comes back without throwing. A null body
    /// sends no content at all; only a broken connection ends in an exception.
    /// </summary>
    private HttpResponseMessage Send(HttpMethod method, string pathAndQuery, string? body = null) =>
        Client.Send(new HttpRequestMessage(method, _backend.Url + pathAndQuery)
        {
            Content = body == null ? null : new StringContent(body, Encoding.UTF8, "text/plain"),
        });

    private static string Text(HttpResponseMessage r) => r.Content.ReadAsStringAsync().GetAwaiter().GetResult();

    [Fact]
    public void The_configuration_is_served_at_both_paths_as_the_file_holds_it_and_an_edit_is_served_at_once()
    {
        var expected = File.ReadAllText(_config);
        Assert.Equal(expected, Text(Send(HttpMethod.Get, "/configapi/get/Morlisk")));
        Assert.Equal(expected, Text(Send(HttpMethod.Get, "/prodconfig/download/?projectIdent=Morlisk")));
        Assert.Equal(HttpStatusCode.NotFound, Send(HttpMethod.Get, "/configapi/get/Other").StatusCode);

        // A record written as an object is served as the record's text, as the game reads it.
        File.WriteAllText(_config, "{\"data\":{\"levels\":{\"ident\":\"levels\",\"data\":{\"levels\":[{\"startEnemiesCount\":1}]}}}}");
        Assert.Equal("{\"data\":{\"levels\":{\"ident\":\"levels\",\"data\":\"{\\u0022levels\\u0022:[{\\u0022startEnemiesCount\\u0022:1}]}\"}}}",
            Text(Send(HttpMethod.Get, "/configapi/get/Morlisk")));

        // The file is cut off mid-object while the backend runs. The request answers 500 and the
        // reason goes to the log.
        File.WriteAllText(_config, "{\"data\":");
        var broken = Send(HttpMethod.Get, "/configapi/get/Morlisk");
        Assert.Equal(HttpStatusCode.InternalServerError, broken.StatusCode);
        Assert.Contains("is not JSON", _backend.Log.ToString());
    }

    [Fact]
    public void An_event_is_stored_with_its_type_uid_session_parameters_and_body_and_answered_with_success()
    {
        // The x value would end an SQL string if it were pasted into a statement; it has to come
        // back as ordinary text.
        var body = "[{\"type\":\"session_start\",\"v\":\"2\",\"session_id/ui64\":3,\"user_status/pd8\":\"online\",\"uid\":\"u-1\",\"x\":\"'); DROP TABLE events;--\"}]";
        var answer = Send(HttpMethod.Post, "/event", body);
        Assert.True(answer.IsSuccessStatusCode);

        var stored = Assert.Single(_backend.Server.Store.Events());
        Assert.Equal(("session_start", "u-1", "3", "online"), (stored.Type, stored.Uid, stored.SessionId, stored.UserStatus));
        // Dropping the first and last character removes the array brackets, so the stored
        // parameters must equal the event object exactly as sent.
        Assert.Equal(body[1..^1], stored.Parameters);
        Assert.True((DateTime.UtcNow - stored.ReceivedUtc).Duration() < TimeSpan.FromMinutes(1));
        // A resent event carries its numbers as text; the session is read the same way.
        Send(HttpMethod.Post, "/event", "[{\"type\":\"session_end\",\"session_id/ui64\":\"7\"}]");
        // Events come newest first, so index 0 is the event just posted.
        Assert.Equal("7", _backend.Server.Store.Events()[0].SessionId);
    }

    [Fact]
    public void An_event_id_is_stored_once_a_repeat_answers_success_and_events_without_ids_are_all_kept()
    {
        const string once = "{\"type\":\"session_end\",\"event_id/s\":\"a1\",\"user_status/pd8\":\"online\"}";
        Assert.Equal(HttpStatusCode.OK, Send(HttpMethod.Post, "/event", "[" + once + "]").StatusCode);
        // Sent again (as a resend, offline), and twice in one body beside a new one.
        Assert.Equal(HttpStatusCode.OK, Send(HttpMethod.Post, "/event", "[" + once.Replace("online", "offline") + "]").StatusCode);
        // The batch holds a1, b2 and a1 again. Since a1 is already stored, only b2 is added, and
        // the repeats don't make the request fail.
        Assert.Equal(HttpStatusCode.OK, Send(HttpMethod.Post, "/event", "[" + once + "," + once.Replace("a1", "b2") + "," + once + "]").StatusCode);
        Send(HttpMethod.Post, "/event", "[{\"type\":\"old\"}]");
        Send(HttpMethod.Post, "/event", "[{\"type\":\"old\"}]");

        var stored = _backend.Server.Store.Events();
        // Newest first: the two events without an id are named by their type, then b2, then a1.
        Assert.Equal(new[] { "old", "old", "b2", "a1" }, stored.Select(e => e.EventId ?? e.Type));
        // The last entry is a1. It still says online, so the repeat marked offline was dropped
        // rather than written over the first.
        Assert.Equal("online", stored[^1].UserStatus);
    }

    [Fact]
    public async Task A_database_made_before_events_had_ids_keeps_its_events_and_gains_the_unique_id()
    {
        var path = Path.Combine(Path.GetTempPath(), $"morlisk-old-{Guid.NewGuid():N}.db");
        try
        {
            // Without pooling, disposing the connection closes the file, so the store below opens
            // a database nobody else holds.
            using (var old = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Pooling=False"))
            {
                old.Open();
                using var create = old.CreateCommand();
                // This table has no column for event ids. The store has to add one on opening and
                // keep the row that is already there.
                create.CommandText = """
                    CREATE TABLE events (id INTEGER PRIMARY KEY AUTOINCREMENT, received_utc TEXT NOT NULL, type TEXT NOT NULL, uid TEXT,
                        session_id TEXT, user_status TEXT, reason TEXT, level TEXT, parameters TEXT NOT NULL, body TEXT NOT NULL);
                    INSERT INTO events (received_utc, type, parameters, body) VALUES ('2026-01-01T00:00:00.000Z', 'kept', '{}', '[{}]');
                    """;
                create.ExecuteNonQuery();
            }
            using var store = new SqliteStore(path);
            var e = new StoredEvent(DateTime.UtcNow, "new", null, null, null, null, null, "{}") { EventId = "x" };
            await store.AddEventsAsync([e]);
            // The same id a second time must add nothing, which leaves one new row beside the kept
            // one.
            await store.AddEventsAsync([e]);
            Assert.Equal(new[] { "new", "kept" }, store.Events().Select(s => s.Type));
        }
        finally
        {
            // SQLite may leave -wal and -shm files beside the database. The store is disposed at
            // the end of the try block, before this runs, and File.Delete ignores files that don't
            // exist.
            foreach (var file in new[] { path, path + "-wal", path + "-shm" }) File.Delete(file);
        }
    }

    /// <summary>
    /// The cases in order: no JSON, an object instead of an array, an empty array, an element that
    /// is no object, a missing type, an empty type, and unpaired surrogates in type and uid. The
    /// last two are valid JSON escapes but not valid Unicode text.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"type\":\"x\"}")]
    [InlineData("[]")]
    [InlineData("[1]")]
    [InlineData("[{\"v\":\"2\"}]")]
    [InlineData("[{\"type\":\"\"}]")]
    [InlineData("[{\"type\":\"\\ud800\"}]")]
    [InlineData("[{\"type\":\"a\",\"uid\":\"\\udc00x\"}]")]
    public void A_malformed_event_body_is_refused_with_400_and_a_log_line_and_nothing_is_stored(string body)
    {
        Assert.Equal(HttpStatusCode.BadRequest, Send(HttpMethod.Post, "/event", body).StatusCode);
        Assert.Empty(_backend.Server.Store.Events());
        Assert.StartsWith("refused an event: ", _backend.Log.ToString());
    }

    [Fact]
    public void A_remote_log_is_stored_with_its_query_header_lines_message_and_trace()
    {
        // Three header lines, two message lines and two trace lines. The split shows in the
        // asserts below: the headers become fields, the message keeps its line break, and the
        // trace starts at the first line beginning with "at".
        var body = "build: 1.2.3\nplatform: LinuxDesktop\nlogtype: Warning\nCoins ran low\nsecond line\nat Game.Shop.Buy()\nat Game.Main()";
        var answer = Send(HttpMethod.Post, "/addlog?v=2&project=Vantormorlisk&type=Coins%20ran%20low&uid=u-1", body);
        Assert.Equal("{\"status\":\"success\"}", Text(answer));

        var log = Assert.Single(_backend.Server.Store.Logs());
        // The type is stored decoded, with spaces, while the query is kept as sent, with %20 and
        // without the question mark.
        Assert.Equal(("Vantormorlisk", "Coins ran low", "u-1", "v=2&project=Vantormorlisk&type=Coins%20ran%20low&uid=u-1"),
            (log.Project, log.Type, log.Uid, log.Query));
        Assert.Equal(("1.2.3", "LinuxDesktop", "Warning"), (log.Build, log.Platform, log.LogType));
        Assert.Equal(("Coins ran low\nsecond line", "at Game.Shop.Buy()\nat Game.Main()"), (log.Message, log.Trace));

        // The same body without v=2 is refused. A missing type alone isn't the cause, since the
        // size test posts without one and succeeds.
        var refused = Send(HttpMethod.Post, "/addlog?project=Vantormorlisk", body);
        Assert.Equal(HttpStatusCode.BadRequest, refused.StatusCode);
        Assert.Contains("\"status\":\"error\"", Text(refused));
    }

    [Fact]
    public void A_body_over_the_remote_logs_limit_is_refused_with_413_and_the_backend_keeps_serving()
    {
        // Each letter is one byte in UTF-8, so this body is exactly at the limit and is accepted.
        // One more letter is refused, and so is the event body, which the brackets put two bytes
        // over.
        var exactly = new string('a', BackendOptions.MaxBodyBytes);
        Assert.True(Send(HttpMethod.Post, "/addlog?v=2&project=P", exactly).IsSuccessStatusCode);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, Send(HttpMethod.Post, "/addlog?v=2&project=P", exactly + "a").StatusCode);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, Send(HttpMethod.Post, "/event", "[" + exactly + "]").StatusCode);
        Assert.Contains("over 2048000 bytes", _backend.Log.ToString());
        // Only the body at the limit was stored.
        Assert.Single(_backend.Server.Store.Logs());
        Assert.True(Send(HttpMethod.Post, "/event", "[{\"type\":\"x\"}]").IsSuccessStatusCode);
    }

    [Fact]
    public void Failing_on_purpose_answers_500_or_drops_the_connection_for_the_services_but_not_the_page()
    {
        // The mode is switched on the running server and applies from the next request.
        _backend.Server.Failure = FailureMode.Status500;
        Assert.Equal(HttpStatusCode.InternalServerError, Send(HttpMethod.Post, "/event", "[{\"type\":\"x\"}]").StatusCode);
        Assert.Equal(HttpStatusCode.InternalServerError, Send(HttpMethod.Get, "/configapi/get/Morlisk").StatusCode);
        Assert.Equal(HttpStatusCode.OK, Send(HttpMethod.Get, "/").StatusCode);

        _backend.Server.Failure = FailureMode.Drop;
        // A dropped connection gives no status, so the client throws. The summary that the page
        // uses still answers and names the mode.
        Assert.Throws<HttpRequestException>(() => Send(HttpMethod.Post, "/addlog?v=2&project=P", "x"));
        Assert.Contains("\"failure\":\"Drop\"", Text(Send(HttpMethod.Get, "/api/summary")));

        _backend.Server.Failure = FailureMode.None;
        Assert.True(Send(HttpMethod.Post, "/event", "[{\"type\":\"x\"}]").IsSuccessStatusCode);
        // One event in the store means that the one answered with 500 was not kept.
        Assert.Single(_backend.Server.Store.Events());
    }

    /// <summary>
    /// Without arguments the result is loopback and port 5180. The case that binds to every
    /// interface carries a token, and an IPv4 address in IPv6 form comes out as plain IPv4.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "127.0.0.1", 5180, FailureMode.None)]
    [InlineData(new[] { "--port", "0", "--fail", "drop" }, "127.0.0.1", 0, FailureMode.Drop)]
    [InlineData(new[] { "--bind", "0.0.0.0", "--token", "a-token-of-16-chars", "--fail", "500" }, "0.0.0.0", 5180, FailureMode.Status500)]
    [InlineData(new[] { "--bind", "::ffff:127.0.0.1" }, "127.0.0.1", 5180, FailureMode.None)]
    public void The_backend_listens_on_loopback_unless_told_otherwise(string[] args, string bind, int port, FailureMode failure)
    {
        Assert.True(BackendOptions.TryParse(args, out var options, out var error, out _), error);
        Assert.Equal((bind, port, failure), (options.Bind, options.Port, options.Failure));
        Assert.StartsWith("http://127.0.0.1:", _backend.Url);
    }

    /// <summary>
    /// Besides unreadable values and an unknown option, the cases cover an option without its
    /// value, a bind to every interface without a token, a token that is too short and a PostgreSQL
    /// address naming no user.
    /// </summary>
    [Theory]
    [InlineData("--port", "x")]
    [InlineData("--bind", "example.com")]
    [InlineData("--fail", "sometimes")]
    [InlineData("--what", "1")]
    [InlineData("--port")]
    [InlineData("--bind", "0.0.0.0")]
    [InlineData("--token", "short")]
    [InlineData("--db", "postgres://127.0.0.1/x")]
    public void A_command_line_it_does_not_understand_is_refused_with_a_reason(params string[] args)
    {
        Assert.False(BackendOptions.TryParse(args, out _, out var error, out _));
        Assert.NotEmpty(error);
    }
}
