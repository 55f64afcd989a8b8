using Norrow.Wendry.Network;

namespace Norrow.Wendry.Yarrow;

public static class YarrowConsts
{
    public const string ExceptionLogType = "exception";
    public const string CrashLogType = "crash";
    public const string LogPath = "/addlog";

    /// <summary>The service's hosts, from WENDRY_YARROW_DEV_HOST and WENDRY_YARROW_HOST.</summary>
    public static readonly ServiceHosts Hosts = new("WENDRY_YARROW_DEV_HOST", "WENDRY_YARROW_HOST");

    /// <summary>Plain http, as the service expects.</summary>
    public static string ProductionEndpoint => "http://" + Hosts.ProductionHost + LogPath;

    public static string DevelopmentEndpoint => "http://" + Hosts.DevelopmentHost + LogPath;
}
