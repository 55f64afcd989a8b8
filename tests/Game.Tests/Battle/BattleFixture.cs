using Engine;
using Newtonsoft.Json;

namespace Game.Tests.Battle;

/// <summary>
/// The whole game in a headless world on a small configuration: the opening scene, its screens and
/// the level scene, driven frame by frame. Keys go through the physical keyboard path.
/// </summary>
/// <remarks>Also compiled into Backend.Tests as linked source: it may use the game and the shared test
/// server only, no other file of this project.</remarks>
public sealed class BattleFixture : IDisposable
{
    public const float Frame = 1f / 30f;

    public World World { get; }
    public HeadlessHost Host { get; }
    public PlayFlowLogic Logic { get; private set; } = null!;

    public BattleFixture(string configJson, int seed = 5, Action<World>? beforeOpening = null, GameOptions? options = null)
    {
        World = new World(new ManualWallClock(new DateTime(2026, 12, 1, 12, 0, 0, DateTimeKind.Utc)));
        Host = new HeadlessHost(World, Frame);
        World.Log.EchoToStandardError = false;
        World.Log.MessageLogged += (text, _, kind) =>
        {
            if (kind == LogKind.Error) Errors.Add(text);
        };
        World.Random.Reseed(seed);
        World.Screen.Resize(540, 960);
        GameContent.Register(World, options);
        World.Resources.RegisterText(RemoteConfigsService.CONFIG_FROM_RESOURCES_PATH, configJson);
        // Statistics and error reports go to a port nobody listens on, never to a backend the maker runs.
        ServiceSettings.Use(World, Norrow.Wendry.Network.ServiceAddresses.All($"127.0.0.1:{LoopbackHttpServer.ClosedPort()}"));
        beforeOpening?.Invoke(World);
        World.Scenes.Load(GameContent.OpeningScene);
        Logic = World.FindFirst<PlayFlowLogic>()!;
    }

    public void Dispose() => World.Dispose();

    public LevelController Level => Logic.ActiveLevel!;

    public PlayerModelService Models => Logic.PlayerModels;

    /// <summary>Every error written to the console log, from the opening scene on.</summary>
    public List<string> Errors { get; } = new();

    /// <summary>Steps until the level scene has loaded and the main screen shows.</summary>
    public void ToMainScreen()
    {
        Assert.True(Host.StepUntil(() => Logic.IsLevelLoaded && Logic.MainScreen.IsShown, 60), "the level scene never loaded");
    }

    /// <summary>Steps until a level the flow started by itself (a restart, a replay) runs.</summary>
    public void ToStartedLevel()
    {
        Assert.True(Host.StepUntil(() => Logic.IsLevelLoaded && Logic.ActiveLevel is { State: LevelStateType.Started }, 60), "no level started");
    }

    public void Play()
    {
        ToMainScreen();
        Logic.MainScreen.PlayButton.Tap();
        Host.Step();
        Assert.Equal(LevelStateType.Started, Level.State);
    }

    /// <summary>Types characters on the physical keyboard, one frame each.</summary>
    public void Type(string text)
    {
        foreach (var c in text)
        {
            World.Keys.QueueChar(c);
            Host.Step();
        }
    }

    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    public Enemy? VisibleEnemy() => Level.Enemies.FirstOrDefault(e => e.IsAlive && e.IsNameVisible);

    /// <summary>Waits for a readable zombie and types its whole name.</summary>
    public Enemy KillNext()
    {
        Enemy? target = null;
        Assert.True(Host.StepUntil(() => (target = VisibleEnemy()) != null, 3000), "no zombie came into sight");
        Type(target!.Name);
        Assert.False(target.IsAlive, $"'{target.Name}' still alive; aimed: {Level.CurrentEnemy?.Name}, combo {Level.CurrentCombo}, state {Level.State}, keyboard shown {Logic.KeyboardScreen.IsShown}");
        return target;
    }

    /// <param name="records">More records by ident, e.g. "periodicGift" or "skins".</param>
    public static string Config(object levels, object? names = null, float speed = 1.5f, IDictionary<string, object>? records = null)
    {
        var data = new Dictionary<string, object>
        {
            ["levels"] = Entry("levels", new { levels }),
            ["enemy"] = Entry("enemy", new { crawlerSpeed = speed, walkerSpeed = speed, runnerSpeed = speed }),
            ["enemy_names"] = Entry("enemy_names", new
            {
                names = names ?? new[] { "ant", "bee", "cat", "dog", "eel", "fox", "gnu", "hen", "owl", "yak", "wasp", "moth", "crab" },
            }),
            ["main"] = Entry("main", new { }),
        };
        foreach (var (ident, record) in records ?? new Dictionary<string, object>()) data[ident] = Entry(ident, record);
        return JsonConvert.SerializeObject(new { data });
    }

    /// <summary>Clicks a button through the pointer queue, as a player would: whatever lies above it catches the click.</summary>
    public void Click(Button button)
    {
        var rect = button.RectTransform;
        var point = rect.Canvas!.CanvasToScreenPoint(System.Numerics.Vector2.Transform(rect.LocalRect.Center, rect.LocalToCanvas));
        World.Pointer.QueueTap(point);
        Host.Step();
    }

    public void Press(Key key)
    {
        World.Keys.QueuePress(key);
        Host.Step();
    }

    /// <summary>Wins the level being played by typing every name.</summary>
    public void WinLevel()
    {
        while (Level.State == LevelStateType.Started) KillNext();
        Assert.Equal(LevelStateType.Completed, Level.State);
    }

    /// <summary>Waits for the win screen's Continue and presses it.</summary>
    public void Continue()
    {
        var button = Logic.WinScreen.ActionButton;
        Assert.True(Host.StepUntil(() => button.IsTappableInHierarchy, 300), "the win screen never became tappable");
        Assert.True(button.Tap());
        Host.Step();
    }

    private static object Entry(string ident, object record) =>
        new { ident, projectIdent = "Morlisk", data = JsonConvert.SerializeObject(record) };

    public static object Entry(int start, params (int count, int type, int nameLength)[] spawns) => new
    {
        startEnemiesCount = start,
        enemies = spawns.Select(s => new { s.count, s.type, s.nameLength }).ToArray(),
    };
}
