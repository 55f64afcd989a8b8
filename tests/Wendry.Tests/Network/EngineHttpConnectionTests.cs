/*
 * Runs the HTTP connection against small servers on the local machine, inside a World that is
 * created for each test and made current. RegisterRequest returns a task that moves on while the
 * world is pumped, so a test registers, pumps and then looks at the task. Three kinds of outcome
 * are kept apart: an answer or a network failure resolves the task, the latter with status 0;
 * cancellation rejects it with TaskCanceledException; an invalid request throws from
 * RegisterRequest itself.
 */
using System.Net;
using Engine;
using Norrow.Wendry.Network;
using Norrow.Wendry.TesselTasks;

namespace Wendry.Tests.Network;

public sealed class EngineHttpConnectionTests : IDisposable
{
    /// <summary>
    /// The connection is not handed a world, so this one must be current before a request is
    /// registered.
    /// </summary>
    private readonly World _world = new World(new ManualWallClock(new DateTime(2025, 1, 1))).MakeCurrent();

    public EngineHttpConnectionTests() => _world.Log.EchoToStandardError = false;

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Registers a request and pumps until its task is done. It insists on Resolved, which includes
    /// network failures with status 0, so tests that expect a cancellation have to work with the
    /// task directly.
    /// </summary>
    private HttpResponseMessage Exchange(EngineHttpConnection connection, HttpRequestMessage request)
    {
        var task = connection.RegisterRequest(request, CancellationToken.None);
        Pump.UntilDone(_world, task);
        Assert.Equal(TesselTaskStatus.Resolved, task.Status);
        return task.Result;
    }

    [Theory]
    [InlineData(200, "OK", "hello", true)]
    [InlineData(404, "Not Found", "missing", false)]
    public void An_answer_resolves_with_its_status_body_and_headers(int code, string reason, string body, bool success)
    {
        using var server = new LoopbackHttpServer(_ => LoopbackHttpServer.Answer.Http(code, reason, body, ("X-Trace", "t1"), ("Content-Type", "text/plain")));
        var connection = new EngineHttpConnection();
        var request = new HttpRequestMessage(HttpMethod.Get, server.Url("/path?q=1"));
        request.Headers.TryAddWithoutValidation("X-Multi", ["first", "second"]);

        var response = Exchange(connection, request);

        Assert.Equal(code, (int)response.StatusCode);
        // A 404 is still an answer: the task resolves, and this property alone tells it from a
        // success.
        Assert.Equal(success, response.IsSuccessStatusCode);
        Assert.Same(request, response.RequestMessage);
        Assert.Equal(body, HttpUtils.AsyncContentAsText(response));
        Assert.Equal(["t1"], response.Headers.GetValues("X-Trace"));
        // HttpResponseMessage keeps headers that describe the body on its content, so Content-Type
        // is found here and X-Trace on the response.
        Assert.Equal("text/plain", response.Content.Headers.ContentType!.MediaType);
        // The exchange no longer counts as executing once its task is settled.
        Assert.Equal(0, connection.ExecutingCount);
        var received = Assert.Single(server.Requests);
        Assert.Equal("GET", received.Method);
        Assert.Equal("/path?q=1", received.Target);
        // The header was given two values; the server reads back the first and not a joined list.
        Assert.Equal("first", received.Header("X-Multi"));
    }

    [Fact]
    public void A_closed_port_resolves_with_status_zero_and_the_error_text()
    {
        var connection = new EngineHttpConnection();

        // No server listens on this port, so the connection attempt fails without an HTTP answer.
        var response = Exchange(connection, new HttpRequestMessage(HttpMethod.Get, $"http://127.0.0.1:{LoopbackHttpServer.ClosedPort()}/"));

        Assert.Equal(0, (int)response.StatusCode);
        Assert.False(string.IsNullOrEmpty(response.ReasonPhrase));
        // The message joins status and reason, so a network failure reads "0: " and then the error
        // text.
        Assert.Equal("0: " + response.ReasonPhrase, HttpUtils.HttpErrorMessage(response));
    }

    [Fact]
    public void A_head_request_has_no_response_body()
    {
        // The header announces 5 bytes and none follow, which HTTP allows in answer to HEAD. A
        // client that waited for them would take the answer for one cut short.
        using var server = new LoopbackHttpServer(_ => LoopbackHttpServer.Answer.Raw("HTTP/1.1 200 OK\r\nContent-Length: 5\r\nConnection: close\r\n\r\n"));

        var response = Exchange(new EngineHttpConnection(), new HttpRequestMessage(HttpMethod.Head, server.Url()));

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // The missing body is null here, not an empty one.
        Assert.Null(HttpUtils.BodyOf(response));
        Assert.Equal("HEAD", Assert.Single(server.Requests).Method);
    }

    [Fact]
    public void A_body_is_sent_with_its_content_type_and_headers_of_the_body_are_not_copied()
    {
        using var server = new LoopbackHttpServer(_ => LoopbackHttpServer.Answer.Http(200, "OK", ""));
        var content = new ByteArrayContent([1, 2, 3]);
        content.Headers.TryAddWithoutValidation("Content-Type", "application/x-thing; v=2");
        content.Headers.TryAddWithoutValidation("Content-Language", "de");

        Exchange(new EngineHttpConnection(), new HttpRequestMessage(HttpMethod.Put, server.Url()) { Content = content });

        var received = Assert.Single(server.Requests);
        Assert.Equal("PUT", received.Method);
        Assert.Equal(new byte[] { 1, 2, 3 }, received.Body);
        Assert.Equal("application/x-thing; v=2", received.Header("Content-Type"));
        // Of the headers on the content, the content type is sent along and the language is left
        // out.
        Assert.Null(received.Header("Content-Language"));
    }

    [Fact]
    public void A_non_empty_body_without_a_content_type_is_refused_and_nothing_is_sent()
    {
        var connection = new EngineHttpConnection();
        var content = new ByteArrayContent([1]);

        // The exception comes from the call itself, not through a task. Both counters below stay
        // at 0, so the check has to run before the request is counted or handed to the engine.
        Assert.Throws<ArgumentException>(() => connection.RegisterRequest(new HttpRequestMessage(HttpMethod.Post, "http://127.0.0.1:9/") { Content = content }, CancellationToken.None));
        Assert.Equal(0, connection.ExecutingCount);
        Assert.Equal(0, _world.Http.InFlightCount);
        Assert.Equal("request", Assert.Throws<ArgumentNullException>(() => connection.RegisterRequest(null!, CancellationToken.None)).ParamName);
    }

    [Fact]
    public void An_empty_body_without_a_content_type_sends_no_body()
    {
        using var server = new LoopbackHttpServer(_ => LoopbackHttpServer.Answer.Http(200, "OK", ""));

        // A content of zero length is treated as no content, so the rule that a body needs a
        // content type does not apply.
        Exchange(new EngineHttpConnection(), new HttpRequestMessage(HttpMethod.Post, server.Url()) { Content = new ByteArrayContent([]) });

        Assert.Empty(Assert.Single(server.Requests).Body);
    }

    [Fact]
    public void A_token_cancelled_before_registration_gives_a_rejected_task_and_sends_nothing()
    {
        using var server = new LoopbackHttpServer(_ => LoopbackHttpServer.Answer.Http(200, "OK", ""));
        var connection = new EngineHttpConnection();
        using var cancelled = new CancellationTokenSource();
        cancelled.Cancel();

        // A cancelled token gives a task that is already rejected, where an invalid request would
        // throw.
        var task = connection.RegisterRequest(new HttpRequestMessage(HttpMethod.Get, server.Url("/first")), cancelled.Token);
        Assert.Equal(0, _world.Http.InFlightCount);
        // A full second exchange shows that the connection still works, and gives the first
        // request time to turn up at the server if it had been sent after all.
        Exchange(connection, new HttpRequestMessage(HttpMethod.Get, server.Url("/second")));

        Assert.Equal(TesselTaskStatus.Rejected, task.Status);
        Assert.IsType<TaskCanceledException>(task.Error);
        Assert.Equal("/second", Assert.Single(server.Requests).Target);
    }

    [Fact]
    public void Cancelling_in_flight_rejects_once_and_the_late_answer_is_dropped()
    {
        using var server = new LoopbackHttpServer(_ => LoopbackHttpServer.Answer.Http(200, "OK", "late"));
        var connection = new EngineHttpConnection();
        using var source = new CancellationTokenSource();
        var failures = new List<Exception>();
        var resolved = 0;
        var task = connection.RegisterRequest(new HttpRequestMessage(HttpMethod.Get, server.Url()), source.Token);
        // Both callbacks are attached before the cancellation, so a second rejection or a late
        // success would be noticed.
        task.Done(_ => resolved++).Fail(failures.Add);

        source.Cancel();
        // Pumping on after the cancellation gives the server's answer the chance to arrive and be
        // dropped.
        Pump.UntilIdle(_world);

        Assert.Equal(TesselTaskStatus.Rejected, task.Status);
        Assert.IsType<TaskCanceledException>(Assert.Single(failures));
        Assert.Equal(0, resolved);
        Assert.Equal(0, connection.ExecutingCount);
    }

    [Fact]
    public void Cancelling_a_token_after_the_answer_changes_nothing()
    {
        using var server = new LoopbackHttpServer(_ => LoopbackHttpServer.Answer.Http(200, "OK", "x"));
        using var source = new CancellationTokenSource();
        var task = new EngineHttpConnection().RegisterRequest(new HttpRequestMessage(HttpMethod.Get, server.Url()), source.Token);
        // The task has to be settled before the token is cancelled; otherwise this would test a
        // cancellation in flight.
        Pump.UntilDone(_world, task);

        source.Cancel();

        Assert.Equal(TesselTaskStatus.Resolved, task.Status);
    }

    [Fact]
    public void Cancel_all_rejects_both_exchanges_in_flight_and_a_later_request_is_unaffected()
    {
        // The server's callback reads this variable for each request, so clearing it later
        // switches the same server from silence to answers.
        var holding = true;
        using var server = new LoopbackHttpServer(_ => holding ? LoopbackHttpServer.Answer.Never : LoopbackHttpServer.Answer.Http(200, "OK", "after"));
        var connection = new EngineHttpConnection();
        var first = connection.RegisterRequest(new HttpRequestMessage(HttpMethod.Get, server.Url("/1")), CancellationToken.None);
        var second = connection.RegisterRequest(new HttpRequestMessage(HttpMethod.Get, server.Url("/2")), CancellationToken.None);
        // Requests count as executing from registration on, before the world has been pumped.
        Assert.Equal(2, connection.ExecutingCount);

        connection.CancelAllRequests();
        holding = false;
        var after = Exchange(connection, new HttpRequestMessage(HttpMethod.Get, server.Url("/3")));
        // Lets whatever remains of the two cancelled exchanges run out before their errors and the
        // counter are checked.
        Pump.UntilIdle(_world);

        Assert.IsType<TaskCanceledException>(first.Error);
        Assert.IsType<TaskCanceledException>(second.Error);
        Assert.Equal(0, connection.ExecutingCount);
        Assert.Equal("after", HttpUtils.AsyncContentAsText(after));
    }

    /// <summary>
    /// Text that is not HTTP, an answer that promises 100 bytes and ends after 5, and a connection
    /// closed without a byte. The empty text of the last row selects Answer.Close in the test.
    /// </summary>
    public static TheoryData<string, string> BadServers() => new()
    {
        { "garbage", "this is not http\r\n\r\n" },
        { "cut off", "HTTP/1.1 200 OK\r\nContent-Length: 100\r\nConnection: close\r\n\r\nshort" },
        { "closed", "" },
    };

    [Theory]
    [MemberData(nameof(BadServers))]
    public void A_server_that_answers_badly_or_hangs_up_resolves_with_status_zero(string name, string answer)
    {
        using var server = new LoopbackHttpServer(_ => answer.Length == 0 ? LoopbackHttpServer.Answer.Close : LoopbackHttpServer.Answer.Raw(answer));

        var response = Exchange(new EngineHttpConnection(), new HttpRequestMessage(HttpMethod.Get, server.Url()));

        Assert.Equal(0, (int)response.StatusCode);
        Assert.False(string.IsNullOrEmpty(response.ReasonPhrase));
    }

    [Fact]
    public void A_server_that_never_answers_resolves_with_status_zero_once_the_chosen_time_out_passes()
    {
        using var server = new LoopbackHttpServer(_ => LoopbackHttpServer.Answer.Never);
        // The time-out of 1.5 seconds replaces the default of 60, which would outlast the 15
        // seconds allowed for pumping below.
        var connection = new EngineHttpConnection(new HttpSettings(TimeSpan.FromMilliseconds(1500)));

        var task = connection.RegisterRequest(new HttpRequestMessage(HttpMethod.Get, server.Url()), CancellationToken.None);
        Pump.UntilDone(_world, task, TimeSpan.FromSeconds(15));

        Assert.Equal(0, (int)task.Result.StatusCode);
        // A time-out resolves like other network failures; its fixed reason text is what tells it
        // apart.
        Assert.Equal(EngineHttpRequest.TimeoutError, task.Result.ReasonPhrase);
    }

    [Fact]
    public void A_handler_that_throws_on_the_answer_does_not_reach_the_frame_loop()
    {
        using var server = new LoopbackHttpServer(_ => LoopbackHttpServer.Answer.Http(200, "OK", ""));
        var task = new EngineHttpConnection().RegisterRequest(new HttpRequestMessage(HttpMethod.Get, server.Url()), CancellationToken.None);
        // This callback runs when the task resolves during pumping. Its exception must not come
        // out of the pump, nor turn the task into a rejected one.
        task.Done(_ => throw new InvalidOperationException("handler bug"));

        Pump.UntilDone(_world, task);

        Assert.Equal(TesselTaskStatus.Resolved, task.Status);
    }

    [Fact]
    public void Settings_refuse_a_negative_time_out()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new HttpSettings(TimeSpan.FromSeconds(-1)));
        Assert.Equal(TimeSpan.FromSeconds(60), HttpSettings.DefaultTimeout);
        // Null is kept as given and not replaced by the default of 60 seconds.
        Assert.Null(new HttpSettings(null).RequestTimeout);
    }

    [Fact]
    public void An_exchange_record_needs_both_its_parts()
    {
        Assert.Equal("engineRequest", Assert.Throws<ArgumentNullException>(() => new EngineHttpConnection.EngineHttpRequest(null!, new HttpRequestMessage())).ParamName);
        // The request is created but not sent, so the missing message is the sole reason for the
        // exception on the next line.
        var engineRequest = _world.Http.CreateRequest("GET", "http://127.0.0.1/");
        Assert.Equal("requestMessage", Assert.Throws<ArgumentNullException>(() => new EngineHttpConnection.EngineHttpRequest(engineRequest, null!)).ParamName);
    }
}
