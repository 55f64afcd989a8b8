using System.Text.RegularExpressions;
using Norrow.Wendry.Logging;
using Norrow.Wendry.TesselTasks;

namespace Norrow.Wendry.Network;

/// <summary>Writes HTTP requests and responses to the log manager, one line each, under <see cref="LOG_TAG"/>.</summary>
public static partial class HttpLogger
{
    public const string LOG_TAG = "www\u25BA";

    private static readonly Regex _logReplaceRegex = LogReplaceRegex();

    /// <summary>"URI METHOD: body".</summary>
    public static void LogRequest(HttpRequestMessage request)
    {
        ArgumentNullException.ThrowIfNull(request);
        SendLog(string.Format("{0} {1}: {2}", LoggedUri(request.RequestUri), request.Method.Method, HttpUtils.AsyncContentAsText(request) ?? ""));
    }

    /// <summary>Logs the response once the task resolves; a rejected task logs nothing.</summary>
    public static void LogResponse(ITesselTask<HttpResponseMessage> responseTask, bool shouldSuppressBody, int maxResponseLength, string? overrideRequestUri)
    {
        ArgumentNullException.ThrowIfNull(responseTask);
        responseTask.ThenResult(response => LogResponse(response, shouldSuppressBody, maxResponseLength, overrideRequestUri));
    }

    /// <summary>Logs the response once the task resolves, asking the predicate (none: false) whether to leave the body out.</summary>
    public static void LogResponse(ITesselTask<HttpResponseMessage> responseTask, Func<HttpResponseMessage, bool>? shouldSuppressBody, int maxResponseLength, string? overrideRequestUri)
    {
        ArgumentNullException.ThrowIfNull(responseTask);
        responseTask.ThenResult(response =>
            LogResponse(response, shouldSuppressBody?.Invoke(response) ?? false, maxResponseLength, overrideRequestUri));
    }

    /// <summary>"URI DATA..." for a success, "URI ERROR: ..." otherwise.</summary>
    public static void LogResponse(HttpResponseMessage response, bool shouldSuppressBody, int maxResponseLength, string? overrideRequestUri)
    {
        ArgumentNullException.ThrowIfNull(response);
        var uri = overrideRequestUri ?? LoggedUri(response.RequestMessage?.RequestUri);
        SendLog(uri + " " + DataPart(response, shouldSuppressBody, maxResponseLength));
    }

    private static string DataPart(HttpResponseMessage response, bool shouldSuppressBody, int maxResponseLength)
    {
        const string empty = "DATA(Empty. Length=0)";
        if (!response.IsSuccessStatusCode) return "ERROR: " + HttpUtils.HttpErrorMessage(response);
        // A zero-length body is no body, whatever its type says.
        var body = HttpUtils.BodyOf(response);
        if (body == null || body.Headers.ContentLength == 0) return empty;
        if (HttpUtils.HasByteContent(response)) return "DATA(binary)";
        var text = HttpUtils.AsyncContentAsText(response) ?? "";
        if (text.Length == 0) return empty;
        if (text.Length > maxResponseLength || shouldSuppressBody) return $"DATA(Log suppressed. Length={text.Length})";
        return "DATA : " + _logReplaceRegex.Replace(text, "");
    }

    // Credentials in an address are never written to a log.
    private static string LoggedUri(Uri? uri)
    {
        if (uri == null) return "";
        if (!uri.IsAbsoluteUri) return uri.OriginalString;
        if (uri.UserInfo.Length == 0) return uri.AbsoluteUri;
        return new UriBuilder(uri) { UserName = "", Password = "" }.Uri.AbsoluteUri;
    }

    private static void SendLog(string message) => LogManager.Instance.Log(LOG_TAG, LogLevel.Info, message);

    [GeneratedRegex("\n|\\s{2,}")]
    private static partial Regex LogReplaceRegex();
}
