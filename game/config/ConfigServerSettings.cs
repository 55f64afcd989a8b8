using Newtonsoft.Json.Linq;
using Norrow.Wendry.Network;

/// <summary>
/// The configuration server's hosts. An environment variable wins over the settings file beside the
/// game, which wins over the default, the local machine: a fresh install sends nothing to a host nobody
/// chose. A host may carry a port ("configs.example.com:8443").
/// </summary>
/// <remarks>The settings file: <c>{"configServer":{"developmentHost":"...","productionHost":"..."}}</c>.</remarks>
public static class ConfigServerSettings
{
    public const string SettingsFileName = "morlisk.settings.json";
    public const string DevelopmentHostVariable = "MORLISK_CONFIG_DEV_HOST";
    public const string ProductionHostVariable = "MORLISK_CONFIG_PROD_HOST";

    private const string Section = "configServer";

    /// <summary>Reads the hosts; a setting that does not read is reported through <paramref name="warn"/> and skipped.</summary>
    public static ServiceHosts Load(string? settingsFile, Func<string, string?> environment, Action<string> warn)
    {
        ArgumentNullException.ThrowIfNull(environment);
        ArgumentNullException.ThrowIfNull(warn);
        var hosts = new ServiceHosts(DevelopmentHostVariable, ProductionHostVariable)
        {
            DevelopmentHost = ServiceHosts.DefaultHost,
            ProductionHost = ServiceHosts.DefaultHost,
        };
        var file = ReadSection(settingsFile, warn);
        Apply(environment(DevelopmentHostVariable), DevelopmentHostVariable, v => hosts.DevelopmentHost = v, warn,
            Text(file, "developmentHost", warn), "developmentHost");
        Apply(environment(ProductionHostVariable), ProductionHostVariable, v => hosts.ProductionHost = v, warn,
            Text(file, "productionHost", warn), "productionHost");
        return hosts;
    }

    /// <summary>The settings file beside the executable and the process environment.</summary>
    public static ServiceHosts LoadDefault(Action<string> warn) =>
        Load(Path.Combine(AppContext.BaseDirectory, SettingsFileName), Environment.GetEnvironmentVariable, warn);

    private static void Apply(string? fromEnvironment, string variable, Action<string> set, Action<string> warn, string? fromFile, string fileKey)
    {
        if (TrySet(fromEnvironment, set)) return;
        if (!string.IsNullOrWhiteSpace(fromEnvironment)) warn($"{variable} is not a host with an optional port: \"{fromEnvironment}\"; it is ignored.");
        if (TrySet(fromFile, set)) return;
        if (!string.IsNullOrWhiteSpace(fromFile)) warn($"{SettingsFileName}: {Section}.{fileKey} is not a host with an optional port: \"{fromFile}\"; it is ignored.");
    }

    private static string? Text(JObject? section, string key, Action<string> warn)
    {
        var token = section?[key];
        if (token == null || token.Type == JTokenType.Null) return null;
        if (token.Type == JTokenType.String) return token.Value<string>();
        warn($"{SettingsFileName}: {Section}.{key} is not a text; it is ignored.");
        return null;
    }

    private static bool TrySet(string? value, Action<string> set)
    {
        if (string.IsNullOrWhiteSpace(value)) return false;
        try
        {
            set(value);
            return true;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    private static JObject? ReadSection(string? path, Action<string> warn)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path)) return null;
        try
        {
            var root = JToken.Parse(File.ReadAllText(path));
            return root[Section] as JObject;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Newtonsoft.Json.JsonException or InvalidOperationException)
        {
            warn($"{path} could not be read ({e.Message}); the configuration server's default hosts are used.");
            return null;
        }
    }
}
