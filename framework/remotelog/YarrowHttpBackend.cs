/*
 * Sends one log as an HTTP POST. Send rejects an empty project or body at the call; SendAsync then
 * strips control characters, builds the query, cuts or refuses an overlong body and awaits the
 * request manager. The answer's text decides the outcome, read by two regular expressions through
 * FirstCapture. The endpoint and the size limit come from the YarrowConfig given at construction.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.RegularExpressions;
using Norrow.Wendry.Network;
using Norrow.Wendry.TesselTasks;

namespace Norrow.Wendry.Yarrow;

/// <summary>
/// Posts one log as plain text to the remote log service and reads its answer: "status" "success"
/// resolves, "error" fails with the service's message, anything else fails with the status it gave.
/// </summary>
public sealed partial class YarrowHttpBackend : IYarrowBackend
{
    private readonly YarrowConfig _config;
    private readonly IRequestResponseManager<HttpRequestMessage, HttpResponseMessage> _httpManager;
    private readonly string _url;

    public YarrowHttpBackend(YarrowConfig config, IRequestResponseManager<HttpRequestMessage, HttpResponseMessage> httpManager)
    {
        _config = config ?? throw new ArgumentNullException(nameof(config));
        _httpManager = httpManager ?? throw new ArgumentNullException(nameof(httpManager));
        // SendAsync appends its query fields straight after this, so the configured endpoint must
        // not carry a query itself.
        _url = config.YarrowURI + "?";
    }

    public ITesselTask Send(string project, string logBody, string? logType, string? uid)
    {
        if (string.IsNullOrEmpty(project)) throw new ArgumentException("Project name cannot be null or empty", nameof(project));
        if (string.IsNullOrEmpty(logBody)) throw new ArgumentException("Log body cannot be null or empty", nameof(logBody));
        return SendAsync(project, logBody, logType, uid);
    }

    private async ITesselTask SendAsync(string project, string logBody, string? logType, string? uid)
    {
        // Stripped before the size check, so removed characters do not count against MaxLogSize.
        // Tabs go too; line breaks stay.
        var body = ControlCharacters().Replace(logBody, "");
        // Escaping keeps a name such as "a&b" from starting a new query field: it travels as
        // a%26b.
        var address = new StringBuilder(_url).Append("v=2&project=").Append(Uri.EscapeDataString(project));
        if (!string.IsNullOrEmpty(logType)) address.Append("&type=").Append(Uri.EscapeDataString(logType));
        if (!string.IsNullOrEmpty(uid)) address.Append("&uid=").Append(Uri.EscapeDataString(uid));
        var bytes = StringLengthLimiter.GetBytes(Encoding.UTF8, body, _config.MaxLogSize, out var wasTrimmed);
        // Checked before the request is built, so a refused log posts nothing; without the flag
        // the shortened bytes go out.
        if (wasTrimmed && _config.ThrowWhenLogTooLong)
            throw new LogTooLongException($"Log message exceeds maximum length of {_config.MaxLogSize} bytes");
        var content = new ByteArrayContent(bytes);
        content.Headers.ContentType = new MediaTypeHeaderValue("text/plain");
        var request = new HttpRequestMessage(HttpMethod.Post, address.ToString()) { Content = content };

        var response = await _httpManager.RegisterRequest(request, CancellationToken.None);

        var answer = HttpUtils.AsyncContentAsText(response) ?? "";
        // A missing field reads as "", so an answer without a status ends in
        // UnexpectedServerStatusException. The comparisons below are case-sensitive.
        var status = FirstCapture(StatusField(), answer);
        if (status == "error") throw new YarrowSendException(FirstCapture(MessageField(), answer));
        if (status != "success") throw new UnexpectedServerStatusException(status);
    }

    private static string FirstCapture(Regex pattern, string text)
    {
        var match = pattern.Match(text);
        return match.Success ? match.Groups[1].Value : "";
    }

    // Every control character except line feed and carriage return.
    [GeneratedRegex("[\u0000-\u0009\u000B\u000C\u000E-\u001F\u007F]")]
    private static partial Regex ControlCharacters();

    /// <summary>
    /// Allows white space around the colon: "status" : "error" captures error.
    /// </summary>
    [GeneratedRegex("\"status\"\\s*:\\s*\"([^\"]*)\"")]
    private static partial Regex StatusField();

    [GeneratedRegex("\"message\"\\s*:\\s*\"([^\"]*)\"")]
    private static partial Regex MessageField();
}
