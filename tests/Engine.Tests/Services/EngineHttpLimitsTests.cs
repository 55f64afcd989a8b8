/*
 * Drives requests against loopback servers that send too much, never finish, or redirect
 * elsewhere, and checks how each one ends. Most tests go through Run, which sends a GET, waits for
 * the exchange on the wire and then drains the world's queue; the outcome is applied in that
 * drain, so results are read only afterwards. A refused or timed-out exchange shows as
 * ResponseCode 0 with a reason in Error. xUnit builds a new instance for each test case, so the
 * world made in the constructor is never shared between cases.
 */
using System.Net;

namespace Engine.Tests.Services;

/// <summary>What a server cannot make a request do: hold it for ever, fill the memory, send it elsewhere.</summary>
public sealed class EngineHttpLimitsTests : IDisposable
{
    private readonly World _world = new();

    public EngineHttpLimitsTests()
    {
        _world.Log.EchoToStandardError = false;
        _world.MakeCurrent();
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Limits and timeouts have to be in place when the exchange starts, so setUp runs before Send.
    /// </summary>
    private EngineHttpRequest Run(string url, Action<EngineHttpRequest>? setUp = null)
    {
        var request = _world.Http.CreateRequest("GET", url);
        setUp?.Invoke(request);
        request.Send();
        HttpWire.WaitFor(request);
        _world.Queue.Drain();
        Assert.True(request.IsDone);
        return request;
    }

    public static TheoryData<string, long, bool> TooLargeBodies => new()
    {
        { "100 MB announced", 100L * 1024 * 1024, true },
        { "100 MB not announced", 100L * 1024 * 1024, false },
        { "one byte over the limit", 1024 + 1, false },
    };

    [Theory]
    [MemberData(nameof(TooLargeBodies))]
    public void A_body_over_the_limit_fails_with_status_zero_and_keeps_nothing(string what, long length, bool announce)
    {
        using var server = new LoopbackHttpServer(_ => LoopbackHttpServer.Answer.Huge(length, announce));
        // Picks the limit from the row: 100 MB is tested against the default limit, while 1025
        // bytes is below the 1 MB threshold and so gets a limit of 1024, exactly one byte too few.
        var limit = length > 1024 * 1024 ? EngineHttpRequest.DefaultMaxResponseBytes : 1024;

        var request = Run(server.Url("/big"), r => r.MaxResponseBytes = limit);

        Assert.True(request.ResponseCode == 0, what);
        Assert.StartsWith($"Response body larger than the limit of {limit} bytes", request.Error);
        Assert.Empty(request.ResponseBody);
    }

    [Fact]
    public void A_body_exactly_at_the_limit_is_kept()
    {
        using var server = new LoopbackHttpServer(_ => LoopbackHttpServer.Answer.Huge(1024, announce: false));
        var request = Run(server.Url("/"), r => r.MaxResponseBytes = 1024);
        // Together with the 1025-byte row above, this pins the comparison: a length equal to the
        // limit passes, one more fails.
        Assert.Equal((200L, 1024), (request.ResponseCode, request.ResponseBody.Length));
    }

    [Fact]
    public void A_chunked_body_that_never_ends_stops_at_the_limit()
    {
        // The body has no end, so the limit must be applied while reading; a check made after the
        // whole body was in would never be reached.
        using var server = new LoopbackHttpServer(_ => LoopbackHttpServer.Answer.EndlessChunks());
        var request = Run(server.Url("/"), r => r.MaxResponseBytes = 64 * 1024);
        Assert.Equal(0, request.ResponseCode);
        Assert.StartsWith("Response body larger than the limit of 65536 bytes", request.Error);
    }

    [Fact]
    public void A_dripping_body_times_out_with_the_whole_exchange()
    {
        // Bytes keep arriving, so a timeout that restarted at each read would not fire; the one
        // second has to cover the exchange as a whole.
        using var server = new LoopbackHttpServer(_ => LoopbackHttpServer.Answer.Drip(1000, TimeSpan.FromMilliseconds(50)));
        var request = Run(server.Url("/"), r => r.TimeoutSeconds = 1);
        Assert.Equal((0L, EngineHttpRequest.TimeoutError), (request.ResponseCode, request.Error));
    }

    [Fact]
    public void A_redirect_within_the_host_is_followed_and_a_303_after_a_post_fetches_with_get()
    {
        using var server = new LoopbackHttpServer(r => r.Target switch
        {
            "/old" => LoopbackHttpServer.Answer.Http(303, "See Other", "", ("Location", "/new")),
            "/new" => LoopbackHttpServer.Answer.Http(200, "OK", r.Method + " " + r.Body.Length),
            _ => LoopbackHttpServer.Answer.Http(404, "Not Found", ""),
        });

        var request = _world.Http.CreateRequest("POST", server.Url("/old"));
        request.Body = "payload"u8.ToArray();
        request.Send();
        HttpWire.WaitFor(request);
        _world.Queue.Drain();

        // "GET 0" is what the server saw at /new: the method changed and the seven-byte payload
        // was not sent again.
        Assert.Equal((200L, "GET 0"), (request.ResponseCode, request.ResponseText));
        Assert.Equal(["POST /old", "GET /new"], server.Requests.Select(r => r.Method + " " + r.Target));
    }

    [Theory]
    [InlineData(301)]
    [InlineData(302)]
    [InlineData(307)]
    [InlineData(308)]
    public void A_redirect_to_another_host_is_a_failure_and_the_other_host_is_never_asked(int code)
    {
        using var other = new LoopbackHttpServer(_ => LoopbackHttpServer.Answer.Http(200, "OK", "{\"data\":{}}"), IPAddress.Parse("127.0.0.2"));
        using var server = new LoopbackHttpServer(_ => LoopbackHttpServer.Answer.Http(code, "Moved", "", ("Location", other.Url("/configapi/get/Morlisk"))));

        var request = Run(server.Url("/configapi/get/Morlisk"));

        Assert.Equal(0, request.ResponseCode);
        Assert.Equal($"Redirect to another host refused: {code} to http://{other.Host}", request.Error);
        Assert.Empty(request.ResponseBody);
        // An empty request list shows that the refusal came before anything was sent to the second
        // server.
        Assert.Empty(other.Requests);
    }

    [Fact]
    public void Endless_redirects_within_the_host_give_up()
    {
        // Each answer adds an x, giving /a, /ax, /axx and so on. No address repeats, so only a
        // count can end the chain.
        using var server = new LoopbackHttpServer(r => LoopbackHttpServer.Answer.Http(302, "Found", "", ("Location", r.Target + "x")));
        var request = Run(server.Url("/a"));
        Assert.Equal((0L, $"More than {EngineHttpRequest.MaxRedirects} redirects"), (request.ResponseCode, request.Error));
        // The first request plus MaxRedirects followed ones reach the server; the redirect after
        // those is refused without another request.
        Assert.Equal(EngineHttpRequest.MaxRedirects + 1, server.Requests.Count);
    }
}
