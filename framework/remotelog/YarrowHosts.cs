using Norrow.Wendry.Network;

namespace Norrow.Wendry.Yarrow;

/// <summary>
/// Where the remote log service lives. Read once from the environment (WENDRY_YARROW_DEV_HOST,
/// WENDRY_YARROW_HOST); the game may set them before it builds its configuration. A host may carry a
/// port ("127.0.0.1:8080"). Both default to the local machine so that nothing leaves it unasked.
/// </summary>
public static class YarrowHosts
{
    public const string DevelopmentHostVariable = "WENDRY_YARROW_DEV_HOST";
    public const string ProductionHostVariable = "WENDRY_YARROW_HOST";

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
