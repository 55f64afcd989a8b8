/*
 * Sends analytics events over real HTTP to a loopback server and checks both the bytes that arrive
 * and the error left on the returned task. Build wires an AnalyticsManager to a
 * TesselAnalyticsBackend over an EngineHttpConnection, and Run pumps the shared world until the
 * task settles. xUnit creates the class anew for each test case, so world, server and answer are
 * not shared between tests. A test that wants another answer sets _answer before sending. Tests
 * that skip Run rely on the task being settled by the time they inspect it.
 */
using System.Text;
using Engine;
using Norrow.Wendry.Analytics;
using Norrow.Wendry.Network;
using Norrow.Wendry.TesselTasks;
using Wendry.Tests.Network;

namespace Wendry.Tests.Analytics;

public sealed class AnalyticsSendingTests : IDisposable
{
    private readonly World _world = new World(new ManualWallClock(new DateTime(2025, 1, 1))).MakeCurrent();
    private LoopbackHttpServer.Answer _answer = LoopbackHttpServer.Answer.Http(200, "OK", "ignored");
    private readonly LoopbackHttpServer _server;

    public AnalyticsSendingTests()
    {
        _world.Log.EchoToStandardError = false;
        // The lambda reads the field at request time, so a test may replace _answer after the
        // server has started.
        _server = new LoopbackHttpServer(_ => _answer);
    }

    public void Dispose()
    {
        // Torn down in the reverse order of construction: the server goes first, then the world it
        // was created under.
        _server.Dispose();
        _world.Dispose();
    }

    /// <summary>
    /// A null url means the loopback server's own /event address; zeroIsSuccess decides whether an
    /// exchange ending with status 0 counts as delivered.
    /// </summary>
    private AnalyticsConfig Config(string? url = null, bool zeroIsSuccess = false) =>
        new(url ?? _server.Url("/event"), "Vantormorlisk", "Desktop", "1.0", zeroIsSuccess);

    /// <summary>
    /// Manager and backend get the same config. The backend is returned as well so that a test can
    /// call it directly and see its errors before the manager wraps them.
    /// </summary>
    private (AnalyticsManager Manager, TesselAnalyticsBackend Backend) Build(AnalyticsConfig config)
    {
        var backend = new TesselAnalyticsBackend(config, new EngineHttpConnection());
        return (new AnalyticsManager(config, backend), backend);
    }

    /// <summary>
    /// Hands back the task it was given, so calls can be nested in an assertion. A rejection stays
    /// on task.Error for the test to read.
    /// </summary>
    private ITesselTask Run(ITesselTask task)
    {
        Pump.UntilDone(_world, task);
        return task;
    }

    [Fact]
    public void An_event_is_posted_as_a_compact_json_array_of_one_object_in_parameter_order()
    {
        var (manager, _) = Build(Config());
        // The callback runs during SendEvent and its uid ends up last in the body, after project,
        // version and env. The quote inside the value makes the test cover JSON escaping.
        manager.CommonEventParameters.Add(e => ((ValidatedAnalyticsEvent)e).SetUid("u\"1"));
        var evt = new ValidatedAnalyticsEvent("session_start");
        // The wire name is the parameter name, a slash and the type postfix: "n" with ui8 is sent
        // as "n/ui8", and the long array below as "ids/arri64".
        evt.AddIntParameter("n", 5, IntPostfixTypeLimit.ui8, false);
        // 9007199254740993 is 2^53 + 1, which a double cannot represent, so a detour through
        // floating point would change the digits in the body.
        evt.AddLongArray("ids", [1L, 9007199254740993L], LongPostfixTypeLimit.i64, false);
        evt.AddStringArray("names", ["a", "ü"], StringArrayPostfixTypeLimit.arrpd8, false);
        // Money travels as a string padded to the chosen precision: 2.5 with two decimals becomes
        // "2.50" under "price/m2".
        evt.AddMoneyParameter("price", 2.5m, AnalyticsConstants.MoneyPrecisions.CountSymbolsAfterDot_2, false);

        var task = Run(manager.SendEvent(evt));

        Assert.Equal(TesselTaskStatus.Resolved, task.Status);
        var received = Assert.Single(_server.Requests);
        Assert.StartsWith("POST /event HTTP/1.1\r\n", received.Head);
        Assert.Equal("text/plain; charset=utf-8", received.Header("Content-Type"));
        // Compared as one exact string, so member order and the absence of whitespace are part of
        // the contract. The "ü" is expected as raw UTF-8, and the backslash is literal because
        // this is a raw string.
        Assert.Equal(
            """[{"type":"session_start","v":"2","n/ui8":5,"ids/arri64":[1,9007199254740993],"names/arrpd8":["a","ü"],"price/m2":"2.50","project":"Vantormorlisk","version/pd16":"1.0","env/pd32":"Desktop","uid":"u\"1"}]""",
            Encoding.UTF8.GetString(received.Body));
        // Names are sorted before comparing, so wire order is irrelevant, but an additional header
        // fails the test.
        Assert.Equal(["Content-Length", "Content-Type", "Host"], received.Headers.Select(h => h.Name).Order());
    }

    [Fact]
    public void An_event_without_parameters_carries_type_version_and_the_required_members()
    {
        var (manager, _) = Build(Config());

        Run(manager.SendEvent(new ValidatedAnalyticsEvent("reg")));

        Assert.Equal("""[{"type":"reg","v":"2","project":"Vantormorlisk","version/pd16":"1.0","env/pd32":"Desktop"}]""",
            Encoding.UTF8.GetString(Assert.Single(_server.Requests).Body));
    }

    [Fact]
    public void An_error_status_rejects_the_backend_with_the_status_and_body_and_the_manager_wraps_it()
    {
        _answer = LoopbackHttpServer.Answer.Http(500, "Internal Server Error", "oops");
        var (manager, backend) = Build(Config());

        var direct = Run(backend.RegisterEvent(new RawAnalitycsEvent("e")));
        // The same 500 answer takes the longer route here: the manager puts its own sentence in
        // front of the backend's message and keeps the backend's exception as InnerException.
        var wrapped = Run(manager.SendEvent(new ValidatedAnalyticsEvent("e")));

        Assert.Equal("Status: InternalServerError oops", Assert.IsType<UnexpectedServerResponseException>(direct.Error).Message);
        var error = Assert.IsType<AnalyticsFailedToSendEventException>(wrapped.Error);
        Assert.Equal("Analytics backend failed to send event! Status: InternalServerError oops", error.Message);
        Assert.IsType<UnexpectedServerResponseException>(error.InnerException);
    }

    [Theory]
    [InlineData(false, "Status: 0 ")]
    [InlineData(true, null)]
    public void An_unreachable_service_counts_as_delivered_only_when_status_zero_is_success(bool zeroIsSuccess, string? message)
    {
        // Nothing listens on this port, so no HTTP status is received and the backend works with
        // 0. The expected "Status: 0 " ends in a space because the body that would follow is
        // empty; a null message means the task has no error.
        var config = Config($"http://127.0.0.1:{LoopbackHttpServer.ClosedPort()}/event", zeroIsSuccess);

        var task = Run(new TesselAnalyticsBackend(config, new EngineHttpConnection()).RegisterEvent(new RawAnalitycsEvent("e")));

        Assert.Equal(message, task.Error?.Message);
    }

    [Fact]
    public void A_garbled_answer_is_a_failed_send_not_a_crash()
    {
        // Bytes that are not HTTP lead to status 0 just like a refused connection. Only the start
        // of the message is compared, leaving the text after the status open.
        _answer = LoopbackHttpServer.Answer.Raw("\u0001\u0002 nonsense\r\n\r\n");
        var (manager, _) = Build(Config());

        var task = Run(manager.SendEvent(new ValidatedAnalyticsEvent("e")));

        Assert.StartsWith("Analytics backend failed to send event! Status: 0 ", task.Error!.Message);
    }

    [Fact]
    public void A_common_parameter_callback_that_throws_rejects_with_its_own_error_and_nothing_is_sent()
    {
        var (manager, _) = Build(Config());
        var boom = new InvalidOperationException("common failed");
        manager.CommonEventParameters.Add(_ => throw boom);

        // No pumping is needed: the task is already rejected when SendEvent returns, and it
        // carries the very exception the callback threw, unwrapped.
        var task = manager.SendEvent(new ValidatedAnalyticsEvent("e"));

        Assert.Same(boom, task.Error);
        Assert.Empty(_server.Requests);
    }

    [Fact]
    public void Sending_an_event_twice_fails_on_the_duplicate_project_without_wrapping()
    {
        var (manager, _) = Build(Config());
        var evt = new ValidatedAnalyticsEvent("e");
        Run(manager.SendEvent(evt));

        // The first send added the project member to the event object itself, so a second send of
        // the same instance meets an existing parameter and is rejected before any request. Build
        // a new event for each send.
        var second = manager.SendEvent(evt);

        Assert.IsType<AnalyticsEventParameterAlreadyExistsException>(second.Error);
        Assert.Single(_server.Requests);
    }

    [Fact]
    public void Two_parameters_with_the_same_wire_name_fail_the_registration_before_sending()
    {
        var (manager, _) = Build(Config());
        var evt = new RawAnalitycsEvent("e");
        evt.AddEventParameter("x", "a", "/s", false);
        // "x" plus "/s" and "x/s" plus "" both give "x/s". Both calls are accepted because the
        // bare names differ; the clash appears when the backend is asked to register the event,
        // hence the wrapped error.
        evt.AddEventParameter("x/s", "b", "", false);

        var task = manager.SendEvent(evt);

        Assert.IsAssignableFrom<ArgumentException>(task.Error!.InnerException);
        Assert.IsType<AnalyticsFailedToSendEventException>(task.Error);
        Assert.Empty(_server.Requests);
    }

    [Fact]
    public void A_cancelled_exchange_is_wrapped_like_any_backend_failure()
    {
        _answer = LoopbackHttpServer.Answer.Never;
        // Created here instead of through Build because the test needs the connection to cancel
        // the exchange. The server withholds its answer, so cancellation is what ends the task,
        // with no pumping in between.
        var connection = new EngineHttpConnection();
        var config = Config();
        var manager = new AnalyticsManager(config, new TesselAnalyticsBackend(config, connection));

        var task = manager.SendEvent(new ValidatedAnalyticsEvent("e"));
        connection.CancelAllRequests();

        Assert.IsType<TaskCanceledException>(Assert.IsType<AnalyticsFailedToSendEventException>(task.Error).InnerException);
    }

    [Fact]
    public void The_debug_backend_logs_the_event_text_and_resolves_at_once()
    {
        var logged = new List<string>();
        _world.Log.MessageLogged += (text, _, _) => logged.Add(text);
        var evt = new RawAnalitycsEvent("dbg");

        var task = new DebugLogAnalyticsBackend().RegisterEvent(evt);

        Assert.Equal(TesselTaskStatus.Resolved, task.Status);
        Assert.Equal([evt.ToString()], logged);
    }

    [Fact]
    public void Configuration_and_arguments_are_checked()
    {
        // The endpoint is empty too, yet the project is reported, so project is checked first. An
        // exact match also shows that no parameter name is appended to this message, unlike the
        // endpoint error below.
        Assert.Equal("project can not be null or empty!", Assert.Throws<ArgumentException>(() => new AnalyticsConfig("", "", "e", "1", false)).Message);
        var endpoint = Assert.Throws<ArgumentException>(() => new AnalyticsConfig("", "p", "e", "1", false));
        Assert.Equal("endpointUrl", endpoint.ParamName);
        Assert.StartsWith("endpointUrl can not be null or empty!", endpoint.Message);
        var (manager, backend) = Build(Config());
        Assert.Equal("analyticsEvent", Assert.Throws<ArgumentNullException>(() => manager.SendEvent(null!)).ParamName);
        // The whole sentence is what ParamName holds here.
        Assert.Equal("iEvent can not be null!", Assert.Throws<ArgumentNullException>(() => backend.RegisterEvent(null!)).ParamName);
        Assert.Equal("config", Assert.Throws<ArgumentNullException>(() => new AnalyticsManager(null!, backend)).ParamName);
        Assert.Equal("backend", Assert.Throws<ArgumentNullException>(() => new AnalyticsManager(Config(), null!)).ParamName);
        Assert.Equal("httpManager", Assert.Throws<ArgumentNullException>(() => new TesselAnalyticsBackend(Config(), null!)).ParamName);
    }

    [Theory]
    [InlineData(RuntimePlatformKind.MacDesktop, "Desktop")]
    [InlineData(RuntimePlatformKind.WindowsDesktop, "Desktop")]
    [InlineData(RuntimePlatformKind.Headless, "Unknown")]
    public void A_missing_environment_and_version_come_from_the_application(RuntimePlatformKind platform, string environment)
    {
        _world.App.Platform = platform;

        var config = new AnalyticsConfig("http://h/event", "p", null, null, false);
        // Only null falls back to the application's values; an empty string is kept as given.
        var empty = new AnalyticsConfig("http://h/event", "p", "", "", false);

        Assert.Equal(environment, config.Environment);
        Assert.Equal(_world.App.Version, config.BuildVersion);
        Assert.Equal(("", ""), (empty.Environment, empty.BuildVersion));
    }
}
