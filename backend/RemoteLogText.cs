namespace Morlisk.Backend;

/// <summary>
/// The text of a remote log as the game writes it: "key: value" lines for the build, the platform and the
/// log type, then the message, then the stack trace (from the first line that starts with "at ").
/// </summary>
public sealed record RemoteLogText(string? Build, string? Platform, string? LogType, string Message, string Trace)
{
    private static readonly string[] HeaderKeys = ["build", "platform", "logtype"];

    public static RemoteLogText Parse(string body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var lines = body.Replace("\r\n", "\n").Split('\n');
        var headers = new Dictionary<string, string>(StringComparer.Ordinal);
        var i = 0;
        for (; i < lines.Length && headers.Count < HeaderKeys.Length; i++)
        {
            var colon = lines[i].IndexOf(": ", StringComparison.Ordinal);
            var key = colon > 0 ? lines[i][..colon] : "";
            if (!HeaderKeys.Contains(key) || headers.ContainsKey(key)) break;
            headers[key] = lines[i][(colon + 2)..];
        }
        var rest = lines.Skip(i).ToList();
        var traceStart = rest.FindIndex(l => l.TrimStart().StartsWith("at ", StringComparison.Ordinal));
        var message = traceStart < 0 ? rest : rest.Take(traceStart).ToList();
        var trace = traceStart < 0 ? [] : rest.Skip(traceStart).ToList();
        return new RemoteLogText(headers.GetValueOrDefault("build"), headers.GetValueOrDefault("platform"), headers.GetValueOrDefault("logtype"),
            string.Join('\n', message).TrimEnd('\n'), string.Join('\n', trace).TrimEnd('\n'));
    }
}
