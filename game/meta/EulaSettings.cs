using Newtonsoft.Json.Linq;

/// <summary>
/// Where the licence agreement lives: always https and the path /en/eula/; only the host (with an
/// optional port) is a setting. The environment variable wins over the settings file beside the
/// game. With no host set the agreement has no page: the game shows its built-in text instead.
/// </summary>
/// <remarks>The settings file: <c>{"eula":{"host":"..."}}</c>.</remarks>
public static class EulaSettings
{
    public const string HostVariable = "MORLISK_EULA_HOST";
    public const string Path = "/en/eula/";

    /// <summary>This machine: what <see cref="Load"/> answers when no host is set (a page nobody serves, so the game does not open it).</summary>
    public const string DefaultHost = "127.0.0.1";

    private const string Section = "eula";

    public static Uri Load(string? settingsFile, Func<string, string?> environment, Action<string> warn)
    {
        if (LoadConfigured(settingsFile, environment, warn) is { } configured) return configured;
        TryAddress(DefaultHost, out var address);
        return address;
    }

    /// <summary>The agreement's page when a host is set (and valid); null when none is, and the game shows its built-in text.</summary>
    public static Uri? LoadConfigured(string? settingsFile, Func<string, string?> environment, Action<string> warn)
    {
        ArgumentNullException.ThrowIfNull(environment);
        ArgumentNullException.ThrowIfNull(warn);
        var fromEnvironment = environment(HostVariable);
        if (TryAddress(fromEnvironment, out var address)) return address;
        if (!string.IsNullOrWhiteSpace(fromEnvironment)) warn($"{HostVariable} is not a host with an optional port: \"{fromEnvironment}\"; it is ignored.");
        var fromFile = ReadHost(settingsFile, warn);
        if (TryAddress(fromFile, out address)) return address;
        if (!string.IsNullOrWhiteSpace(fromFile)) warn($"{SettingsFile.Name}: {Section}.host is not a host with an optional port: \"{fromFile}\"; it is ignored.");
        return null;
    }

    public static Uri? LoadConfiguredDefault(Action<string> warn) =>
        LoadConfigured(SettingsFile.DefaultPath, Environment.GetEnvironmentVariable, warn);

    // A host and optional port only: a path, query or credentials in the setting would change which page opens.
    private static bool TryAddress(string? host, out Uri address)
    {
        address = null!;
        if (string.IsNullOrWhiteSpace(host)) return false;
        host = host.Trim();
        if (host.IndexOfAny(['/', '?', '#', '@', '\\', ' ']) >= 0) return false;
        if (!Uri.TryCreate("https://" + host + Path, UriKind.Absolute, out var uri) || uri.Host.Length == 0 || uri.AbsolutePath != Path) return false;
        address = uri;
        return true;
    }

    private static string? ReadHost(string? path, Action<string> warn)
    {
        var section = SettingsFile.ReadSection(path, Section, "the agreement's default address is used", warn);
        if (section == null || section.Type == JTokenType.Null) return null;
        if (section is not JObject entries)
        {
            warn($"{SettingsFile.Name}: {Section} is not an object; it is ignored.");
            return null;
        }
        var token = entries["host"];
        if (token == null || token.Type == JTokenType.Null) return null;
        if (token.Type == JTokenType.String) return token.Value<string>();
        warn($"{SettingsFile.Name}: {Section}.host is not a text; it is ignored.");
        return null;
    }
}
