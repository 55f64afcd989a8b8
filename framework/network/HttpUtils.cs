using System.Net;
using System.Text;

namespace Norrow.Wendry.Network;

/// <summary>Query strings, headers and bodies of HTTP messages.</summary>
public static class HttpUtils
{
    // Exact matches only, case included: "Text/Plain" counts as binary.
    private static readonly string[] _stringContentTypes =
    [
        "application/json", "application/ld+json", "application/xml", "text/css", "text/csv", "text/html",
        "text/javascript(obsolete)", "text/plain", "text/xml",
    ];

    private const string ContentTypeHeaderName = "ContentType";

    // A response never has a null body: an unset one reads as the runtime's own empty content.
    private static readonly Type _emptyContentType = new HttpResponseMessage().Content.GetType();

    public static string? AsyncContentAsText(HttpRequestMessage? request) => ReadText(request?.Content);

    public static string? AsyncContentAsText(HttpResponseMessage? response) => ReadText(BodyOf(response));

    /// <summary>The response's body, or null when it has none (an unset body is not a body).</summary>
    public static HttpContent? BodyOf(HttpResponseMessage? response)
    {
        var content = response?.Content;
        return content == null || content.GetType() == _emptyContentType ? null : content;
    }

    /// <summary>Null for a success; otherwise the status name (or number) and the reason phrase.</summary>
    public static string? HttpErrorMessage(HttpResponseMessage response)
    {
        ArgumentNullException.ThrowIfNull(response);
        if (response.IsSuccessStatusCode) return null;
        var name = StatusName(response.StatusCode);
        return string.IsNullOrEmpty(response.ReasonPhrase) ? name : name + ": " + response.ReasonPhrase;
    }

    /// <summary>The status code's name, or its number when it has none.</summary>
    public static string StatusName(HttpStatusCode status) => status.ToString();

    public static bool HasByteContent(HttpResponseMessage? response)
    {
        var content = BodyOf(response);
        if (content == null) return false;
        var mediaType = content.Headers.ContentType?.MediaType;
        if (mediaType == null)
        {
            foreach (var (name, values) in response!.Headers.NonValidated)
            {
                if (!string.Equals(name, ContentTypeHeaderName, StringComparison.OrdinalIgnoreCase)) continue;
                mediaType = MediaTypeOf(values.FirstOrDefault());
                break;
            }
        }
        if (!string.IsNullOrEmpty(mediaType)) return Array.IndexOf(_stringContentTypes, mediaType) < 0;
        return content is not StringContent;
    }

    public static void AddQuery(HttpRequestMessage request, IEnumerable<KeyValuePair<string, string?>>? data)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (request.RequestUri == null) throw new ArgumentException("The request has no address.", nameof(request));
        request.RequestUri = AddQuery(request.RequestUri, data);
    }

    /// <summary>
    /// Sets each pair, escaped, in the address's query: a key already there keeps its place and takes the new
    /// value, a new key is appended. Values already in the query stay exactly as they were.
    /// </summary>
    public static Uri AddQuery(Uri uri, IEnumerable<KeyValuePair<string, string?>>? data)
    {
        ArgumentNullException.ThrowIfNull(uri);
        if (data == null) return uri;
        if (!uri.IsAbsoluteUri) throw new ArgumentException("The address must be absolute.", nameof(uri));
        var entries = ParseQueryString(uri.Query);
        foreach (var (key, value) in data)
        {
            ArgumentNullException.ThrowIfNull(key, nameof(data));
            entries[Uri.EscapeDataString(key)] = Uri.EscapeDataString(value ?? "");
        }
        var query = ToQueryString(entries, false);
        var text = uri.GetLeftPart(UriPartial.Path) + (query.Length > 0 ? "?" + query : "") + uri.Fragment;
        return new Uri(text);
    }

    public static OrderedDictionary<string, string> ParseQueryString(string? queryString)
    {
        var entries = new OrderedDictionary<string, string>(StringComparer.Ordinal);
        if (string.IsNullOrEmpty(queryString)) return entries;
        var mark = queryString.IndexOf('?');
        var rest = mark < 0 ? queryString : queryString[(mark + 1)..];
        foreach (var piece in rest.Split('&'))
        {
            var parts = piece.Split('=');
            // The indexer keeps an earlier duplicate's place.
            entries[parts[0]] = parts.Length == 2 ? parts[1] : "";
        }
        return entries;
    }

    public static string ToQueryString(IEnumerable<KeyValuePair<string, string>>? args, bool uriEscape)
    {
        if (args == null) return "";
        var text = new StringBuilder();
        foreach (var (key, value) in args)
        {
            if (text.Length > 0) text.Append('&');
            text.Append(uriEscape ? Uri.EscapeDataString(key) : key).Append('=')
                .Append(uriEscape ? Uri.EscapeDataString(value ?? "") : value);
        }
        return text.ToString();
    }

    public static void AddHeaders(HttpRequestMessage request, IEnumerable<KeyValuePair<string, string>>? headers)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (headers == null) return;
        foreach (var (name, value) in headers)
        {
            request.Headers.TryAddWithoutValidation(name, value);
            request.Content?.Headers.TryAddWithoutValidation(name, value);
        }
    }

    internal static string? MediaTypeOf(string? headerValue)
    {
        if (headerValue == null) return null;
        var end = headerValue.IndexOf(';');
        return (end < 0 ? headerValue : headerValue[..end]).Trim();
    }

    private static string? ReadText(HttpContent? content)
    {
        if (content == null) return null;
        // Bodies here are buffered in memory, so the read completes without waiting on anything.
        return content.ReadAsStringAsync().GetAwaiter().GetResult();
    }
}
