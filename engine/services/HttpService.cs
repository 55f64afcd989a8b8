using System.Net;

namespace Engine;

/// <summary>
/// The world's HTTP requests. Every request goes through one shared <see cref="HttpClient"/> (one
/// connection pool for the process); completions come back through the world's posting queue.
/// </summary>
/// <remarks>
/// Redirects are followed by each request itself, within the host it was sent to only (see
/// <see cref="EngineHttpRequest"/>). Cookies are not kept. A request has no time-out unless it sets one,
/// and a body larger than its limit is refused.
/// </remarks>
public sealed class HttpService
{
    internal static readonly HttpClient SharedClient = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        UseCookies = false,
        AutomaticDecompression = DecompressionMethods.None,
        // Pooled connections are renewed so a changed DNS answer is seen in a long run.
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    private readonly HashSet<EngineHttpRequest> _inFlight = new();

    public HttpService(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        MainThread = world.Queue;
        Log = world.Log;
    }

    internal MainThreadQueue MainThread { get; }

    internal EngineLog Log { get; }

    /// <summary>Requests sent and not yet completed.</summary>
    public int InFlightCount => _inFlight.Count;

    public EngineHttpRequest CreateRequest(string method, string url) => new(this, method, url);

    /// <summary>Aborts every request in flight (the world is closing).</summary>
    public void AbortAll()
    {
        foreach (var request in _inFlight.ToArray()) request.Abort();
    }

    internal void Started(EngineHttpRequest request) => _inFlight.Add(request);

    internal void Finished(EngineHttpRequest request) => _inFlight.Remove(request);
}
