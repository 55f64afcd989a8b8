/*
 * Checks how the game's services are started, shared between scene logics, kept over level loads
 * and taken down. BootstrapTests mostly opens the whole game through BattleFixture, whose
 * beforeOpening callback prepares version, preferences or build kind before any service starts.
 * ServicesLifetimeTests builds a bare world instead and loads two plain scenes one after the
 * other, to show the opposite case in which services end with their scene. Identity checks and the
 * session number tell a reused service from a new one.
 */
using Engine;
using Game.Tests.Battle;

namespace Game.Tests.Scenes;

public sealed class BootstrapTests
{
    private static string OneLevel => BattleFixture.Config(new[] { BattleFixture.Entry(1, (1, 0, 3)), BattleFixture.Entry(1, (1, 0, 3)) });

    [Fact]
    public void The_first_start_counts_as_an_update_stores_the_version_and_drops_a_saved_configuration()
    {
        // The callback runs before the scene opens; set later, the version and the saved text
        // would miss the start that is being tested.
        using var game = new BattleFixture(OneLevel, beforeOpening: w =>
        {
            w.App.Version = "2.0.0";
            w.Prefs.SetString(RemoteConfigsService.CONFIG_FROM_PREFS_KEY, "{\"data\":{}}");
        });
        Assert.Equal("2.0.0", game.World.Prefs.GetString("lastBuildVersionKey"));
        Assert.False(game.World.Prefs.HasKey(RemoteConfigsService.CONFIG_FROM_PREFS_KEY));
        // The saved text had an empty data object, so levels found here can't have come from it.
        Assert.NotNull(game.Logic.RemoteConfigs.LevelsConfig);
    }

    [Fact]
    public void A_second_scene_logic_reuses_the_running_services_and_initialises_none()
    {
        using var game = new BattleFixture(OneLevel);
        game.ToMainScreen();
        // Seven coins mark this set of models, so a second set would show up as a different
        // balance.
        game.Models.CoinsModel.AddCoins(7);
        var second = new SceneObject(game.World, "AnotherLogic").AddComponent<GameLogic>();
        Assert.Same(game.Logic.RemoteConfigs, second.RemoteConfigs);
        Assert.Same(game.Models, second.PlayerModels);
        Assert.Same(game.Logic.RemoteLog, second.RemoteLog);
        Assert.Same(game.Logic.Statistics, second.Statistics);
        Assert.Same(game.Logic.RemoteLog, second.Statistics.RemoteLog);
        // Inactive objects are included so that a hidden duplicate would be found too.
        Assert.Single(game.World.FindAll<StatisticsManager>(includeInactive: true));
        // New services on the same preferences would count a new session, as ServicesLifetimeTests
        // shows with 2. Staying at 1 means that nothing was initialised again.
        Assert.Equal(1, second.Statistics.Sessions.SessionId);
        Assert.Single(game.World.FindAll<PlayerModelService>(includeInactive: true));
        Assert.Equal(7, second.PlayerModels.CoinsModel.CoinsCount);
        // The first start has stored the current version, so a new check against the same
        // preferences finds no update.
        Assert.False(new ApplicationUpdatedService(game.World).VersionUpdated);
    }

    [Fact]
    public void The_services_survive_level_loads_and_the_level_scene_is_replaced()
    {
        using var game = new BattleFixture(OneLevel);
        game.ToMainScreen();
        // Both references are taken before the load, because game.Models and game.Level are read
        // again afterwards and must be compared with the old objects.
        var services = game.Models;
        var firstLevel = game.Level;
        game.Logic.InitNextLevelProcess();
        game.ToMainScreen();
        Assert.Same(services, game.Models);
        Assert.False(services.IsDestroying);
        Assert.True(firstLevel.IsDestroyed);
        Assert.Single(game.World.FindAll<LevelController>());
    }

    [Fact]
    public void A_build_without_its_description_reads_as_unknown()
    {
        // No build description is registered in this world, which forces the fallback values.
        // MakeCurrent is needed because BuildInfo.Load takes no world as argument.
        using var world = new World().MakeCurrent();
        var info = BuildInfo.Load();
        Assert.Equal(("Unknown", "Unknown", "Unknown", "Unknown", -1, "Manual build"),
            (info.BundleIdentifier, info.BundleVersion, info.SourceCodeVersion, info.MilestoneCodename, info.BuildNumber, info.BuildJob));
        Assert.Equal(new[] { "UNKNOWN", "UNKNOWN", "UNKNOWN" }, info.BuildDefines);
        var lines = info.ToString().Split(Environment.NewLine);
        Assert.Equal(8, lines.Length);
        Assert.Equal("IsDevelopmentBuild: False", lines[4]);
        Assert.Equal("BuildDefines: UNKNOWN, UNKNOWN, UNKNOWN", lines[6]);
    }

    [Fact]
    public void A_development_build_refreshes_behind_the_blocker_and_a_failed_refresh_still_starts_the_game()
    {
        // The build kind is set before opening because it decides which logic the scene gets:
        // MainMenuLogic here, GameLogic in a release build.
        using var game = new BattleFixture(OneLevel, beforeOpening: w => w.App.IsDevelopmentBuild = true);
        var menu = Assert.IsType<MainMenuLogic>(game.Logic);
        // A port that was just free: nothing answers there, so the refresh fails.
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        var port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        // Set before the step below, which brings up the blocker, so that the refresh goes to the
        // closed port.
        menu.RemoteConfigs.ServerAddresses = Norrow.Wendry.Network.ServiceAddresses.All($"127.0.0.1:{port}");
        game.Host.Step();
        Assert.True(menu.InputBlocker.ActiveSelf);

        // The answer comes from a real socket: drain the posting queue until it arrives, bounded in real time.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The reply is posted from another thread and takes effect only when the queue is drained
        // here. If the 20 s run out, the loop just ends and the check after it fails.
        while (!game.Errors.Contains("Can't load configs") && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            game.World.Queue.Drain();
            Thread.Yield();
        }
        Assert.Contains("Can't load configs", game.Errors);
        game.ToMainScreen();
        // The blocker outlasts the failure: it is still up when the main screen arrives and is
        // gone 2.5 game seconds later, with the Strobber left red.
        Assert.True(menu.InputBlocker.ActiveSelf);
        game.StepSeconds(2.5f);
        Assert.False(menu.InputBlocker.ActiveSelf);
        Assert.True(menu.Strobber.Color.R > 0.9f && menu.Strobber.Color.G < 0.1f);
    }

    [Fact]
    public void A_release_build_never_blocks_input_for_a_refresh()
    {
        using var game = new BattleFixture(OneLevel, beforeOpening: w => w.App.IsDevelopmentBuild = false);
        Assert.IsType<GameLogic>(game.Logic);
        game.ToMainScreen();
        // Passes both when there is no blocker at all and when one exists but is inactive.
        Assert.False(game.World.FindFirst<InputBlocker>() is { } b && b.Owner.ActiveInHierarchy);
    }
}

public sealed class ServicesLifetimeTests
{
    /// <summary>
    /// Adds nothing to BaseSceneLogic, so the test sees the base behaviour alone.
    /// </summary>
    private sealed class PlainLogic : BaseSceneLogic
    {
    }

    [Fact]
    public void A_scene_logic_that_does_not_keep_itself_takes_its_services_down_and_the_next_one_makes_new_ones()
    {
        using var world = new World(new ManualWallClock(new DateTime(2026, 12, 1, 12, 0, 0, DateTimeKind.Utc)));
        world.Log.EchoToStandardError = false;
        var host = new HeadlessHost(world, 1f / 30f);
        world.Resources.RegisterText(RemoteConfigsService.CONFIG_FROM_RESOURCES_PATH, "{\"data\":{}}");
        // Points the services at a closed local port, so their requests fail on this machine. It
        // has to precede the first load, which creates the services.
        ServiceSettings.Use(world, Norrow.Wendry.Network.ServiceAddresses.All($"127.0.0.1:{LoopbackHttpServer.ClosedPort()}"));
        world.Scenes.Register("Plain", _ => new SceneObject(world, "Logic").AddComponent<PlainLogic>());
        // The two scenes are alike; the second name exists so that loading it replaces the first.
        world.Scenes.Register("Other", _ => new SceneObject(world, "Logic").AddComponent<PlainLogic>());

        world.Scenes.Load("Plain");
        var first = world.FindFirst<PlainLogic>()!;
        var statistics = first.Statistics;
        world.Scenes.Load("Other");
        host.Step();

        Assert.True(statistics.IsDestroyed);
        Assert.True(first.RemoteLog.IsDestroyed);
        var next = world.FindFirst<PlainLogic>()!;
        Assert.NotSame(statistics, next.Statistics);
        // The service objects are new, but the session count lives in the world's preferences and
        // goes on from 1 to 2.
        Assert.Equal(2, next.Statistics.Sessions.SessionId);
    }
}
