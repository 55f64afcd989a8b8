using Engine;

/// <summary>
/// Base of every scene logic. On creation it makes sure the long-lived services exist, in a fixed
/// order (configuration before the models that read it), reusing any found in the loaded scenes.
/// </summary>
public abstract class BaseSceneLogic : Behaviour
{
    protected RemoteConfigsService _remoteConfigsService = null!;
    protected PlayerModelService _playerModelService = null!;

    public RemoteConfigsService RemoteConfigs => _remoteConfigsService;

    public PlayerModelService PlayerModels => _playerModelService;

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
            configs.Init(updated.VersionUpdated);
        }
        _remoteConfigsService = configs;

        var models = World.FindFirst<PlayerModelService>(includeInactive: true);
        if (models == null)
        {
            models = ChildService<PlayerModelService>("PlayerModelService");
            models.Init(_remoteConfigsService);
        }
        _playerModelService = models;
    }

    private T ChildService<T>(string name) where T : Behaviour, new() =>
        new SceneObject(World, name, Transform).AddComponent<T>();
}
