using System.Net.Http.Headers;
using System.Text;

namespace Engine;

/// <summary>
/// One HTTP exchange: set the method, address, headers and body, then <see cref="Send"/>. The response is
/// buffered in full (nothing for HEAD) and the completion runs on the main thread when the posting queue
/// is drained, never on a pool thread.
/// </summary>
/// <remarks>
/// A failure never throws: no HTTP answer (refused, unknown host, time-out, abort, bad address, a body
/// over <see cref="MaxResponseBytes"/>, a redirect to another host) gives <see cref="ResponseCode"/> 0
/// with <see cref="Error"/> saying why; an error status (400 and up) keeps
/// its code and body and sets <see cref="Error"/> to the status line. A body without a content type is
/// sent as application/octet-stream.
/// </remarks>
public sealed class EngineHttpRequest
{
    public const string TimeoutError = "Request timeout";
    public const string AbortedError = "Request aborted";
    public const string DefaultContentType = "application/octet-stream";

    /// <summary>The body size a request accepts unless it sets another: a few MB.</summary>
    public const long DefaultMaxResponseBytes = 4 * 1024 * 1024;

    /// <summary>Redirects followed within one host before the request gives up.</summary>
    public const int MaxRedirects = 10;

    private static readonly IReadOnlyDictionary<string, string> NoHeaders =
        new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);

    private readonly HttpService _service;
    private readonly Dictionary<string, string> _headers = new(StringComparer.OrdinalIgnoreCase);
    private Action<EngineHttpRequest>? _completed;
    private CancellationTokenSource? _abort;
    private EngineOperation? _operation;
    private string _method;
    private string _url;
    private byte[]? _body;
    private string? _contentType;
    private int _timeoutSeconds;
    private long _maxResponseBytes = DefaultMaxResponseBytes;
    private volatile bool _abortRequested;

    public EngineHttpRequest(World world, string method, string url)
        : this((world ?? throw new ArgumentNullException(nameof(world))).Http, method, url)
    {
    }

    internal EngineHttpRequest(HttpService service, string method, string url)
    {
        _service = service;
        _method = method ?? throw new ArgumentNullException(nameof(method));
        _url = url ?? throw new ArgumentNullException(nameof(url));
    }

    /// <summary>Raised once, on the main thread, when the request is done; a handler added later runs at once.</summary>
    public event Action<EngineHttpRequest> Completed
    {
        add
        {
            if (IsDone) value(this);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    public string Method
    {
        get => _method;
        set => _method = Unsent(value ?? throw new ArgumentNullException(nameof(value)));
    }

    public string Url
    {
        get => _url;
        set => _url = Unsent(value ?? throw new ArgumentNullException(nameof(value)));
    }

    public IReadOnlyDictionary<string, string> Headers => _headers;

    /// <summary>The raw body; null or empty sends none.</summary>
    public byte[]? Body
    {
        get => _body;
        set => _body = Unsent(value);
    }

    /// <summary>The body's media type with its parameters, such as "application/json; charset=utf-8".</summary>
    public string? ContentType
    {
        get => _contentType;
        set
        {
            if (value != null) CheckHeaderValue(value, nameof(value));
            _contentType = Unsent(value);
        }
    }

    /// <summary>Whole seconds for the whole exchange, download included; 0 means none.</summary>
    public int TimeoutSeconds
    {
        get => _timeoutSeconds;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _timeoutSeconds = Unsent(value);
        }
    }

    /// <summary>
    /// The largest body accepted. A larger one (announced or as it arrives) is not kept: the request
    /// completes with status 0 and an error saying so, having read no more than the limit.
    /// </summary>
    public long MaxResponseBytes
    {
        get => _maxResponseBytes;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            _maxResponseBytes = Unsent(value);
        }
    }

    public bool IsSent => _operation != null;

    public bool IsDone { get; private set; }

    /// <summary>The HTTP status; 0 when no HTTP answer came.</summary>
    public long ResponseCode { get; private set; }

    /// <summary>Why the request failed; null on success.</summary>
    public string? Error { get; private set; }

    public IReadOnlyDictionary<string, string> ResponseHeaders { get; private set; } = NoHeaders;

    public byte[] ResponseBody { get; private set; } = [];

    public string ResponseText
    {
        get
        {
            var body = ResponseBody.AsSpan();
            if (body.StartsWith(Encoding.UTF8.Preamble)) body = body[Encoding.UTF8.Preamble.Length..];
            return Encoding.UTF8.GetString(body);
        }
    }

    /// <summary>The background exchange; tests wait on it before draining the queue.</summary>
    internal Task? Exchange { get; private set; }

    /// <summary>Sets a request header, replacing an earlier value of the same name.</summary>
    public void SetHeader(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(value);
        if (name.Length == 0 || !name.All(IsTokenChar))
            throw new ArgumentException($"\"{name}\" is not a valid header name.", nameof(name));
        CheckHeaderValue(value, nameof(value));
        Unsent(0);
        _headers[name] = value;
    }

    /// <summary>Starts the exchange. A request is sent once.</summary>
    public EngineOperation Send()
    {
        if (_operation != null) throw new InvalidOperationException("This request was already sent.");
        _operation = new EngineOperation();
        _service.Started(this);
        if (_abortRequested)
        {
            Post(Outcome.Failed(AbortedError));
            return _operation;
        }
        if (!TryBuildMessage(out var message, out var problem))
        {
            Post(Outcome.Failed(problem));
            return _operation;
        }
        _abort = new CancellationTokenSource();
        // The time-out runs from the send, not from when a pool thread picks the exchange up.
        var timeout = _timeoutSeconds > 0 ? new CancellationTokenSource(TimeSpan.FromSeconds(_timeoutSeconds)) : null;
        var isHead = string.Equals(_method, "HEAD", StringComparison.OrdinalIgnoreCase);
        var abort = _abort;
        Exchange = Task.Run(() => RunAsync(message, isHead, abort, timeout));
        return _operation;
    }

    /// <summary>Stops the exchange; it completes, on a later drain, with status 0 and "Request aborted".</summary>
    public void Abort()
    {
        if (IsDone || _abortRequested) return;
        _abortRequested = true;
        try
        {
            _abort?.Cancel();
        }
        catch (ObjectDisposedException)
        {
        }
    }

    private bool TryBuildMessage(out HttpRequestMessage message, out string problem)
    {
        message = null!;
        if (!Uri.TryCreate(_url, UriKind.Absolute, out var uri) || string.IsNullOrEmpty(uri.Host))
        {
            problem = $"Invalid URL: \"{_url}\"";
            return false;
        }
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
        {
            problem = $"Unsupported protocol: {uri.Scheme}";
            return false;
        }
        HttpMethod method;
        try
        {
            method = new HttpMethod(_method.Trim());
        }
        catch (Exception e) when (e is FormatException or ArgumentException)
        {
            problem = $"Invalid HTTP method: \"{_method}\"";
            return false;
        }
        message = NewMessage(method, uri, withBody: true);
        problem = "";
        return true;
    }

    private HttpRequestMessage NewMessage(HttpMethod method, Uri uri, bool withBody)
    {
        var message = new HttpRequestMessage(method, uri);
        if (withBody && _body is { Length: > 0 })
        {
            message.Content = new ByteArrayContent(_body);
            var type = _contentType ?? _headers.GetValueOrDefault("Content-Type") ?? DefaultContentType;
            message.Content.Headers.TryAddWithoutValidation("Content-Type", type);
        }
        foreach (var (name, value) in _headers)
        {
            if (string.Equals(name, "Content-Type", StringComparison.OrdinalIgnoreCase)) continue;
            // Content headers (Content-Language...) are refused by the request's own collection.
            if (!message.Headers.TryAddWithoutValidation(name, value))
                message.Content?.Headers.TryAddWithoutValidation(name, value);
        }
        return message;
    }

    private async Task RunAsync(HttpRequestMessage message, bool isHead, CancellationTokenSource abort, CancellationTokenSource? timeout)
    {
        Outcome outcome;
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(abort.Token, timeout?.Token ?? CancellationToken.None);
        try
        {
            outcome = await ExchangeAsync(message, isHead, linked.Token).ConfigureAwait(false);
        }
        catch (Exception) when (abort.IsCancellationRequested)
        {
            outcome = Outcome.Failed(AbortedError);
        }
        catch (Exception) when (timeout?.IsCancellationRequested == true)
        {
            outcome = Outcome.Failed(TimeoutError);
        }
        catch (Exception e)
        {
            // Whatever goes wrong is an answer with status 0, never an exception in the frame loop.
            outcome = Outcome.Failed(Describe(e));
        }
        finally
        {
            message.Dispose();
            timeout?.Dispose();
        }
        Post(outcome);
    }

    /// <summary>
    /// Sends the message and follows redirects itself, within the host it was sent to only: an answer
    /// that sends the request to another host (or from https down to http) is a failure, so a server
    /// cannot hand the exchange to someone nobody chose.
    /// </summary>
    private async Task<Outcome> ExchangeAsync(HttpRequestMessage first, bool isHead, CancellationToken token)
    {
        var origin = first.RequestUri!;
        var method = first.Method;
        var uri = origin;
        var withBody = true;
        for (var hop = 0; ; hop++)
        {
            // Disposing the first message twice (here and by the caller) is harmless.
            using var message = hop == 0 ? first : NewMessage(method, uri, withBody);
            using var response = await HttpService.SharedClient
                .SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            var code = (int)response.StatusCode;
            if (code is 301 or 302 or 303 or 307 or 308 && response.Headers.Location is { } location)
            {
                var target = location.IsAbsoluteUri ? location : new Uri(uri, location);
                if (!IsSameHost(origin, target)) return Outcome.Failed($"Redirect to another host refused: {code} to {target.GetLeftPart(UriPartial.Authority)}");
                if (hop >= MaxRedirects) return Outcome.Failed($"More than {MaxRedirects} redirects");
                // As browsers do: 303, and 301/302 after a POST, fetch the target with GET and no body.
                if (code == 303 || (code is 301 or 302 && method == HttpMethod.Post))
                {
                    if (method != HttpMethod.Head) method = HttpMethod.Get;
                    withBody = false;
                }
                uri = target;
                continue;
            }
            if (isHead) return Outcome.From(response, []);
            var announced = response.Content.Headers.ContentLength;
            if (announced > _maxResponseBytes) return Outcome.Failed(TooLarge(announced.Value));
            var body = await ReadLimitedAsync(response.Content, token).ConfigureAwait(false);
            return body == null ? Outcome.Failed(TooLarge(null)) : Outcome.From(response, body);
        }
    }

    private string TooLarge(long? announced) =>
        $"Response body larger than the limit of {_maxResponseBytes} bytes" + (announced is { } n ? $" ({n} bytes announced)" : "");

    // Reads at most one byte past the limit, so an endless body costs no more than the limit.
    private async Task<byte[]?> ReadLimitedAsync(HttpContent content, CancellationToken token)
    {
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[81920];
        while (true)
        {
            var room = (int)Math.Min(chunk.Length, _maxResponseBytes + 1 - buffer.Length);
            var read = await stream.ReadAsync(chunk.AsMemory(0, room), token).ConfigureAwait(false);
            if (read == 0) return buffer.ToArray();
            buffer.Write(chunk, 0, read);
            if (buffer.Length > _maxResponseBytes) return null;
        }
    }

    private static bool IsSameHost(Uri origin, Uri target)
    {
        if (!string.Equals(origin.IdnHost, target.IdnHost, StringComparison.OrdinalIgnoreCase)) return false;
        if (origin.Scheme == target.Scheme) return origin.Port == target.Port;
        // Moving up to https on the same host is fine; down to http is not.
        return origin.Scheme == Uri.UriSchemeHttp && target.Scheme == Uri.UriSchemeHttps;
    }

    private static string Describe(Exception e)
    {
        var text = e.Message;
        if (e is HttpRequestException { InnerException: { } inner } && !text.Contains(inner.Message, StringComparison.Ordinal))
            text += " " + inner.Message;
        return string.IsNullOrWhiteSpace(text) ? e.GetType().Name : text;
    }

    private void Post(Outcome outcome) => _service.MainThread.Post(_ => Finish(outcome), null);

    private void Finish(Outcome outcome)
    {
        if (IsDone) return;
        if (_abortRequested) outcome = Outcome.Failed(AbortedError);
        ResponseCode = outcome.Code;
        Error = outcome.Error;
        ResponseHeaders = outcome.Headers;
        ResponseBody = outcome.Body;
        IsDone = true;
        _service.Finished(this);
        _abort?.Dispose();
        var handlers = _completed;
        _completed = null;
        if (handlers != null)
        {
            foreach (var handler in handlers.GetInvocationList())
            {
                try
                {
                    ((Action<EngineHttpRequest>)handler)(this);
                }
                catch (Exception e)
                {
                    _service.Log.LogException(e);
                }
            }
        }
        _operation!.Complete();
    }

    private T Unsent<T>(T value) =>
        _operation == null ? value : throw new InvalidOperationException("A request cannot be changed once sent.");

    private static bool IsTokenChar(char c) =>
        c is > ' ' and < (char)127 && "\"(),/:;<=>?@[\\]{}".IndexOf(c) < 0;

    private static void CheckHeaderValue(string value, string argument)
    {
        if (value.AsSpan().IndexOfAny('\r', '\n', '\0') >= 0)
            throw new ArgumentException("A header value cannot hold line breaks.", argument);
    }

    private sealed record Outcome(long Code, string? Error, IReadOnlyDictionary<string, string> Headers, byte[] Body)
    {
        public static Outcome Failed(string error) => new(0, error, NoHeaders, []);

        public static Outcome From(HttpResponseMessage response, byte[] body)
        {
            var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            Copy(response.Headers, headers);
            Copy(response.Content.Headers, headers);
            var code = (int)response.StatusCode;
            string? error = null;
            if (code >= 400)
            {
                var reason = response.ReasonPhrase?.Trim();
                error = $"HTTP/{response.Version.Major}.{response.Version.Minor} {code}" + (string.IsNullOrEmpty(reason) ? "" : " " + reason);
            }
            return new Outcome(code, error, headers, body);
        }

        private static void Copy(HttpHeaders from, Dictionary<string, string> to)
        {
            foreach (var (name, values) in from.NonValidated)
            {
                var value = string.Join(", ", values);
                to[name] = to.TryGetValue(name, out var earlier) ? earlier + ", " + value : value;
            }
        }
    }
}
