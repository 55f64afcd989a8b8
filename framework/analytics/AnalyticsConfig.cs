/*
 * Gathers the values AnalyticsManager stamps on events: project, environment and build version,
 * checked and completed once in the constructor and read-only from then on. Explicit arguments
 * win; gaps are filled from the app of the current World, so the World has to exist before the
 * configuration is built for its platform and version to count.
 */
using Engine;

namespace Norrow.Wendry.Analytics;

public sealed class AnalyticsConfig
{
    public AnalyticsConfig(string endpointUrl, string project, string? environment, string? buildVersion, bool zeroCodeIsSuccess)
    {
        if (string.IsNullOrEmpty(project)) throw new ArgumentException("project can not be null or empty!");
        if (string.IsNullOrEmpty(endpointUrl)) throw new ArgumentException("endpointUrl can not be null or empty!", nameof(endpointUrl));
        EndpointUrl = endpointUrl;
        Project = project;
        var app = World.CurrentOrNull?.App;
        // Only null asks for a derived name; an empty string is kept. Without a World,
        // AppInfo.CurrentDesktop() supplies the platform.
        Environment = environment ?? AnalyticsConstants.GetEnvironmentByRuntimePlatform(app?.Platform ?? AppInfo.CurrentDesktop());
        BuildVersion = buildVersion ?? app?.Version ?? "";
        ZeroCodeIsSuccess = zeroCodeIsSuccess;
    }

    public string EndpointUrl { get; }

    /// <summary>Written into every event as "project".</summary>
    public string Project { get; }

    /// <summary>Written as "env".</summary>
    public string Environment { get; }

    /// <summary>Written as "version".</summary>
    public string BuildVersion { get; }

    /// <summary>Whether status 0 (no HTTP answer) counts as delivered.</summary>
    public bool ZeroCodeIsSuccess { get; }
}
