using Norrow.Wendry.Network;

namespace Norrow.Wendry.Analytics;

/// <summary>
/// Where the analytics service lives. Read once from the environment (WENDRY_ANALYTICS_DEV_HOST,
/// WENDRY_ANALYTICS_HOST); the game may set them before it builds its configuration. A host may carry a
/// port ("127.0.0.1:8080"). Both default to the local machine so that nothing leaves it unasked.
/// </summary>
public static class AnalyticsHosts
{
    public const string DevelopmentHostVariable = "WENDRY_ANALYTICS_DEV_HOST";
    public const string ProductionHostVariable = "WENDRY_ANALYTICS_HOST";

    private static string _developmentHost = HostSetting.FromEnvironment(DevelopmentHostVariable);
    private static string _productionHost = HostSetting.FromEnvironment(ProductionHostVariable);

    public static string DevelopmentHost
    {
        get => _developmentHost;
        set => _developmentHost = HostSetting.Check(value, nameof(value));
    }

    public static string ProductionHost
    {
        get => _productionHost;
        set => _productionHost = HostSetting.Check(value, nameof(value));
    }
}
