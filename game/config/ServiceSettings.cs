using System.Runtime.CompilerServices;
using Engine;
using Newtonsoft.Json.Linq;
using Norrow.Wendry.Network;

/// <summary>
/// The addresses of the maker's three services (configuration, analytics, remote log), one setting for
/// all of them: the environment variable <c>MORLISK_SERVICES</c>, which wins over the <c>"services"</c>
/// entry of the settings file beside the game, which wins over the default, the local backend
/// (<see cref="ServiceAddresses.DefaultAddress"/>). A fresh install sends nothing to a host nobody chose.
/// </summary>
/// <remarks>
/// Both places take the same value: one address for every service
/// (<c>"https://services.example.com"</c>), or an object with an optional <c>"all"</c> address and
/// one entry per service (<c>"configuration"</c>, <c>"analytics"</c>, <c>"remoteLog"</c>), each an
/// address for both builds or an object with <c>"development"</c> and <c>"production"</c>.
/// A value that does not read is reported and skipped; the rest still applies.
/// </remarks>
public static class ServiceSettings
{
    public const string SettingsFileName = SettingsFile.Name;
    public const string Variable = "MORLISK_SERVICES";
    public const string Section = "services";

    private static readonly (string Name, ServiceKind Kind)[] Services =
    {
        ("configuration", ServiceKind.Configuration), ("analytics", ServiceKind.Analytics), ("remoteLog", ServiceKind.RemoteLog),
    };

    private static readonly ConditionalWeakTable<World, ServiceAddresses> ByWorld = new();

    /// <summary>The addresses a world's services use: those set with <see cref="Use"/>, else the settings, read once.</summary>
    public static ServiceAddresses For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return ByWorld.GetValue(world, w => LoadDefault(w.Log.LogWarning));
    }

    /// <summary>Points a world's services at <paramref name="addresses"/> (the host's or a test's choice).</summary>
    public static void Use(World world, ServiceAddresses addresses)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(addresses);
        ByWorld.AddOrUpdate(world, addresses);
    }

    /// <summary>The settings file beside the executable and the process environment.</summary>
    public static ServiceAddresses LoadDefault(Action<string> warn) =>
        Load(SettingsFile.DefaultPath, Environment.GetEnvironmentVariable, warn);

    public static ServiceAddresses Load(string? settingsFile, Func<string, string?> environment, Action<string> warn)
    {
        ArgumentNullException.ThrowIfNull(environment);
        ArgumentNullException.ThrowIfNull(warn);
        var addresses = ServiceAddresses.Local;
        var fromFile = SettingsFile.ReadSection(settingsFile, Section, "the services' default addresses are used", warn);
        if (fromFile != null) addresses = Apply(addresses, fromFile, SettingsFileName + ": " + Section, warn);
        var fromEnvironment = environment(Variable)?.Trim();
        if (!string.IsNullOrEmpty(fromEnvironment))
        {
            JToken? value = fromEnvironment;
            if (fromEnvironment.StartsWith('{'))
            {
                try
                {
                    value = JToken.Parse(fromEnvironment);
                }
                catch (Newtonsoft.Json.JsonException e)
                {
                    warn($"{Variable} does not read as JSON ({e.Message}); it is ignored.");
                    value = null;
                }
            }
            if (value != null) addresses = Apply(addresses, value, Variable, warn);
        }
        return addresses;
    }

    private static ServiceAddresses Apply(ServiceAddresses addresses, JToken value, string where, Action<string> warn)
    {
        if (value.Type == JTokenType.String) return WithAll(addresses, value.Value<string>(), where, warn);
        if (value is not JObject entries)
        {
            warn($"{where} is neither an address nor an object; it is ignored.");
            return addresses;
        }
        if (entries["all"] is { } all) addresses = AsText(all, where + ".all", warn) is { } text ? WithAll(addresses, text, where + ".all", warn) : addresses;
        foreach (var (name, kind) in Services)
        {
            var entry = entries[name];
            if (entry == null || entry.Type == JTokenType.Null) continue;
            var at = where + "." + name;
            if (entry is JObject builds)
            {
                addresses = WithOne(addresses, kind, false, builds["development"], at + ".development", warn);
                addresses = WithOne(addresses, kind, true, builds["production"], at + ".production", warn);
            }
            else
            {
                addresses = WithOne(addresses, kind, false, entry, at, warn);
                addresses = WithOne(addresses, kind, true, entry, at, warn, warnAgain: false);
            }
        }
        foreach (var property in entries.Properties())
        {
            if (property.Name != "all" && Services.All(s => s.Name != property.Name))
                warn($"{where}.{property.Name} is no service of the game; it is ignored.");
        }
        return addresses;
    }

    private static ServiceAddresses WithAll(ServiceAddresses addresses, string? text, string where, Action<string> warn)
    {
        if (ServiceAddresses.TryParse(text, out _, out var error)) return ServiceAddresses.All(text!);
        warn($"{where}: {error}; it is ignored.");
        return addresses;
    }

    private static ServiceAddresses WithOne(ServiceAddresses addresses, ServiceKind kind, bool production, JToken? value, string where,
        Action<string> warn, bool warnAgain = true)
    {
        if (value == null || value.Type == JTokenType.Null) return addresses;
        var text = AsText(value, where, warnAgain ? warn : _ => { });
        if (text == null) return addresses;
        if (ServiceAddresses.TryParse(text, out _, out var error)) return addresses.With(kind, production, text);
        if (warnAgain) warn($"{where}: {error}; it is ignored.");
        return addresses;
    }

    private static string? AsText(JToken value, string where, Action<string> warn)
    {
        if (value.Type == JTokenType.String) return value.Value<string>();
        warn($"{where} is not a text; it is ignored.");
        return null;
    }
}
