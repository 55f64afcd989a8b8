/*
 * Runs RemoteConfigsService.UpdateConfigs against a real HTTP server on the local machine. The
 * constructor starts the service from a built-in copy and then points it at the server, whose
 * handler reads _answer at each request, so a test sets _answer before it calls UpdateConfigs.
 * Complete drains the world's queue until the returned task has settled. Only then can a test look
 * at the task, the records, the log and the saved copy.
 */
using Engine;
using Norrow.Wendry.Network;
using Norrow.Wendry.TesselTasks;

public sealed class UpdateConfigsTests : IDisposable
{
    private const string Saved = RemoteConfigsService.CONFIG_FROM_PREFS_KEY;
    private const string Path = "/configapi/get/Morlisk";

    private readonly ConfigWorld _world = new();
    private LoopbackHttpServer.Answer _answer = Ok("");
    private readonly LoopbackHttpServer _server;
    private readonly RemoteConfigsService _configs;

    public UpdateConfigsTests()
    {
        // The lambda reads the field when a request arrives, so an answer assigned later counts.
        // Other paths get a 404, which the probe for the expected error text relies on.
        _server = new LoopbackHttpServer(r => r.Target == Path ? _answer : LoopbackHttpServer.Answer.Http(404, "Not Found", ""));
        // Selects the development endpoint, whose path is the one the server knows; a release
        // build asks another path over https.
        _world.World.App.IsDevelopmentBuild = true;
        // Levels alone are built in, so chests or enemy records seen later must have come from the
        // server.
        _world.UseBuiltInConfig(ConfigAnswers.Answer(("levels", ConfigAnswers.Levels)));
        _configs = _world.StartConfigs();
        _configs.ServerAddresses = ServiceAddresses.All(_server.Host);
    }

    private static LoopbackHttpServer.Answer Ok(string body) => LoopbackHttpServer.Answer.Http(200, "OK", body);

    public void Dispose()
    {
        _server.Dispose();
        _world.Dispose();
    }

    /// <summary>Drains the posting queue until the task is done or the exchange has taken too long.</summary>
    private ITesselTask Complete(ITesselTask task)
    {
        // Longer than the service's own limit of ten seconds, so a refresh that times out is seen
        // as rejected and not as stuck.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (task.Status == TesselTaskStatus.Pending && DateTime.UtcNow < deadline)
        {
            // Waits at most 100 ms for posted work and then goes round again, so the status and
            // the deadline are checked even if nothing is posted.
            SpinWait.SpinUntil(() => _world.World.Queue.PendingCount > 0, TimeSpan.FromMilliseconds(100));
            _world.World.Queue.Drain();
        }
        // A task still pending here ran into the deadline; failing at once keeps that apart from a
        // refresh that was rejected.
        Assert.NotEqual(TesselTaskStatus.Pending, task.Status);
        return task;
    }

    [Fact]
    public void A_good_answer_replaces_the_records_and_is_saved_exactly_as_received_for_the_next_start()
    {
        // Blanks, key order and an unknown record are kept as the server sent them.
        var body = "{ \"data\" : {\"b\":{\"ident\":\"chests\",\"projectIdent\":\"Morlisk\",\"data\":\"{\\\"MinCoins\\\":42}\"},"
                   + "\"a\":{\"ident\":\"unknown\",\"data\":\"x\"}} }\n";
        _answer = Ok(body);

        var task = Complete(_configs.UpdateConfigs());

        Assert.Equal(TesselTaskStatus.Resolved, task.Status);
        Assert.Equal(["GET " + Path], _server.Requests.Select(r => r.Method + " " + r.Target));
        Assert.Equal(42, _configs.ChestsConfig!.MinCoins);
        // Compares the full text, blanks and final newline included, so saving a re-serialised
        // answer would fail.
        Assert.Equal(body, _world.Prefs.GetString(Saved));
        Assert.Contains(_world.Messages, m => m is { Kind: LogKind.Message } && m.Text == "Recieved configs:" + body);

        var next = _world.StartConfigs(applicationUpdated: false);
        Assert.Equal(42, next.ChestsConfig!.MinCoins);
        // The saved answer has no levels, so this one level was filled in from the built-in copy.
        Assert.Equal(1, next.LevelsConfig!.levels!.Count);
        // An update discards the saved answer, and the built-in copy has no chests, so the record
        // is empty again.
        Assert.Null(_world.StartConfigs(applicationUpdated: true).ChestsConfig);
    }

    [Fact]
    public void An_error_status_fails_with_the_request_error_and_keeps_the_saved_copy()
    {
        // Only a marker to show whether the saved text is overwritten. It is set after the
        // constructor's start, so that start did not read it.
        _world.Prefs.SetString(Saved, "earlier answer");
        // The same kind of answer fetched directly gives the request's own error text.
        var probe = new TesselTaskCompletionSource();
        // The handler answers this path with a 404 and no body, while the refresh below gets a 404
        // with one; equal messages show that the body does not enter the text.
        var request = _world.World.Http.CreateRequest("GET", "http://" + _server.Host + "/missing");
        request.Completed += r => probe.SetError(new HttpRequestException(r.Error));
        request.Send();
        var expected = Complete(probe.Task).Error!.Message;
        Assert.Contains("404", expected);

        _answer = LoopbackHttpServer.Answer.Http(404, "Not Found", "{\"error\":1}");
        var task = Complete(_configs.UpdateConfigs());

        Assert.Equal(TesselTaskStatus.Rejected, task.Status);
        Assert.Equal(expected, task.Error!.Message);
        Assert.Equal("Update configs failed reason:" + expected, Assert.Single(_world.Warnings));
        Assert.Equal("earlier answer", _world.Prefs.GetString(Saved));
        Assert.NotNull(_configs.LevelsConfig);
    }

    [Fact]
    public void No_answer_at_all_fails_with_the_transport_error()
    {
        // Nothing listens at the address any more. The server is disposed again after the test, so
        // its Dispose must allow a second call.
        _server.Dispose();
        var task = Complete(_configs.UpdateConfigs());
        Assert.Equal(TesselTaskStatus.Rejected, task.Status);
        // The wording depends on the platform, so only its presence is checked here.
        Assert.False(string.IsNullOrEmpty(task.Error!.Message));
        Assert.Equal("Update configs failed reason:" + task.Error.Message, Assert.Single(_world.Warnings));
        Assert.False(_world.Prefs.HasKey(Saved));
    }

    [Fact]
    public void A_bad_levels_document_fails_after_the_entries_before_it_and_saves_nothing()
    {
        // The broken levels stand between two good records: enemy is applied, levels keep the
        // built-in object's values and chests are not reached.
        var body = ConfigAnswers.Answer(("enemy", ConfigAnswers.Enemy), ("levels", "{\"levels\":[{]}"), ("chests", ConfigAnswers.Chests));
        _answer = Ok(body);
        // Taken from a separate service reading the same body, so the test does not fix the JSON
        // library's wording.
        var parseError = Record.Exception(() => new RemoteConfigsService().ParceConfigCollection(body))!.Message;

        var task = Complete(_configs.UpdateConfigs());

        Assert.Equal(TesselTaskStatus.Rejected, task.Status);
        var text = "Confog parcing fron request failed error:" + parseError;
        Assert.Equal(text, task.Error!.Message);
        Assert.Equal(text, Assert.Single(_world.Errors));
        Assert.Equal(2f, _configs.EnemyConfig!.runnerSpeed);
        Assert.Equal(1, _configs.LevelsConfig!.levels![0].startEnemiesCount);
        Assert.Null(_configs.ChestsConfig);
        // Saving waits for a complete read, so a half-applied answer does not reach the next
        // start.
        Assert.False(_world.Prefs.HasKey(Saved));
    }

    [Fact]
    public void An_unplayable_answer_is_neither_applied_nor_saved_and_the_error_names_what_failed()
    {
        _world.Prefs.SetString(Saved, "earlier answer");
        var levels = _configs.LevelsConfig;
        // This answer is readable JSON but fails the check for playable content. Unlike a read
        // error, which leaves earlier entries applied, it must change nothing: levels stay the
        // same object and the names stay empty.
        _answer = Ok(BrokenStores.Configs(BuiltInConfig.Text()).First(c => c.Name == "zombie type 99").Answer);

        var task = Complete(_configs.UpdateConfigs());

        Assert.Equal(TesselTaskStatus.Rejected, task.Status);
        Assert.Contains("zombie type 99 is not a known type", task.Error!.Message);
        Assert.Same(levels, _configs.LevelsConfig);
        Assert.Null(_configs.EnemiesNameConfigs);
        Assert.Equal("earlier answer", _world.Prefs.GetString(Saved));
    }

    /// <summary>
    /// The names must match the arms of the switch in the test below; one without an arm of its own
    /// runs as the redirect.
    /// </summary>
    public static TheoryData<string> HostileServers => new() { "drip", "never-ending chunked body", "100 MB", "redirect to another host" };

    [Theory]
    [MemberData(nameof(HostileServers))]
    public void A_hostile_server_fails_the_refresh_in_bounded_time_and_changes_nothing(string server)
    {
        // Serves a good answer from a second loopback address, so a followed redirect would show
        // up as a success and as a recorded request.
        using var other = new LoopbackHttpServer(_ => Ok(BuiltInConfig.Text()), System.Net.IPAddress.Parse("127.0.0.2"));
        _answer = server switch
        {
            "drip" => LoopbackHttpServer.Answer.Drip(100_000, TimeSpan.FromMilliseconds(20)),
            "never-ending chunked body" => LoopbackHttpServer.Answer.EndlessChunks(),
            "100 MB" => LoopbackHttpServer.Answer.Huge(100L * 1024 * 1024, announce: false),
            _ => LoopbackHttpServer.Answer.Http(302, "Found", "", ("Location", other.Url(Path))),
        };
        _world.Prefs.SetString(Saved, "earlier answer");
        var levels = _configs.LevelsConfig;
        // The drip would take the whole ten seconds; the same limit, shorter.
        _configs.RefreshTimeoutSeconds = 1;

        var task = Complete(_configs.UpdateConfigs());

        Assert.Equal(TesselTaskStatus.Rejected, task.Status);
        Assert.Equal("Update configs failed reason:" + task.Error!.Message, Assert.Single(_world.Warnings));
        // A rejected refresh must leave both the records in use and the saved text as they were.
        Assert.Same(levels, _configs.LevelsConfig);
        Assert.Equal("earlier answer", _world.Prefs.GetString(Saved));
        Assert.Empty(other.Requests);
    }

    [Fact]
    public void The_refresh_has_ten_seconds_in_all_and_a_received_body_is_logged_as_its_length_and_beginning()
    {
        Assert.Equal(10, _configs.RefreshTimeoutSeconds);
        // The added note makes the body longer than LoggedTextLength, so the log takes the
        // shortened form; the short body in the first test is logged whole.
        var body = BrokenStores.Edit(BuiltInConfig.Text(), "main", d => d["note"] = new string('n', 100_000));
        _answer = Ok(body);

        Assert.Equal(TesselTaskStatus.Resolved, Complete(_configs.UpdateConfigs()).Status);

        var logged = Assert.Single(_world.Messages, m => m.Text.StartsWith("Recieved configs:", StringComparison.Ordinal)).Text;
        Assert.Equal("Recieved configs:(" + body.Length + " characters) " + body[..RemoteConfigsService.LoggedTextLength] + "...", logged);
        // The shortening concerns the log only: the saved text is the complete body.
        Assert.Equal(body, _world.Prefs.GetString(Saved));
    }

    [Fact]
    public void A_release_build_asks_the_production_endpoint_over_https()
    {
        _world.World.App.IsDevelopmentBuild = false;
        // With returns the changed addresses, so the result has to be assigned back. No request is
        // sent; the test reads only the URL the service would ask.
        _configs.ServerAddresses = _configs.ServerAddresses.With(ServiceKind.Configuration, production: true, "configs.example.com:8443");
        Assert.Equal("https://configs.example.com:8443/prodconfig/download/?projectIdent=Morlisk", _configs.ServerUrl);
    }
}
