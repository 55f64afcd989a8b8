/*
 * Sets up the world, configuration and player models that the screen tests share, without starting
 * the whole game. The constructor's order matters: logging is hooked first so that setup errors
 * are caught, and the configuration is complete before the models are initialised with it. Tests
 * may still change Configs before they show a screen, and must dispose the fixture to release its
 * world.
 */
using Engine;

namespace Game.Tests.Meta;

/// <summary>
/// The economy's screens in a headless world: the two services on a configuration set in code, the
/// painted sprites, one canvas, and frames stepped by the test (the wall clock moves with them).
/// </summary>
public sealed class MetaFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    public MetaFixture(string[]? skins = null, int[]? prices = null, string[]? excluded = null)
    {
        World = new World(new ManualWallClock(new DateTime(2026, 12, 1, 12, 0, 0, DateTimeKind.Utc)));
        Host = new HeadlessHost(World, Frame);
        World.Log.EchoToStandardError = false;
        World.Log.CaptureStackTraces = false;
        World.Log.MessageLogged += (text, _, kind) =>
        {
            // Errors is created by its initialiser before the constructor body runs, so the
            // handler can add to it from the start. Tests assert that it is empty.
            if (kind is LogKind.Error or LogKind.Exception) Errors.Add(text);
        };
        // A fixed seed makes random pays and draws repeat from run to run.
        World.Random.Reseed(7);
        World.Screen.Resize(540, 960);
        BuiltInSprites.RegisterAll(World);
        Configs = new SceneObject(World, "RemoteConfigsService").AddComponent<RemoteConfigsService>();
        var excludedIds = new HashSet<string>(excluded ?? ["default"]);
        Configs.SkinCollection = new SkinCollectionConfig
        {
            Skins = (skins ?? ["default", "ranger", "scout", "medic"]).Select(id => new SkinConfig
            {
                Id = id,
                IconName = BuiltInSprites.SkinIconName(id),
                Probability = 10,
                ExcludeFromRandomSkin = excludedIds.Contains(id),
            }).ToList(),
            RandomSkinBuyCostProgression = (prices ?? [100, 200, 300]).ToList(),
        };
        Configs.ChestsConfig = new ChestsConfig
        {
            MinCoins = 10, MaxCoins = 20, GiveSkinInOpenedChestNumber = 100, CountAdditionalKeysPerAdShow = 3, CountShowAdPerOneChestsWindow = 2,
        };
        Models = new SceneObject(World, "PlayerModelService").AddComponent<PlayerModelService>();
        Models.Init(Configs);
        Canvas = Ui.Canvas(World, "MetaCanvas", 15).Transform;
    }

    public World World { get; }
    public HeadlessHost Host { get; }
    public RemoteConfigsService Configs { get; }
    public PlayerModelService Models { get; }
    public Transform Canvas { get; }
    public List<string> Errors { get; } = new();

    public void Dispose() => World.Dispose();

    public void Step(int frames = 1) => Host.StepFrames(frames);

    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    /// <summary>
    /// Adds the difference to the current balance, which may be negative: from 150 to 100 it adds
    /// -50.
    /// </summary>
    public void SetCoins(int coins) => Models.CoinsModel.AddCoins(coins - Models.CoinsModel.CoinsCount);
}
