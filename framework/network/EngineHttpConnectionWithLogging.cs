using Norrow.Wendry.TesselTasks;

namespace Norrow.Wendry.Network;

/// <summary>Logs every request and its response through <see cref="HttpLogger"/> and otherwise passes everything through.</summary>
public sealed class EngineHttpConnectionWithLogging : IRequestResponseManager<HttpRequestMessage, HttpResponseMessage>
{
    private readonly HttpLoggerSettings _logSettings;
    private readonly IRequestResponseManager<HttpRequestMessage, HttpResponseMessage> _httpConnection;

    public EngineHttpConnectionWithLogging()
        : this(null, null)
    {
    }

    public EngineHttpConnectionWithLogging(HttpLoggerSettings? logSettings, IRequestResponseManager<HttpRequestMessage, HttpResponseMessage>? existingConnection)
    {
        _logSettings = logSettings ?? new HttpLoggerSettings();
        _httpConnection = existingConnection ?? new EngineHttpConnection();
    }

    /// <summary>The decorated connection's own task; a request it refuses is not logged.</summary>
    public ITesselTask<HttpResponseMessage> RegisterRequest(HttpRequestMessage request, CancellationToken token)
    {
        var task = _httpConnection.RegisterRequest(request, token);
        try
        {
            HttpLogger.LogRequest(request);
            HttpLogger.LogResponse(task, _logSettings.ShouldSuppressBodyPredicate, _logSettings.MaxResponseLength, null);
        }
        catch (Exception e)
        {
            // Logging never costs the caller its exchange.
            Engine.World.CurrentOrNull?.Log.LogWarning("HTTP logging failed: " + Engine.EngineLog.ExceptionText(e));
        }
        return task;
    }

    public void CancelAllRequests() => _httpConnection.CancelAllRequests();
}
