using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Norrow.Wendry.Network;

/// <summary>Small helpers for reading JSON answers.</summary>
public static class JTokenExtensions
{
    public static bool IsNull(this JToken? token) => token == null || token.Type == JTokenType.Null;

    public static bool IsNullOrEmpty(this JToken? token) =>
        token == null
        || token.Type == JTokenType.Null
        || (token.Type is JTokenType.Array or JTokenType.Object && !token.HasValues)
        || (token.Type == JTokenType.String && ((string?)token)?.Length == 0);

    /// <summary>The body parsed as a JSON object; a missing body is a parse error like any other bad text.</summary>
    public static JObject AsyncContentAsJson(this HttpResponseMessage response)
    {
        var text = HttpUtils.AsyncContentAsText(response) ?? throw new JsonReaderException("The response has no body.");
        return JObject.Parse(text);
    }

    public static T? ValueOrDefault<T>(this JToken? token, string? path, T? defaultValue)
    {
        if (path != null) token = token?.SelectToken(path);
        return token.IsNull() ? defaultValue : token!.ToObject<T>();
    }

    public static T? ValueOrNull<T>(this T? token)
        where T : JToken => token.IsNull() ? null : token;
}
