using Engine;

/// <summary>
/// A current engine world for configuration and model tests: a manual clock in a fixed zone, the log
/// recorded instead of echoed, and helpers to build the two services as the bootstrap does.
/// </summary>
internal sealed class ConfigWorld : IDisposable
{
    public static readonly DateTime StartUtc = new(2026, 3, 1, 10, 0, 0, DateTimeKind.Utc);

    // A fixed zone with a half-hour offset shows that the engine's zone, not the machine's, is used.
    public static readonly TimeZoneInfo Zone = TimeZoneInfo.CreateCustomTimeZone("Test+05:30", TimeSpan.FromMinutes(330), "Test", "Test");

    public ConfigWorld()
    {
        Clock = new ManualWallClock(StartUtc, Zone);
        World = new World(Clock).MakeCurrent();
        World.Log.EchoToStandardError = false;
        World.Log.CaptureStackTraces = false;
        World.Log.MessageLogged += (text, _, kind) => Messages.Add((kind, text));
        World.Random.Reseed(12345);
    }

    public World World { get; }

    public ManualWallClock Clock { get; }

    public Prefs Prefs => World.Prefs;

    public List<(LogKind Kind, string Text)> Messages { get; } = new();

    public IEnumerable<string> Errors => Messages.Where(m => m.Kind == LogKind.Error).Select(m => m.Text);

    public IEnumerable<string> Warnings => Messages.Where(m => m.Kind == LogKind.Warning).Select(m => m.Text);

    public void UseBuiltInConfig(string? text = null) =>
        World.Resources.RegisterText(RemoteConfigsService.CONFIG_FROM_RESOURCES_PATH, text ?? BuiltInConfig.Text());

    public RemoteConfigsService StartConfigs(bool applicationUpdated = false)
    {
        var service = new SceneObject(World, "RemoteConfigsService").AddComponent<RemoteConfigsService>();
        service.Init(applicationUpdated);
        return service;
    }

    public PlayerModelService StartModels(RemoteConfigsService configs)
    {
        var service = new SceneObject(World, "PlayerModelService").AddComponent<PlayerModelService>();
        service.Init(configs);
        return service;
    }

    public void Dispose() => World.Dispose();
}
