/*
 * Gives every scene logic four shared services, kept in protected fields for subclasses and
 * exposed through read-only properties. Each one takes the same path in OnCreate: search the
 * world, inactive objects included, and only when nothing is found add a child object and call
 * Init on the new service. A service that is found is not initialised again, so it keeps its
 * state. New services hang under this object, so they last as long as it does.
 */
using Engine;

/// <summary>
/// Base of every scene logic. On creation it makes sure the long-lived services exist, in a fixed
/// order (configuration before the models that read it, the remote log before the statistics that are
/// given it), reusing any found in the loaded scenes.
/// </summary>
public abstract class BaseSceneLogic : Behaviour
{
    protected RemoteConfigsService _remoteConfigsService = null!;
    protected PlayerModelService _playerModelService = null!;
    protected YarrowManager _yarrowManager = null!;
    protected StatisticsManager _statisticsManager = null!;

    public RemoteConfigsService RemoteConfigs => _remoteConfigsService;

    public PlayerModelService PlayerModels => _playerModelService;

    public YarrowManager RemoteLog => _yarrowManager;

    public StatisticsManager Statistics => _statisticsManager;

    protected override void OnCreate()
    {
        var updated = new ApplicationUpdatedService(World);
        if (!SocialSdk.IsInitialized)
        {
            World.Log.Log("Social SDK is not initialised: initialising it.");
            SocialSdk.Initialize();
        }

        var configs = World.FindFirst<RemoteConfigsService>(includeInactive: true);
        if (configs == null)
        {
            configs = ChildService<RemoteConfigsService>("RemoteConfigsService");
            // The version flag counts only here, when the configuration is first created; a scene
            // that finds the service ignores it.
            configs.Init(updated.VersionUpdated);
        }
        _remoteConfigsService = configs;

        var models = World.FindFirst<PlayerModelService>(includeInactive: true);
        if (models == null)
        {
            models = ChildService<PlayerModelService>("PlayerModelService");
            models.Init(_remoteConfigsService);
            // Added only together with new models, so a later scene that reuses the models does
            // not add a second pair.
            models.Owner.AddComponent<GameAudio>().Bind(models.GameSettingsModel);
            models.Owner.AddComponent<ComfortLook>().Bind(models.GameSettingsModel);
        }
        _playerModelService = models;

        var yarrow = World.FindFirst<YarrowManager>(includeInactive: true);
        if (yarrow == null)
        {
            yarrow = ChildService<YarrowManager>("YarrowManager");
            yarrow.Init();
        }
        _yarrowManager = yarrow;

        var statistics = World.FindFirst<StatisticsManager>(includeInactive: true);
        if (statistics == null)
        {
            statistics = ChildService<StatisticsManager>("StatisticsManager");
            statistics.Init(_yarrowManager);
        }
        // Outside the branch on purpose: reused statistics without settings get them too, while
        // settings already present stay.
        statistics.Settings ??= _playerModelService.GameSettingsModel;
        _statisticsManager = statistics;
    }

    private T ChildService<T>(string name) where T : Behaviour, new() =>
        new SceneObject(World, name, Transform).AddComponent<T>();
}
