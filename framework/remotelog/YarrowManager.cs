/*
 * Turns a LogEntry into one text, with a "key: value" line per parameter, then the package
 * versions if loaded, then the body, and passes it to the backend with the configured project and
 * the entry's type.
 */
using System.Text;
using Engine;
using Norrow.Wendry.TesselTasks;

namespace Norrow.Wendry.Yarrow;

/// <summary>Folds an entry's parameters into its text and hands it to the backend; a "uid" parameter travels apart.</summary>
public sealed class YarrowManager : IYarrowManager
{
    public const string PackagesResourceName = "UsedPacketsDump";

    private const string UidKey = "uid";

    private readonly YarrowConfig _config;
    private readonly IYarrowBackend _backend;
    private readonly string? _packagesVersions;

    public YarrowManager(YarrowConfig config, IYarrowBackend backend)
    {
        _config = config ?? throw new ArgumentNullException(nameof(config));
        _backend = backend ?? throw new ArgumentNullException(nameof(backend));
        // Loaded only here: with no current World at construction, this manager sends no versions
        // for its whole life.
        if (config.IncludePackageVersions) _packagesVersions = World.CurrentOrNull?.Resources.LoadText(PackagesResourceName);
    }

    public ITesselTask Send(LogEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        var text = new StringBuilder();
        string? uid = null;
        foreach (var (key, value) in entry)
        {
            // Parameters user=7 and UID=abc with body "Boom" give "user: 7", a line feed and
            // "Boom", with abc as the uid. The last of several uid pairs wins.
            if (string.Equals(key, UidKey, StringComparison.OrdinalIgnoreCase)) uid = value;
            else text.Append(key).Append(": ").Append(value).Append('\n');
        }
        if (_packagesVersions != null) text.Append(_packagesVersions).Append('\n');
        text.Append(entry.Body);
        return _backend.Send(_config.ProjectName, text.ToString(), entry.Type, uid);
    }
}
