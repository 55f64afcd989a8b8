/*
 * Checks over real HTTP which requests the backend answers, which it refuses, and what a request
 * path leaves in its output. Each test sends through one helper that hands back only the status
 * code, then looks at the server's store or log where the status alone proves too little. xUnit
 * builds a new instance of the class for each case, so a case starts with its own backend and its
 * checks for an empty store don't see another case's posts.
 */
using System.Net;
using System.Text;
using Morlisk.Backend;

namespace Backend.Tests;

/// <summary>Who may write to the backend and read its page's data, and what its output lets a client write.</summary>
public sealed class BackendAccessTests : IDisposable
{
    private const string Token = "a-maker's-token-0123";

    /// <summary>
    /// Redirects are not followed, so a test sees the status the backend itself gave; the system's
    /// proxy is bypassed.
    /// </summary>
    private static readonly HttpClient Client = new(new SocketsHttpHandler { AllowAutoRedirect = false, UseProxy = false });

    private readonly RunningBackend _backend = new();
    /// <summary>
    /// Started only by the test that needs a token, so it is null at disposal in the other cases.
    /// </summary>
    private RunningBackend? _guarded;

    public void Dispose()
    {
        _backend.Dispose();
        _guarded?.Dispose();
    }

    private static HttpStatusCode Send(RunningBackend backend, HttpMethod method, string path, string? body = null, string type = "text/plain",
        params (string Name, string Value)[] headers)
    {
        var request = new HttpRequestMessage(method, backend.Url + path);
        if (body != null) request.Content = new StringContent(body, Encoding.UTF8, type);
        foreach (var (name, value) in headers)
        {
            // Host is set through its own property; other headers skip validation, so a bare token
            // goes out just as the test wrote it.
            if (name == "Host") request.Headers.Host = value;
            else request.Headers.TryAddWithoutValidation(name, value);
        }
        return Client.Send(request).StatusCode;
    }

    /// <summary>
    /// The localhost and X-None rows are the counterparts that must pass: an accepted host name
    /// without a port, and a post with no Origin at all.
    /// </summary>
    [Theory]
    [InlineData("GET", "/api/summary", "Host", "evil.example", HttpStatusCode.BadRequest)]
    [InlineData("POST", "/event", "Host", "rebound.example:5180", HttpStatusCode.BadRequest)]
    [InlineData("GET", "/api/summary", "Host", "localhost", HttpStatusCode.OK)]
    [InlineData("POST", "/event", "Origin", "http://evil.example", HttpStatusCode.Forbidden)]
    [InlineData("POST", "/addlog?v=2&project=P", "Origin", "null", HttpStatusCode.Forbidden)]
    [InlineData("POST", "/event", "X-None", "", HttpStatusCode.OK)]
    public void Another_sites_page_or_a_rebinding_name_can_neither_write_nor_read(string method, string path, string header, string value, HttpStatusCode expected)
    {
        var body = method == "POST" ? (path == "/event" ? "[{\"type\":\"x\"}]" : "a log") : null;
        Assert.Equal(expected, Send(_backend, new HttpMethod(method), path, body, headers: (header, value)));
        // A refusal status is not enough: a refused post must also have stored nothing.
        if (method == "POST" && expected != HttpStatusCode.OK)
        {
            Assert.Empty(_backend.Server.Store.Events());
            Assert.Empty(_backend.Server.Store.Logs());
        }
    }

    [Theory]
    [InlineData("application/x-www-form-urlencoded")]
    [InlineData("multipart/form-data")]
    [InlineData("text/html")]
    public void A_post_with_a_content_type_the_game_never_sends_is_refused_with_415(string type)
    {
        Assert.Equal(HttpStatusCode.UnsupportedMediaType, Send(_backend, HttpMethod.Post, "/event", "[{\"type\":\"x\"}]", type));
        Assert.Equal(HttpStatusCode.UnsupportedMediaType, Send(_backend, HttpMethod.Post, "/addlog?v=2&project=P", "a log", type));
        Assert.Empty(_backend.Server.Store.Events());
        // The same body passes as JSON, so the type alone caused the refusals. This post stays
        // after the check for an empty store.
        Assert.Equal(HttpStatusCode.OK, Send(_backend, HttpMethod.Post, "/event", "[{\"type\":\"x\"}]", "application/json"));
    }

    [Fact]
    public void With_a_token_the_pages_data_needs_it_while_the_games_services_and_the_empty_page_stay_open()
    {
        _guarded = new RunningBackend(token: Token);
        Assert.Equal(HttpStatusCode.Unauthorized, Send(_guarded, HttpMethod.Get, "/api/summary"));
        // One character too many, then the right token without its Bearer scheme: both must fail.
        Assert.Equal(HttpStatusCode.Unauthorized, Send(_guarded, HttpMethod.Get, "/api/summary", headers: ("Authorization", "Bearer " + Token + "x")));
        Assert.Equal(HttpStatusCode.Unauthorized, Send(_guarded, HttpMethod.Get, "/api/summary", headers: ("Authorization", Token)));
        Assert.Equal(HttpStatusCode.OK, Send(_guarded, HttpMethod.Get, "/api/summary", headers: ("Authorization", "Bearer " + Token)));

        Assert.Equal(HttpStatusCode.OK, Send(_guarded, HttpMethod.Post, "/event", "[{\"type\":\"x\"}]"));
        Assert.Equal(HttpStatusCode.OK, Send(_guarded, HttpMethod.Post, "/addlog?v=2&project=P", "a log"));
        Assert.Equal(HttpStatusCode.OK, Send(_guarded, HttpMethod.Get, "/configapi/get/Morlisk"));
        Assert.Equal(HttpStatusCode.OK, Send(_guarded, HttpMethod.Get, "/"));
        // Without a token on loopback, as before.
        Assert.Equal(HttpStatusCode.OK, Send(_backend, HttpMethod.Get, "/api/summary"));
    }

    [Fact]
    public void Control_characters_a_client_puts_in_a_path_are_escaped_in_the_backends_output()
    {
        // Decoded, the path holds a line feed, a carriage return and an escape character followed
        // by "[31m".
        Send(_backend, HttpMethod.Get, "/configapi/get/x%0a%0dFORGED%20line%1b%5b31mred");
        var output = _backend.Log.ToString();
        // Exactly one non-empty line is allowed in the whole log, so any further line logged at
        // start or per request fails here too.
        Assert.Single(output.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.DoesNotContain('\u001b', output);
        Assert.Contains("x\\n\\rFORGED line\\x1b[31mred", output);
    }
}
