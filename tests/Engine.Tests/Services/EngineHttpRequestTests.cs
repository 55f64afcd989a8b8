/*
 * Checks the life of one request: set up, sent, exchanged on the wire, and completed when the
 * queue is drained on the test's thread. CompleteInNextDrain holds that order and asserts that
 * IsDone stays false until the drain. Transport failures, timeouts, aborts and unsendable requests
 * end with ResponseCode 0 and a text in Error, whereas an HTTP error status keeps its own code and
 * body. Only misuse by the caller, such as a bad header or a second Send, throws straight away.
 */
using System.Text;

namespace Engine.Tests.Services;

public class EngineHttpRequestTests : IDisposable
{
    private readonly World _world = new();

    public EngineHttpRequestTests() => _world.Log.EchoToStandardError = false;

    public void Dispose() => _world.Dispose();

    /// <summary>Waits for the exchange on the wire, checks nothing completed yet, then drains.</summary>
    private void CompleteInNextDrain(EngineHttpRequest request)
    {
        HttpWire.WaitFor(request);
        // The exchange is already over here, so this assertion proves that finishing on the wire
        // does not complete the request by itself.
        Assert.False(request.IsDone);
        _world.Queue.Drain();
        Assert.True(request.IsDone);
    }

    [Fact]
    public void A_post_is_answered_with_status_body_and_headers_only_when_the_queue_is_drained()
    {
        using var server = new LoopbackHttpServer(_ => LoopbackHttpServer.Answer.Http(200, "OK", "{\"ok\":true}",
            ("Content-Type", "application/json"), ("X-Zombie", "walker")));
        var request = _world.Http.CreateRequest("POST", server.Url("/addlog?type=Error"));
        request.SetHeader("X-Token", "abc");
        request.Body = Encoding.UTF8.GetBytes("hello");
        request.ContentType = "text/plain; charset=utf-8";
        // Stays null until Completed fires, so the later comparison fails both when the event
        // never came and when it came on another thread.
        int? completedOn = null;
        request.Completed += _ => completedOn = Environment.CurrentManagedThreadId;

        var operation = request.Send();
        CompleteInNextDrain(request);

        Assert.Equal(Environment.CurrentManagedThreadId, completedOn);
        Assert.True(operation.IsDone);
        Assert.Equal(200, request.ResponseCode);
        Assert.Null(request.Error);
        Assert.Equal("{\"ok\":true}", request.ResponseText);
        // The server sent X-Zombie; finding it in lower case shows that header lookup ignores
        // case.
        Assert.Equal("walker", request.ResponseHeaders["x-zombie"]);
        Assert.Equal("application/json", request.ResponseHeaders["Content-Type"]);
        var sent = Assert.Single(server.Requests);
        Assert.Equal(("POST", "/addlog?type=Error", "abc", "text/plain; charset=utf-8", "hello"),
            (sent.Method, sent.Target, sent.Header("X-Token"), sent.Header("Content-Type"), Encoding.UTF8.GetString(sent.Body)));
    }

    [Fact]
    public void An_error_status_keeps_its_code_and_body_and_names_the_status_line_as_the_error()
    {
        using var server = new LoopbackHttpServer(_ => LoopbackHttpServer.Answer.Http(404, "Not Found", "no such config"));
        var request = _world.Http.CreateRequest("GET", server.Url("/configapi/get/Morlisk"));

        request.Send();
        CompleteInNextDrain(request);

        Assert.Equal(404, request.ResponseCode);
        // Error is set although the exchange itself worked, so a caller that tests only Error
        // still notices a 404. ResponseCode tells it apart from a transport failure, which gives
        // 0.
        Assert.Equal("HTTP/1.1 404 Not Found", request.Error);
        Assert.Equal("no such config", request.ResponseText);
    }

    [Fact]
    public void A_head_request_has_headers_but_no_body()
    {
        // A HEAD answer may announce a length and send no body. The reader must not wait for the
        // 11 bytes or treat their absence as a cut-off answer.
        using var server = new LoopbackHttpServer(_ => LoopbackHttpServer.Answer.Raw("HTTP/1.1 200 OK\r\nContent-Length: 11\r\nX-Kind: head\r\nConnection: close\r\n\r\n"));
        var request = _world.Http.CreateRequest("HEAD", server.Url("/"));

        request.Send();
        CompleteInNextDrain(request);

        Assert.Equal(200, request.ResponseCode);
        Assert.Equal("head", request.ResponseHeaders["X-Kind"]);
        Assert.Empty(request.ResponseBody);
    }

    [Fact]
    public void A_body_without_a_content_type_goes_as_octet_stream()
    {
        using var server = new LoopbackHttpServer(_ => LoopbackHttpServer.Answer.Http(204, "No Content", ""));
        var request = _world.Http.CreateRequest("PUT", server.Url("/blob"));
        // ContentType is deliberately left unset, so the header the server receives is the
        // default.
        request.Body = [1, 2, 3];

        request.Send();
        CompleteInNextDrain(request);

        Assert.Equal(204, request.ResponseCode);
        Assert.Equal("application/octet-stream", Assert.Single(server.Requests).Header("Content-Type"));
    }

    [Fact]
    public void A_closed_port_gives_status_zero_and_an_error_text()
    {
        var request = _world.Http.CreateRequest("GET", $"http://127.0.0.1:{LoopbackHttpServer.ClosedPort()}/");

        // Send does not throw for a refused connection; the failure arrives through the drain like
        // any other result.
        request.Send();
        CompleteInNextDrain(request);

        Assert.Equal(0, request.ResponseCode);
        Assert.False(string.IsNullOrWhiteSpace(request.Error));
        Assert.Empty(request.ResponseBody);
    }

    [Theory]
    [InlineData("this is not HTTP\r\n\r\n")]
    [InlineData("HTTP/1.1 200 OK\r\nContent-Length: 100\r\nConnection: close\r\n\r\nonly part of it")]
    public void A_garbled_or_cut_off_answer_gives_status_zero_not_a_partial_success(string answer)
    {
        // The second row announces 100 bytes and sends 15 before closing. The status line said
        // 200, yet the result must be 0 with an empty body, so that a caller cannot take the
        // fragment for a full answer.
        using var server = new LoopbackHttpServer(_ => LoopbackHttpServer.Answer.Raw(answer));
        var request = _world.Http.CreateRequest("GET", server.Url("/"));

        request.Send();
        CompleteInNextDrain(request);

        Assert.Equal(0, request.ResponseCode);
        Assert.False(string.IsNullOrWhiteSpace(request.Error));
        Assert.Empty(request.ResponseBody);
    }

    [Fact]
    public void A_server_that_never_answers_times_out_after_the_whole_seconds_set()
    {
        using var server = new LoopbackHttpServer(_ => LoopbackHttpServer.Answer.Never);
        var request = _world.Http.CreateRequest("GET", server.Url("/slow"));
        // One second is the smallest positive whole-second timeout, which keeps the test short
        // while the server stays silent.
        request.TimeoutSeconds = 1;

        request.Send();
        CompleteInNextDrain(request);

        Assert.Equal((0L, EngineHttpRequest.TimeoutError), (request.ResponseCode, request.Error));
    }

    [Fact]
    public void An_aborted_request_completes_once_with_status_zero_even_if_aborted_again()
    {
        using var server = new LoopbackHttpServer(_ => LoopbackHttpServer.Answer.Never);
        var request = _world.Http.CreateRequest("GET", server.Url("/slow"));
        var completions = 0;
        request.Completed += _ => completions++;

        request.Send();
        // The request counts as in flight as soon as Send returns, and the count is back at 0 once
        // it has completed.
        Assert.Equal(1, _world.Http.InFlightCount);
        request.Abort();
        CompleteInNextDrain(request);
        // This second Abort comes after completion. The extra drain would run a completion posted
        // by mistake, which would raise the counter to 2.
        request.Abort();
        _world.Queue.Drain();

        Assert.Equal((0L, EngineHttpRequest.AbortedError, 1), (request.ResponseCode, request.Error, completions));
        Assert.Equal(0, _world.Http.InFlightCount);
    }

    [Fact]
    public void Abort_after_the_answer_arrived_but_before_the_drain_wins()
    {
        using var server = new LoopbackHttpServer(_ => LoopbackHttpServer.Answer.Http(200, "OK", "late"));
        var request = _world.Http.CreateRequest("GET", server.Url("/"));

        request.Send();
        // Waits without draining: the 200 answer has been received and its completion posted, but
        // not yet applied. Abort in that gap must replace the result and drop the body.
        HttpWire.WaitFor(request);
        request.Abort();
        _world.Queue.Drain();

        Assert.Equal((0L, EngineHttpRequest.AbortedError), (request.ResponseCode, request.Error));
        Assert.Empty(request.ResponseBody);
    }

    /// <summary>
    /// On Unix, .NET can parse "/relative/path" as an absolute file URI, so this row expects
    /// "Invalid URL" there too and not the protocol error that the ftp row gets.
    /// </summary>
    [Theory]
    [InlineData("GET", "ftp://example.com/file", "Unsupported protocol")]
    [InlineData("GET", "not a url", "Invalid URL")]
    [InlineData("GET", "", "Invalid URL")]
    [InlineData("GET", "/relative/path", "Invalid URL")]
    [InlineData("BAD METHOD", "http://127.0.0.1/", "Invalid HTTP method")]
    public void A_request_that_cannot_be_sent_completes_with_status_zero_instead_of_throwing(string method, string url, string error)
    {
        var request = _world.Http.CreateRequest(method, url);

        request.Send();
        // Invalid requests take the same path as sent ones: IsDone is false after Send and turns
        // true in the drain, so callers need only one way of handling failure.
        CompleteInNextDrain(request);

        Assert.Equal(0, request.ResponseCode);
        Assert.StartsWith(error, request.Error);
    }

    [Fact]
    public void Misuse_throws_at_once_header_injection_resending_and_changes_after_sending()
    {
        var request = _world.Http.CreateRequest("GET", "http://127.0.0.1:1/");

        // A line break in a value would end the header and start a new one on the wire, so it is
        // rejected when set, before anything is sent. ContentType follows the same rule.
        Assert.Throws<ArgumentException>(() => request.SetHeader("X-Evil", "a\r\nInjected: yes"));
        Assert.Throws<ArgumentException>(() => request.SetHeader("Bad Name", "x"));
        Assert.Throws<ArgumentException>(() => request.ContentType = "text/plain\r\nX: y");
        Assert.Throws<ArgumentOutOfRangeException>(() => request.TimeoutSeconds = -1);
        // An abort before Send is remembered: Send is still accepted, and the drain below
        // completes the request with AbortedError, with no wait for an exchange.
        request.Abort();
        request.Send();
        // A request can be sent once. From then on its address and headers are frozen as well,
        // even though it has not completed yet.
        Assert.Throws<InvalidOperationException>(() => request.Send());
        Assert.Throws<InvalidOperationException>(() => request.Url = "http://other/");
        Assert.Throws<InvalidOperationException>(() => request.SetHeader("X", "y"));
        _world.Queue.Drain();
        Assert.Equal(EngineHttpRequest.AbortedError, request.Error);
    }
}
