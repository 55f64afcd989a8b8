/*
 * Runs the log client end to end against a loopback HTTP server and checks both the request on the
 * wire and the outcome of the task. A test builds a YarrowManager over a YarrowHttpBackend, sends
 * a log, and lets Run pump the world until the task is done. The server replies with whatever
 * _answer holds, and the tests read what arrived from its Requests. A second class checks the
 * shortcut calls against a recorder, without any network.
 */
using System.Text;
using Engine;
using Norrow.Wendry.Network;
using Norrow.Wendry.TesselTasks;
using Norrow.Wendry.Yarrow;
using Wendry.Tests.Network;

namespace Wendry.Tests.RemoteLog;

public sealed class YarrowClientTests : IDisposable
{
    private const string Success = """{"status" : "success"}""";

    /// <summary>
    /// The world is made current while the fields are initialised, before the constructor body
    /// starts the server and before a test creates a connection.
    /// </summary>
    private readonly World _world = new World(new ManualWallClock(new DateTime(2025, 1, 1))).MakeCurrent();
    private string _answer = Success;
    private readonly LoopbackHttpServer _server;

    public YarrowClientTests()
    {
        _world.Log.EchoToStandardError = false;
        // The lambda reads _answer at each request, so a test can change the reply after the
        // server has started. It captures this instance, which a field initialiser may not do, so
        // the server is created here.
        _server = new LoopbackHttpServer(_ => LoopbackHttpServer.Answer.Http(200, "OK", _answer, ("Content-Type", "application/json")));
    }

    public void Dispose()
    {
        _server.Dispose();
        _world.Dispose();
    }

    /// <summary>
    /// The space in the project name makes each request show the escaping, as My%20Proj.
    /// </summary>
    private YarrowConfig Config(int maxLogSize = 1000, bool throwWhenTooLong = false, bool packages = false) =>
        new(_server.Url("/addlog"), "My Proj", maxLogSize, packages, throwWhenTooLong);

    private YarrowManager Manager(YarrowConfig config) => new(config, new YarrowHttpBackend(config, new EngineHttpConnection()));

    /// <summary>
    /// Pumps the world until the task has ended, then returns the same task so the caller can
    /// assert on it.
    /// </summary>
    private ITesselTask Run(ITesselTask task)
    {
        Pump.UntilDone(_world, task);
        return task;
    }

    [Fact]
    public void A_log_is_posted_as_plain_text_with_escaped_project_type_and_uid_and_its_parameters_as_lines()
    {
        // Two keys differ only in case. The later value, "u/2", ends up as the uid in the query,
        // and neither pair is listed in the body. The tab, the NUL and the DEL are removed from
        // the text, while the line break stays.
        var entry = new LogEntry("exc/ep tion", "Body\twith\u0000control\u007F chars\r\nnext line",
            [new("level", "3"), new("UID", "u 1&x"), new("scene", "Menü"), new("uid", "u/2")]);

        var task = Run(Manager(Config()).Send(entry));

        Assert.Equal(TesselTaskStatus.Resolved, task.Status);
        var received = Assert.Single(_server.Requests);
        Assert.StartsWith($"POST /addlog?v=2&project=My%20Proj&type=exc%2Fep%20tion&uid=u%2F2 HTTP/1.1\r\n", received.Head);
        Assert.Equal("text/plain", received.Header("Content-Type"));
        Assert.Equal("level: 3\nscene: Menü\nBodywithcontrol chars\r\nnext line", Encoding.UTF8.GetString(received.Body));
        // The "ü" takes two bytes in UTF-8, so the header has to match the byte count and not the
        // number of characters.
        Assert.Equal(received.Body.Length.ToString(), received.Header("Content-Length"));
        // Sorting makes the check independent of header order; an extra header would still fail
        // it.
        Assert.Equal(["Content-Length", "Content-Type", "Host"], received.Headers.Select(h => h.Name).Order());
    }

    [Fact]
    public void A_log_without_type_or_uid_has_only_the_version_and_project_in_its_query()
    {
        Run(Manager(Config()).Send("just text"));

        Assert.StartsWith("POST /addlog?v=2&project=My%20Proj HTTP/1.1\r\n", Assert.Single(_server.Requests).Head);
    }

    /// <summary>
    /// "aaaaa€" is 5 + 3 = 8 bytes. It fits a limit of 8 whole, but at 7 the sign would be split,
    /// so 5 bytes are sent. Eight plain letters at 7 lose just the last one.
    /// </summary>
    [Theory]
    [InlineData("aaaaa€", 8, "aaaaa€")]
    [InlineData("aaaaa€", 7, "aaaaa")]
    [InlineData("aaaaaaaa", 7, "aaaaaaa")]
    public void A_body_over_the_byte_limit_is_cut_before_a_character_that_would_straddle_it(string body, int limit, string sent)
    {
        var task = Run(Manager(Config(limit)).Send(body));

        Assert.Equal(TesselTaskStatus.Resolved, task.Status);
        Assert.Equal(Encoding.UTF8.GetBytes(sent), Assert.Single(_server.Requests).Body);
    }

    [Fact]
    public void A_body_over_the_limit_fails_without_sending_when_asked_to_and_one_at_the_limit_is_sent_whole()
    {
        // This task is not pumped: nine bytes against a limit of 8 must already have failed when
        // Send returns. The single request checked at the end comes from the second send.
        var failed = Manager(Config(8, throwWhenTooLong: true)).Send("aaaaaaaaa");
        var whole = Run(Manager(Config(8, throwWhenTooLong: true)).Send("aaaaa€"));

        Assert.Equal("Log message exceeds maximum length of 8 bytes", Assert.IsType<LogTooLongException>(failed.Error).Message);
        Assert.Equal(TesselTaskStatus.Resolved, whole.Status);
        Assert.Equal(Encoding.UTF8.GetBytes("aaaaa€"), Assert.Single(_server.Requests).Body);
    }

    /// <summary>
    /// A null type and message mean the task has no error. An error answer without a message gives
    /// an empty one, and an answer that is not JSON counts as an empty status, so nothing follows
    /// the colon.
    /// </summary>
    [Theory]
    [InlineData("""{"status":"success","message":"x"}""", null, null)]
    [InlineData("""{"status":"error","message":"project unknown"}""", typeof(YarrowSendException), "project unknown")]
    [InlineData("""{"status":"error"}""", typeof(YarrowSendException), "")]
    [InlineData("""{"status":"busy"}""", typeof(UnexpectedServerStatusException), "Got unexpected status from server: busy")]
    [InlineData("<html>garbage</html>", typeof(UnexpectedServerStatusException), "Got unexpected status from server: ")]
    public void The_answer_status_decides_the_outcome(string answer, Type? errorType, string? message)
    {
        _answer = answer;

        var task = Run(Manager(Config()).Send("x"));

        Assert.Equal(errorType, task.Error?.GetType());
        Assert.Equal(message, task.Error?.Message);
    }

    [Fact]
    public void An_unreachable_service_fails_with_an_empty_status_and_the_silent_decorator_resolves_anyway()
    {
        var config = new YarrowConfig($"http://127.0.0.1:{LoopbackHttpServer.ClosedPort()}/addlog", "p", 100, false, false);
        var manager = new YarrowManager(config, new YarrowHttpBackend(config, new EngineHttpConnection()));

        // A failed connection surfaces as the same exception text as an empty status, not as a
        // separate network error.
        var loud = Run(manager.Send("x"));
        var silent = Run(new YarrowManagerSilentDecorator(manager).Send(new LogEntry("x")));
        // Not pumped either: an entry with an empty body must come back from the decorator already
        // resolved.
        var silentArgument = new YarrowManagerSilentDecorator(manager).Send(new LogEntry(""));

        Assert.Equal("Got unexpected status from server: ", loud.Error!.Message);
        Assert.Equal(TesselTaskStatus.Resolved, silent.Status);
        Assert.Equal(TesselTaskStatus.Resolved, silentArgument.Status);
    }

    [Fact]
    public void A_service_that_never_answers_fails_the_send_once_the_connection_time_out_passes()
    {
        using var silentServer = new LoopbackHttpServer(_ => LoopbackHttpServer.Answer.Never);
        var config = new YarrowConfig(silentServer.Url("/addlog"), "p", 100, false, false);
        // The time-out is one second, while the pump below is given fifteen, so the send has ample
        // room to end by itself.
        var connection = new EngineHttpConnection(new HttpSettings(TimeSpan.FromSeconds(1)));
        var manager = new YarrowManagerSilentDecorator(new YarrowManager(config, new YarrowHttpBackend(config, connection)));

        var task = manager.Send(new LogEntry("x"));
        Pump.UntilDone(_world, task, TimeSpan.FromSeconds(15));

        // The decorator resolves on failure too, so this shows that the send ended, not that the
        // log arrived. The count below shows that the connection no longer holds the request.
        Assert.Equal(TesselTaskStatus.Resolved, task.Status);
        Assert.Equal(0, connection.ExecutingCount);
    }

    [Fact]
    public void Package_versions_are_added_before_the_body_when_asked_for()
    {
        // Registered in this test's world under the name the manager looks up; the text then goes
        // between the parameter lines and the body.
        _world.Resources.RegisterText(YarrowManager.PackagesResourceName, "pkg 1.0");

        Run(Manager(Config(packages: true)).Send(new LogEntry("body", [new("k", "v")])));

        Assert.Equal("k: v\npkg 1.0\nbody", Encoding.UTF8.GetString(Assert.Single(_server.Requests).Body));
    }

    [Fact]
    public void The_backend_refuses_a_missing_project_or_body_at_once()
    {
        var backend = new YarrowHttpBackend(Config(), new EngineHttpConnection());

        // Bad arguments are thrown from the call itself and do not come back as a rejected task,
        // so a caller needs no pump to see them.
        var project = Assert.Throws<ArgumentException>(() => backend.Send("", "body", null, null));
        var body = Assert.Throws<ArgumentException>(() => backend.Send("p", null!, null, null));

        // The "(Parameter 'project')" ending is added to the message by .NET's ArgumentException;
        // the body check below avoids it with StartsWith.
        Assert.Equal(("project", "Project name cannot be null or empty (Parameter 'project')"), (project.ParamName, project.Message));
        Assert.Equal("logBody", body.ParamName);
        Assert.StartsWith("Log body cannot be null or empty", body.Message);
        Assert.Equal("httpManager", Assert.Throws<ArgumentNullException>(() => new YarrowHttpBackend(Config(), null!)).ParamName);
        Assert.Equal("backend", Assert.Throws<ArgumentNullException>(() => new YarrowManager(Config(), null!)).ParamName);
        Assert.Equal("yarrow", Assert.Throws<ArgumentNullException>(() => new YarrowManagerSilentDecorator(null!)).ParamName);
    }
}

public class YarrowShortcutTests
{
    /// <summary>
    /// Keeps each entry and reports success at once, so a test sees exactly what a shortcut built.
    /// </summary>
    private sealed class Recorder : IYarrowManager
    {
        public List<LogEntry> Entries { get; } = [];

        public ITesselTask Send(LogEntry entry)
        {
            Entries.Add(entry);
            return TesselTasksUtilitys.CompletedTask;
        }
    }

    [Fact]
    public void Shortcuts_build_entries_with_the_right_type_body_and_parameters()
    {
        var yarrow = new Recorder();
        Exception thrown;
        // An exception gets its stack trace when it is thrown, so it is thrown and caught here.
        // The crash case below uses one that was not thrown, to reach the "StackTrace is null"
        // text.
        try
        {
            throw new InvalidOperationException("bad");
        }
        catch (InvalidOperationException caught)
        {
            thrown = caught;
        }

        yarrow.Send("log");
        yarrow.Send("type", "log", new Dictionary<string, string> { ["a"] = "1" });
        yarrow.SendException(thrown, [new("b", "2")]);
        yarrow.SendCrash(new ArgumentException("never thrown"));

        var e = yarrow.Entries;
        Assert.Equal((null, "log", 0), (e[0].Type, e[0].Body, e[0].ParametersCount));
        Assert.Equal(("type", "a"), (e[1].Type, e[1][0].Key));
        Assert.Equal("exception", e[2].Type);
        Assert.Equal("InvalidOperationException: bad \n" + thrown.StackTrace, e[2].Body);
        // The key was given as "b"; the lookup ignores case.
        Assert.Equal("2", e[2]["B"]);
        Assert.Equal(("crash", "ArgumentException: never thrown \nStackTrace is null"), (e[3].Type, e[3].Body));
    }
}
