/*
 * Runs a headless game against a backend started in the same process and checks what its store
 * holds afterwards. Start points the game's service addresses at the loopback backend before the
 * game opens, GamePump then steps frames until no request is pending, and the tests read the store
 * after that. xUnit builds a new instance of the class for each case, so a case begins with an
 * empty store. The wall clock is moved by hand, which lets AwayFor make a long absence in almost
 * no real time.
 */
using System.Text;
using Engine;
using Game.Tests.Battle;
using Morlisk.Backend;
using Newtonsoft.Json.Linq;
using Norrow.Wendry.Analytics;
using Norrow.Wendry.Network;
using Norrow.Wendry.Utils;

namespace Backend.Tests;

/// <summary>The whole game, headless, against the backend on loopback: they meet only on the wire.</summary>
public sealed class GameAgainstBackendTests : IDisposable
{
    /// <summary>
    /// Entries come back in journal order, which is oldest first, so a caller that compares them
    /// with the order of resending must reverse them.
    /// </summary>
    private static JArray Saved(Prefs prefs)
    {
        var journal = OfflineStatsQueue.JournalOf(prefs);
        return new JArray(Enumerable.Range(0, journal.Count).Select(i => JObject.Parse(journal.Read(i))));
    }

    private static string OneLevel => BattleFixture.Config(new[] { BattleFixture.Entry(1, (2, 0, 3)) });

    private readonly RunningBackend _backend = new();

    public void Dispose() => _backend.Dispose();

    /// <summary>
    /// The callback runs before the game opens, because the launch itself already sends events: an
    /// address or version set later would miss them.
    /// </summary>
    private BattleFixture Start(string config, bool development = false) =>
        new(config, beforeOpening: w =>
        {
            w.App.Version = "1.2.3";
            w.App.IsDevelopmentBuild = development;
            ServiceSettings.Use(w, ServiceAddresses.All(_backend.Host));
        });

    private static void AwayFor(BattleFixture game, int seconds)
    {
        // The clock must move between the pause and the resume, so that the resume sees a later
        // time. With 120 seconds the running session ends and a new one begins, which adds two
        // events.
        game.World.App.SetPaused(true);
        ((ManualWallClock)game.World.WallClock).Advance(TimeSpan.FromSeconds(seconds));
        game.World.App.SetPaused(false);
    }

    [Fact]
    public void The_first_launch_stores_session_end_0_session_start_1_and_registration_and_a_warning_arrives_as_one_log()
    {
        using var game = Start(OneLevel);
        GamePump.Settle(game);

        var events = _backend.Server.Store.Events();
        Assert.Equal(3, events.Count);
        var end = events.Single(e => e.Type == "session_end");
        var start = events.Single(e => e.Type == "session_start");
        var registration = events.Single(e => e.Type == "registration");
        // They run at once, so the order is told by what they carry: the ending session 0, then session 1.
        Assert.Equal(("0", "1"), (end.SessionId, start.SessionId));
        Assert.Equal((0, 1, 1), ((int)JObject.Parse(end.Parameters)["visits"]!, (int)JObject.Parse(start.Parameters)["visits"]!,
            (int)JObject.Parse(registration.Parameters)["visits"]!));
        // Nothing advances the manual clock in this test, so the time read now is also the one the
        // launch wrote into last_visit and regdate.
        var now = game.World.WallClock.UtcNow.ToUnixTimestamp();
        var env = AnalyticsConstants.GetEnvironmentByRuntimePlatform(game.World.App.Platform);
        // The backend keeps the id each event was made with.
        Assert.Equal(3, events.Select(e => e.EventId).Distinct().Count(id => id is { Length: 32 }));
        // Compares the stored text character by character, so the order of members, their suffixes
        // and the quoting of numbers all count. The store keeps the event object without the
        // request's array, hence the brackets added around it. The event id differs on each run
        // and is taken from the stored row.
        Assert.Equal("[{\"type\":\"session_start\",\"v\":\"2\",\"event_id/s\":\"" + start.EventId + "\",\"last_visit/datetime\":\"" + now + "\",\"session_id/ui64\":1,"
                     + "\"user_status/pd8\":\"online\",\"project\":\"Vantormorlisk\",\"version/pd16\":\"1.2.3\",\"env/pd32\":\"" + env + "\","
                     + "\"uid\":\"" + game.World.App.DeviceId + "\",\"advertising_id/s\":\"empty\",\"payer/pd8\":\"0\",\"cash_paid/m1\":\"0.0\","
                     + "\"regdate\":\"" + now + "\",\"visits\":1,\"last_played_level_name/pd16\":\"0\",\"last_played_level_id/ui32\":0}]",
            "[" + start.Parameters + "]");

        var logsBefore = _backend.Server.Store.Logs().Count;
        game.World.Log.LogWarning("Coins ran low");
        GamePump.Settle(game);
        var logs = _backend.Server.Store.Logs();
        Assert.Equal(logsBefore + 1, logs.Count);
        // Logs come newest first, so index 0 is the warning just sent. With a one-line message the
        // type and the message are the same text.
        Assert.Equal(("Warning", "Coins ran low", "Coins ran low", UserIdUtils.Get(game.World)), (logs[0].LogType, logs[0].Type, logs[0].Message, logs[0].Uid));
        Assert.StartsWith("build: 1.2.3\nplatform: " + game.World.App.Platform + "\nlogtype: Warning\nCoins ran low\n", logs[0].Body);
    }

    [Theory]
    [InlineData(FailureMode.Status500)]
    [InlineData(FailureMode.Drop)]
    public void Offline_every_event_is_saved_and_once_the_backend_is_back_the_queue_drains_newest_first_none_lost_none_twice(FailureMode failure)
    {
        // Set before the game starts, so that the launch's three events fail too and end up in the
        // saved queue.
        _backend.Server.Failure = failure;
        using var game = Start(OneLevel);
        GamePump.Settle(game);
        game.Play();
        while (game.Level.State == LevelStateType.Started) game.KillNext();
        Assert.Equal(LevelStateType.Completed, game.Level.State);
        AwayFor(game, 120);
        GamePump.Settle(game);

        Assert.Empty(_backend.Server.Store.Events());
        var saved = Saved(game.World.Prefs);
        // The launch's three, the level's progression and typing results, and the session that ended and began.
        Assert.Equal(7, saved.Count);
        string Of(JToken entry, string key) => (string)entry["StatParamEntries"]!.First(p => (string)p["key"]! == key)["date"]!;
        Assert.All(saved, e => Assert.Equal("offline", Of(e, "user_status")));
        // Must be built before the backend recovers, because the drain empties the journal. Key
        // and postfix joined give the member name as it stands on the wire, so the text can be
        // matched with the stored events below.
        var savedNewestFirst = saved.Reverse().Select(e => string.Join(",", e["StatParamEntries"]!.Select(p => (string)p["key"]! + (string)p["postfix"]! + "=" + (string)p["date"]!))).ToList();

        _backend.Server.Failure = FailureMode.None;
        // The second absence makes two fresh events, which go out as online; with the 7 saved ones
        // the store ends with 9.
        AwayFor(game, 120);
        GamePump.Settle(game);

        Assert.Empty(Saved(game.World.Prefs));
        var stored = _backend.Server.Store.Events();
        stored.Reverse();
        Assert.Equal(2 + 7, stored.Count);
        var resent = stored.Where(e => e.UserStatus == "offline").ToList();
        // Each saved event arrived once, newest first, exactly as it was saved (every value as text).
        Assert.Equal(savedNewestFirst, resent.Select(e => string.Join(",", JObject.Parse(e.Parameters).Properties().Select(p => p.Name + "=" + (string)p.Value!))));
        Assert.Equal(2, stored.Count(e => e.UserStatus == "online"));
    }

    [Fact]
    public void An_edited_level_in_the_backends_configuration_is_played_at_the_next_development_start()
    {
        var builtIn = File.ReadAllText(new BackendOptions().ConfigPath);
        var answer = JObject.Parse(builtIn);
        // The levels are JSON held as a string inside the JSON answer, so they are parsed a second
        // time here and written back as a string below.
        var levels = JObject.Parse((string)answer["data"]!["levels"]!["data"]!);
        // A fresh player's first level is number 1, the entry at index 1.
        levels["levels"]![1] = JObject.FromObject(new { startEnemiesCount = 1, enemies = new[] { new { count = 2, type = 0, nameLength = 3 } } });
        answer["data"]!["levels"]!["data"] = levels.ToString(Newtonsoft.Json.Formatting.None);
        // The file lies in the field backend's folder and goes away with it. The game talks to the
        // second backend, which serves this file, but opens with the unedited text, so the edit
        // has to reach it over the wire.
        var edited = Path.Combine(_backend.Folder, "edited-config.json");
        File.WriteAllText(edited, answer.ToString());
        using var backend = new RunningBackend(edited);

        using var game = new BattleFixture(builtIn, beforeOpening: w =>
        {
            w.App.IsDevelopmentBuild = true;
            ServiceSettings.Use(w, ServiceAddresses.All(backend.Host));
        });
        Assert.True(GamePump.Until(game, () => game.Logic.IsLevelLoaded), "the level never loaded");
        Assert.DoesNotContain("Can't load configs", game.Errors);
        game.Play();
        Assert.Equal(2, game.Level.Roster.Count);
        Assert.All(game.Level.Roster, e => Assert.Equal((3, EnemyType.ZombieCrawler), (e.nameLength, e.type)));
        var killed = new List<string>();
        while (game.Level.State == LevelStateType.Started) killed.Add(game.KillNext().Name);
        Assert.Equal(LevelStateType.Completed, game.Level.State);
        Assert.All(killed, name => Assert.Equal(3, name.Length));
    }

    [Fact]
    public void Every_level_won_lost_or_left_arrives_as_a_progression_and_a_typing_event_and_the_summary_counts_it()
    {
        // Level numbers are indexes into the entries and a new player begins at 1, so three
        // entries are enough for the levels 1 and 2 played here.
        using var game = Start(BattleFixture.Config(new[] { BattleFixture.Entry(1, (2, 0, 3)), BattleFixture.Entry(1, (2, 0, 3)), BattleFixture.Entry(1, (2, 0, 3)) }));
        GamePump.Settle(game);
        game.Play();
        // Two wrong letters on top of the 6 right ones (2 names of 3 letters): 6 of 8 gives the
        // accuracy of 75 checked below.
        game.Type("zz");
        game.WinLevel();
        game.Continue();
        // The level paid coins: the bonus offer comes before the next level.
        game.Host.Step();
        Assert.True(game.Logic.WinBonusScreen!.ClaimWithoutMultiplyerButton.Tap());
        game.Play();
        Assert.True(game.Host.StepUntil(() => game.Level.State == LevelStateType.Failed, 6000), "level 2 was never lost");
        // Lets the lose screen pass its delay and its fade before Enter is pressed, with 0.1 s to
        // spare; level 2 is then started again.
        game.StepSeconds(game.Logic.LoseScreen.ShowDelay + FadingResultUI.FadeSeconds + 0.1f);
        game.Press(Key.Enter);
        game.ToStartedLevel();
        Assert.True(game.Logic.Loop.LeaveLevel());
        GamePump.Settle(game);

        var events = _backend.Server.Store.Events();
        events.Reverse();
        // Each level's events go out in requests of their own, which may arrive in either order.
        var progressions = events.Where(e => e.Type == "user_progression").Select(e => (e.Level, e.Reason)).Order().ToList();
        Assert.Equal([("1", "won"), ("2", "left"), ("2", "lost")], progressions);
        var typing = events.Where(e => e.Type == LevelReports.TypingEventType).Select(e => JObject.Parse(e.Parameters))
            .OrderBy(t => (int)t["level"]!).ThenBy(t => (string)t["outcome/td16"]!, StringComparer.Ordinal).ToList();
        Assert.Equal([(1, "won"), (2, "left"), (2, "lost")], typing.Select(t => ((int)t["level"]!, (string)t["outcome/td16"]!)));
        Assert.Equal((2, 8, "NORMAL"), ((int)typing[0]["wrong_letters/ui16"]!, (int)typing[0]["letters/ui32"]!, (string)typing[0]["difficulty/pd8"]!));
        Assert.Equal(75, (int)typing[0]["accuracy/ui8"]!);
        Assert.Equal("en", (string)typing[0]["word_pack/pd16"]!);
        Assert.All(typing, t => Assert.Equal(game.World.App.DeviceId, (string)t["uid"]!));

        var levels = _backend.Server.Store.Summary(new SummaryLimits()).Levels;
        // Level 2 was tried twice by the same player, lost and then left: 2 plays but 1 player.
        Assert.Equal([(1L, 1L, 1L, 1L, 0L, 0L), (2L, 2L, 1L, 0L, 1L, 1L)], levels.Select(l => (l.Level, l.Plays, l.Players, l.Won, l.Lost, l.Left)));
        Assert.Equal(75, levels[0].MedianAccuracy);
    }
}
