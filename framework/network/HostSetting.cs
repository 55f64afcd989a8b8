namespace Norrow.Wendry.Network;

/// <summary>Reads and checks the host part of a service address kept in a setting.</summary>
internal static class HostSetting
{
    public const string DefaultHost = "127.0.0.1";

    /// <summary>The variable's host, or the local machine when it is unset or not a plain host.</summary>
    public static string FromEnvironment(string variable)
    {
        var value = Environment.GetEnvironmentVariable(variable)?.Trim();
        return string.IsNullOrEmpty(value) || !IsHost(value) ? DefaultHost : value;
    }

    public static string Check(string value, string argument)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(value, argument);
        value = value.Trim();
        if (!IsHost(value)) throw new ArgumentException($"\"{value}\" is not a host name with an optional port.", argument);
        return value;
    }

    // A host and optional port only: a path, query or credentials would change where the data goes.
    private static bool IsHost(string value) =>
        value.IndexOfAny(['/', '?', '#', '@', '\\', ' ']) < 0
        && Uri.TryCreate("http://" + value + "/", UriKind.Absolute, out var uri)
        && uri.AbsolutePath == "/" && uri.Host.Length > 0;
}
