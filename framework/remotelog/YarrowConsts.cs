namespace Norrow.Wendry.Yarrow;

public static class YarrowConsts
{
    public const string ExceptionLogType = "exception";
    public const string CrashLogType = "crash";
    public const string LogPath = "/addlog";

    /// <summary>Plain http; the host comes from <see cref="YarrowHosts"/>.</summary>
    public static string ProductionEndpoint => "http://" + YarrowHosts.ProductionHost + LogPath;

    public static string DevelopmentEndpoint => "http://" + YarrowHosts.DevelopmentHost + LogPath;
}
