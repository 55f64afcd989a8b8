/*
 * Names the log types for errors and builds the log endpoints from a ServiceAddresses.
 */
using Norrow.Wendry.Network;

namespace Norrow.Wendry.Yarrow;

public static class YarrowConsts
{
    public const string ExceptionLogType = "exception";
    public const string CrashLogType = "crash";
    /// <summary>
    /// Must start with "/", or ServiceAddresses.Url throws ArgumentException.
    /// </summary>
    public const string LogPath = "/addlog";

    /// <summary>The production endpoint at the remote log service's production address.</summary>
    public static string ProductionEndpoint(ServiceAddresses addresses) =>
        (addresses ?? throw new ArgumentNullException(nameof(addresses))).Url(ServiceKind.RemoteLog, production: true, LogPath);

    /// <summary>
    /// Reads the development slot, which can hold a different address from production's.
    /// </summary>
    public static string DevelopmentEndpoint(ServiceAddresses addresses) =>
        (addresses ?? throw new ArgumentNullException(nameof(addresses))).Url(ServiceKind.RemoteLog, production: false, LogPath);
}
