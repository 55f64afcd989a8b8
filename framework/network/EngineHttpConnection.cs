using System.Net;
using Norrow.Wendry.TesselTasks;
using EngineRequest = Engine.EngineHttpRequest;

namespace Norrow.Wendry.Network;

/// <summary>
/// Sends HTTP request messages through the engine's HTTP request. Every completed exchange resolves its
/// task, error statuses and transport failures (status 0, the engine's error text as reason phrase)
/// included; only cancellation rejects it. Completions arrive on the main thread.
/// </summary>
public sealed class EngineHttpConnection : IRequestResponseManager<HttpRequestMessage, HttpResponseMessage>
{
    private readonly HttpSettings _settings;
    private readonly HashSet<EngineHttpRequest> _executingRequests = new();
    private readonly Engine.World? _world;

    public EngineHttpConnection()
        : this(new HttpSettings(null))
    {
    }

    public EngineHttpConnection(HttpSettings settings)
        : this(settings, null)
    {
    }

    /// <summary>Sends through <paramref name="world"/>'s HTTP service; without one, through the current world's.</summary>
    public EngineHttpConnection(HttpSettings settings, Engine.World? world)
    {
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
        _world = world;
    }

    /// <summary>Exchanges sent and neither completed nor cancelled.</summary>
    public int ExecutingCount => _executingRequests.Count;

    public ITesselTask<HttpResponseMessage> RegisterRequest(HttpRequestMessage request, CancellationToken token)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (token.IsCancellationRequested) return TesselTasksUtilitys.GetCanceledTask<HttpResponseMessage>();
        var exchange = new EngineHttpRequest(ConstructEngineRequest(request), request);
        _executingRequests.Add(exchange);
        if (token.CanBeCanceled)
        {
            exchange.Registration = token.Register(() =>
            {
                if (exchange.CompletionSource.ResultTask.Status == TesselTaskStatus.Pending) CancleRequest(exchange);
            });
        }
        exchange.EngineRequest.Completed += _ => MakeResponse(exchange);
        exchange.EngineRequest.Send();
        return exchange.CompletionSource.ResultTask;
    }

    public void CancelAllRequests()
    {
        var snapshot = _executingRequests.ToArray();
        _executingRequests.Clear();
        foreach (var exchange in snapshot) CancleRequest(exchange);
    }

    private EngineRequest ConstructEngineRequest(HttpRequestMessage request)
    {
        if (request.RequestUri is not { IsAbsoluteUri: true } uri)
            throw new ArgumentException("The request needs an absolute address.", nameof(request));
        var world = _world ?? Engine.World.Current;
        // The engine buffers the body of every answer except HEAD's, which has none.
        var engineRequest = world.Http.CreateRequest(request.Method.Method, uri.AbsoluteUri);
        foreach (var (name, values) in request.Headers.NonValidated)
        {
            foreach (var value in values)
            {
                engineRequest.SetHeader(name, value);
                break;
            }
        }
        var body = request.Content?.ReadAsByteArrayAsync().GetAwaiter().GetResult();
        if (body is { Length: > 0 })
        {
            var contentType = ContentTypeOf(request.Content!)
                ?? throw new ArgumentException("A request body needs a content type.", nameof(request));
            engineRequest.Body = body;
            engineRequest.ContentType = contentType;
        }
        if (_settings.RequestTimeout is { } timeout) engineRequest.TimeoutSeconds = WholeSeconds(timeout);
        return engineRequest;
    }

    private static string? ContentTypeOf(HttpContent content)
    {
        if (content.Headers.ContentType is { } parsed) return parsed.ToString();
        return content.Headers.NonValidated.TryGetValues("Content-Type", out var raw) ? raw.FirstOrDefault() : null;
    }

    // Whole seconds, truncated; a positive time-out under one second still bounds the exchange (the
    // engine reads 0 as "none").
    private static int WholeSeconds(TimeSpan timeout)
    {
        if (timeout <= TimeSpan.Zero) return 0;
        var seconds = Math.Truncate(timeout.TotalSeconds);
        return seconds >= int.MaxValue ? int.MaxValue : Math.Max(1, (int)seconds);
    }

    private void MakeResponse(EngineHttpRequest exchange)
    {
        // A cancelled exchange's late completion is dropped.
        if (exchange.CompletionSource.ResultTask.Status == TesselTaskStatus.Rejected) return;
        _executingRequests.Remove(exchange);
        exchange.Registration.Dispose();
        var engineRequest = exchange.EngineRequest;
        var code = engineRequest.ResponseCode is >= 0 and <= 999 ? (int)engineRequest.ResponseCode : 0;
        var response = new HttpResponseMessage((HttpStatusCode)code)
        {
            RequestMessage = exchange.RequestMessage,
            ReasonPhrase = ReasonOf(engineRequest.Error),
        };
        if (!IsHead(engineRequest.Method)) response.Content = new ByteArrayContent(engineRequest.ResponseBody);
        foreach (var (name, value) in engineRequest.ResponseHeaders)
        {
            response.Headers.TryAddWithoutValidation(name, value);
            if (!IsHead(engineRequest.Method)) response.Content.Headers.TryAddWithoutValidation(name, value);
        }
        exchange.CompletionSource.SetValue(response);
    }

    private void CancleRequest(EngineHttpRequest exchange)
    {
        _executingRequests.Remove(exchange);
        exchange.EngineRequest.Abort();
        exchange.CompletionSource.CancelTask();
    }

    private static bool IsHead(string method) => string.Equals(method, HttpMethod.Head.Method, StringComparison.OrdinalIgnoreCase);

    // A reason phrase cannot hold line breaks; the engine's error text may.
    private static string? ReasonOf(string? error) =>
        string.IsNullOrEmpty(error) ? null : error.ReplaceLineEndings(" ");

    /// <summary>One exchange: the engine request, the message it came from and the task handed out.</summary>
    public sealed class EngineHttpRequest
    {
        public EngineHttpRequest(EngineRequest engineRequest, HttpRequestMessage requestMessage)
        {
            EngineRequest = engineRequest ?? throw new ArgumentNullException(nameof(engineRequest));
            RequestMessage = requestMessage ?? throw new ArgumentNullException(nameof(requestMessage));
        }

        public EngineRequest EngineRequest { get; }

        public HttpRequestMessage RequestMessage { get; }

        public TesselTaskCompletionSource<HttpResponseMessage> CompletionSource { get; } = new();

        internal CancellationTokenRegistration Registration { get; set; }
    }
}
