using Engine;
using Norrow.Wendry.Network;
using Norrow.Wendry.TesselTasks;
using Norrow.Wendry.Yarrow;
using YarrowClient = Norrow.Wendry.Yarrow.YarrowManager;

/// <summary>
/// The game's remote log component: every warning, error and exception of the console log, from the game,
/// the framework or the engine, is posted to the remote log service with the player's id, the build and
/// the platform. Plain messages and assertions are not.
/// </summary>
/// <remarks>
/// A send's failure stays in its task and is never logged: logging it would be forwarded again. A message
/// with no non-empty line is sent with its log type's name ("Warning") as its type.
/// </remarks>
public sealed class YarrowManager : Behaviour
{
    public const int MaxLogSize = 2048000;

    public IYarrowManager Yarrow = null!;

    private IRequestResponseManager<HttpRequestMessage, HttpResponseMessage> _httpSender = null!;
    private Dictionary<string, string> _additionalArgs = null!;
    private bool _subscribed;

    public bool IsInitialized => _subscribed;

    /// <summary>The task of the last forwarded message's send (for watching it; nothing depends on it).</summary>
    public ITesselTask? LastSend { get; private set; }

    public void Init()
    {
        ServiceLifetime.KeepIfRoot(Owner);
        // A time-out, so a service that never answers does not pile up open requests for the whole run.
        _httpSender = new EngineHttpConnection(new HttpSettings(HttpSettings.DefaultTimeout), World);
        var config = new YarrowConfig(YarrowConsts.ProductionEndpoint(ServiceSettings.For(World)), StaticConfigs.YarrowProjectId, MaxLogSize,
            includePackageVersions: false, throwWhenLogTooLong: true);
        Yarrow = new YarrowClient(config, new YarrowHttpBackend(config, _httpSender));
        _additionalArgs = new Dictionary<string, string>
        {
            ["uid"] = UserIdUtils.Get(World),
            ["build"] = World.App.Version,
            ["platform"] = World.App.Platform.ToString(),
            ["logtype"] = "",
        };
        World.Log.MessageLogged += ApplicationOnlogMessageReceived;
        _subscribed = true;
    }

    // Unsubscribed when the component goes, so a torn-down scene's services do not keep reporting.
    protected override void OnDestroyed()
    {
        if (_subscribed) World.Log.MessageLogged -= ApplicationOnlogMessageReceived;
        _subscribed = false;
    }

    private void ApplicationOnlogMessageReceived(string condition, string trace, LogKind type)
    {
        if (type is not (LogKind.Error or LogKind.Warning or LogKind.Exception)) return;
        var typeName = type.ToString();
        _additionalArgs["logtype"] = typeName;
        var lines = (condition ?? "").Split(Environment.NewLine.ToCharArray(), 2, StringSplitOptions.RemoveEmptyEntries);
        var logType = lines.Length > 0 ? lines[0] : typeName;
        var body = condition + Environment.NewLine + trace;
        // The entry copies the map, so the next message cannot change what this one sends.
        LastSend = Yarrow.Send(logType, body, _additionalArgs);
    }
}
