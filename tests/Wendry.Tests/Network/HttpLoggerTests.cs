/*
 * Checks the text of the log lines written for HTTP requests and responses, first by calling
 * HttpLogger directly and then through EngineHttpConnectionWithLogging, which wraps another
 * connection. Records land in a memory handler, and the tests read them back through Lines, which
 * also checks tag and level. Two decorator tests complete their requests by hand through
 * FakeConnection, with no network involved; the last test runs a loopback server and pumps a World
 * until the answer has arrived.
 */
using System.Net;
using System.Text;
using Engine;
using Norrow.Wendry.Logging;
using Norrow.Wendry.Network;
using Norrow.Wendry.TesselTasks;
using Wendry.Tests.Logging;

namespace Wendry.Tests.Network;

[Collection(LogManagerCollection.Name)]
public sealed class HttpLoggerTests : LogManagerTestBase
{
    /// <summary>
    /// Nothing is sent to this address: it fills request messages that stay in memory and comes
    /// back as the start of the expected lines.
    /// </summary>
    private const string U = "http://127.0.0.1:1/api?x=1";

    private readonly MemoryLogHandler _log = new(1 << 20);

    public HttpLoggerTests() => Manager.RegisterLogHandler(_log);

    /// <summary>
    /// Reading this property is itself a check: a record with another tag or level fails the test
    /// even if its message is right.
    /// </summary>
    private string[] Lines => _log.LogRecords.Select(r =>
    {
        Assert.Equal(HttpLogger.LOG_TAG, r.Tag);
        Assert.Equal(LogLevel.Info, r.Level);
        return r.Message;
    }).ToArray();

    /// <summary>
    /// The request message carries U because the logger has no other source for the address when no
    /// override is given.
    /// </summary>
    private static HttpResponseMessage Response(int status, HttpContent? content, string? reason = null) =>
        new((HttpStatusCode)status) { Content = content, ReasonPhrase = reason, RequestMessage = new HttpRequestMessage(HttpMethod.Get, U) };

    private static ByteArrayContent Typed(string text, string contentType)
    {
        var content = new ByteArrayContent(Encoding.UTF8.GetBytes(text));
        content.Headers.TryAddWithoutValidation("Content-Type", contentType);
        return content;
    }

    /// <summary>
    /// With maxLength 1000 a body of 3000 characters is replaced by its length, and suppress does
    /// the same to the 6 characters of "secret". The pretty JSON case loses its line breaks and
    /// indents but keeps the space after a colon and the one inside "x y".
    /// </summary>
    public static TheoryData<string, HttpResponseMessage, int, bool, string> ResponseCases() => new()
    {
        { "ok text", Response(200, Typed("ok", "text/plain")), int.MaxValue, false, U + " DATA : ok" },
        { "error with reason", Response(404, Typed("gone", "text/plain"), "Not Found"), int.MaxValue, false, U + " ERROR: NotFound: Not Found" },
        { "transport failure", Response(0, null, "Connection refused"), int.MaxValue, false, U + " ERROR: 0: Connection refused" },
        { "too long", Response(200, Typed(new string('j', 3000), "application/json")), 1000, false, U + " DATA(Log suppressed. Length=3000)" },
        { "suppressed", Response(200, Typed("secret", "application/json")), int.MaxValue, true, U + " DATA(Log suppressed. Length=6)" },
        { "pretty json", Response(200, Typed("{\n    \"a\": 1,\n    \"b\": \"x y\"\n}", "application/json")), int.MaxValue, false, U + " DATA : {\"a\": 1,\"b\": \"x y\"}" },
        { "image", Response(200, Typed("PNG", "image/png")), int.MaxValue, false, U + " DATA(binary)" },
        { "no body", Response(200, null), int.MaxValue, false, U + " DATA(Empty. Length=0)" },
        { "empty bytes", Response(204, new ByteArrayContent([])), int.MaxValue, false, U + " DATA(Empty. Length=0)" },
    };

    [Theory]
    [MemberData(nameof(ResponseCases))]
    public void A_response_is_logged_as_one_line_with_its_data_part(string name, HttpResponseMessage response, int maxLength, bool suppress, string expected)
    {
        HttpLogger.LogResponse(response, suppress, maxLength, null);

        Assert.Equal([expected], Lines);
    }

    [Fact]
    public void An_override_replaces_the_uri_and_credentials_in_an_address_are_never_logged()
    {
        HttpLogger.LogResponse(Response(200, Typed("ok", "text/plain")), false, 10, "custom");
        // The user and password are dropped from the logged address. Without a body nothing
        // follows "DELETE: ", so the trailing space belongs to the expected line.
        HttpLogger.LogRequest(new HttpRequestMessage(HttpMethod.Delete, "http://user:pw@127.0.0.1/x"));

        Assert.Equal(["custom DATA : ok", "http://127.0.0.1/x DELETE: "], Lines);
    }

    private sealed class FakeConnection : IRequestResponseManager<HttpRequestMessage, HttpResponseMessage>
    {
        public TesselTaskCompletionSource<HttpResponseMessage> Last { get; private set; } = new();

        public int CancelAllCalls { get; private set; }

        public ITesselTask<HttpResponseMessage> RegisterRequest(HttpRequestMessage request, CancellationToken token)
        {
            ArgumentNullException.ThrowIfNull(request);
            Last = new TesselTaskCompletionSource<HttpResponseMessage>();
            return Last.ResultTask;
        }

        public void CancelAllRequests() => CancelAllCalls++;
    }

    [Fact]
    public void The_decorator_logs_the_request_then_the_response_and_returns_the_decorated_task()
    {
        var inner = new FakeConnection();
        var connection = new EngineHttpConnectionWithLogging(null, inner);
        var request = new HttpRequestMessage(HttpMethod.Post, U) { Content = new StringContent("{\"a\": 1}") };

        var task = connection.RegisterRequest(request, CancellationToken.None);
        // Read before the answer is set, this shows that the request line is written during
        // RegisterRequest. The second read, with no pumping in between, shows that completing the
        // task writes the response line at once.
        Assert.Equal([U + " POST: {\"a\": 1}"], Lines);
        inner.Last.SetValue(new HttpResponseMessage(HttpStatusCode.OK) { RequestMessage = request, Content = new StringContent("ok") });
        connection.CancelAllRequests();

        Assert.Same(inner.Last.ResultTask, task);
        Assert.Equal([U + " POST: {\"a\": 1}", U + " DATA : ok"], Lines);
        Assert.Equal(1, inner.CancelAllCalls);
    }

    [Fact]
    public void The_decorator_asks_the_predicate_and_a_cancelled_or_refused_exchange_logs_no_response()
    {
        var inner = new FakeConnection();
        // The predicate sees the response, so 202 hides the body and logs the length of "hidden",
        // 6. Three calls give three lines: two for the answered request, one for the cancelled one
        // and none for the null one, which throws.
        var connection = new EngineHttpConnectionWithLogging(new HttpLoggerSettings { ShouldSuppressBodyPredicate = r => r.StatusCode == HttpStatusCode.Accepted }, inner);
        var request = new HttpRequestMessage(HttpMethod.Get, U);

        connection.RegisterRequest(request, CancellationToken.None);
        inner.Last.SetValue(new HttpResponseMessage(HttpStatusCode.Accepted) { RequestMessage = request, Content = new StringContent("hidden") });
        connection.RegisterRequest(request, CancellationToken.None);
        inner.Last.CancelTask();
        Assert.Throws<ArgumentNullException>(() => connection.RegisterRequest(null!, CancellationToken.None));

        Assert.Equal([U + " GET: ", U + " DATA(Log suppressed. Length=6)", U + " GET: "], Lines);
    }

    [Fact]
    public void Over_a_real_connection_the_answer_is_logged_when_it_arrives()
    {
        // The connection is given no world as an argument, so one is made current before it is
        // built. Pump then drains that world's queue until the task leaves Pending.
        using var world = new World(new ManualWallClock(new DateTime(2025, 1, 1))).MakeCurrent();
        world.Log.EchoToStandardError = false;
        using var server = new LoopbackHttpServer(_ => LoopbackHttpServer.Answer.Http(200, "OK", "pong", ("Content-Type", "text/plain")));
        var connection = new EngineHttpConnectionWithLogging();

        var task = connection.RegisterRequest(new HttpRequestMessage(HttpMethod.Get, server.Url("/ping")), CancellationToken.None);
        Pump.UntilDone(world, task);

        Assert.Equal([server.Url("/ping") + " GET: ", server.Url("/ping") + " DATA : pong"], Lines);
    }
}
