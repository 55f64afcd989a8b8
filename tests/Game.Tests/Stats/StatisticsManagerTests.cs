/*
 * Runs the analytics code in a test world with its own preferences, clock and recording server,
 * and checks which events arrive, what they carry and what stays stored. Preferences written
 * before `Launch` stand for an earlier run of the app. `Settle` has to come before reading
 * `Events`, as sending goes on in the background. A launch with an empty store sends three events,
 * which is why later checks skip the first 3.
 */
using System.Text;
using Engine;
using Newtonsoft.Json.Linq;
using Norrow.Wendry.Analytics;
using Norrow.Wendry.Utils;

namespace Game.Tests.Stats;

public sealed class StatisticsManagerTests
{
    /// <summary>
    /// Unix seconds of the world's starting time. The expected times below are written as offsets
    /// from it.
    /// </summary>
    private static readonly long Start = StatsWorld.StartUtc.ToUnixTimestamp();

    /// <summary>
    /// `JObject` keeps its properties in the order they were parsed, so the joined names show the
    /// order on the wire.
    /// </summary>
    private static string Wire(JObject e) => string.Join(",", e.Properties().Select(p => p.Name));

    [Fact]
    public void The_first_launch_sends_session_end_0_session_start_1_and_registration_with_the_common_parameters_in_order()
    {
        using var w = new StatsWorld();
        var (_, stats) = w.Launch();
        w.Settle();

        Assert.Equal(Start.ToString(), w.Prefs.GetString(StatisticsManager.REG_DATE_KEY));
        Assert.Equal(1, w.Prefs.GetInt(SessionWatcher.SESSION_ID_KEY));
        Assert.Equal(Start.ToString(), w.Prefs.GetString(SessionWatcher.LAST_VISIT_STARTED_KEY));
        var events = w.Events();
        Assert.Equal(3, events.Count);
        // The three run at once and may arrive in any order; what they carry tells their order.
        var end = events.Single(e => (string)e["type"]! == "session_end");
        var start = events.Single(e => (string)e["type"]! == "session_start");
        var registration = events.Single(e => (string)e["type"]! == "registration");
        // The first launch also ends a session 0 that never ran, with no visits and no duration.
        // That event carries the counters from before they rise to 1, which shows it was made
        // ahead of the start event.
        Assert.Equal((0, 0, 0), ((int)end["session_id/ui64"]!, (int)end["visits"]!, (int)end["session_duration/ui64"]!));
        Assert.Equal((1, 1), ((int)start["session_id/ui64"]!, (int)start["visits"]!));
        Assert.Equal(1, (int)registration["visits"]!);

        var uid = w.World.App.DeviceId;
        // Every event has an id of its own, made with it.
        var ids = events.Select(e => (string)e["event_id/s"]!).ToList();
        Assert.All(ids, id => Assert.Matches("^[0-9a-f]{32}$", id));
        Assert.Equal(3, ids.Distinct().Count());
        // The body is spelled out to pin order, spacing and types, such as `regdate` being a
        // string but `visits` a number. Only the event id is taken from the received event, since
        // it is new each time.
        var expected = "[{\"type\":\"session_start\",\"v\":\"2\",\"event_id/s\":\"" + (string)start["event_id/s"]! + "\",\"last_visit/datetime\":\"" + Start + "\",\"session_id/ui64\":1,"
                       + "\"user_status/pd8\":\"online\",\"project\":\"Vantormorlisk\",\"version/pd16\":\"1.2.3\",\"env/pd32\":\"Unknown\","
                       + "\"uid\":\"" + uid + "\",\"advertising_id/s\":\"empty\",\"payer/pd8\":\"0\",\"cash_paid/m1\":\"0.0\","
                       + "\"regdate\":\"" + Start + "\",\"visits\":1,\"last_played_level_name/pd16\":\"0\",\"last_played_level_id/ui32\":0}]";
        var body = w.Server.Requests.Select(r => Encoding.UTF8.GetString(r.Body)).Single(b => b.Contains("\"session_start\""));
        Assert.Equal(expected, body);
        // A registration carries the common parameters right after its id and has no session id or
        // last visit of its own.
        Assert.Equal("type,v,event_id/s,user_status/pd8,project,version/pd16,env/pd32,uid,advertising_id/s,payer/pd8,cash_paid/m1,regdate,visits,last_played_level_name/pd16,last_played_level_id/ui32",
            Wire(registration));
        Assert.Equal(1, stats.Sessions.SessionId);
        Assert.Empty(w.Saved());
    }

    [Fact]
    public void A_relaunch_after_a_pause_ends_the_old_session_at_the_stored_pause_and_consumes_it()
    {
        using var w = new StatsWorld();
        // The stored registration date, one day back, makes this a returning player, so no
        // registration event is expected. Session 3 began 10,000 seconds ago and paused 9,400
        // seconds ago.
        w.Prefs.SetString(StatisticsManager.REG_DATE_KEY, (Start - 86400).ToString());
        w.Prefs.SetInt(SessionWatcher.SESSION_ID_KEY, 3);
        w.Prefs.SetString(SessionWatcher.LAST_VISIT_STARTED_KEY, (Start - 10000).ToString());
        w.Prefs.SetString(SessionWatcher.LAST_PAUSED_KEY, (Start - 9400).ToString());
        w.Launch();
        w.Settle();

        var events = w.Events();
        Assert.Equal(new[] { "session_end", "session_start" }, events.Select(e => (string)e["type"]!).Order().ToArray());
        var end = events.Single(e => (string)e["type"]! == "session_end");
        // The duration runs from the stored start to the stored pause: 10000 - 9400 = 600 seconds.
        // The time the app was closed is not counted.
        Assert.Equal((3, 600), ((int)end["session_id/ui64"]!, (int)end["session_duration/ui64"]!));
        var start = events.Single(e => (string)e["type"]! == "session_start");
        Assert.Equal((4, (Start - 9400).ToString()), ((int)start["session_id/ui64"]!, (string)start["last_visit/datetime"]!));
        // The pause is removed once it has been used, so a later launch cannot end another session
        // at the same moment.
        Assert.False(w.Prefs.HasKey(SessionWatcher.LAST_PAUSED_KEY));
        Assert.Equal(4, w.Prefs.GetInt(SessionWatcher.SESSION_ID_KEY));
    }

    /// <summary>
    /// Exactly 90 seconds still continues the session, while 90.5 starts a new one, so the time
    /// away must not be cut to whole seconds before it is compared.
    /// </summary>
    [Theory]
    [InlineData(90.0, false)]
    [InlineData(90.5, true)]
    [InlineData(91.0, true)]
    public void The_apps_pause_and_resume_start_a_new_session_only_after_more_than_90_seconds(double awaySeconds, bool newSession)
    {
        using var w = new StatsWorld();
        var (_, stats) = w.Launch();
        w.Settle();
        w.Clock.Advance(TimeSpan.FromSeconds(100));
        w.World.App.SetPaused(true);
        Assert.Equal((Start + 100).ToString(), w.Prefs.GetString(SessionWatcher.LAST_PAUSED_KEY));
        w.Clock.Advance(TimeSpan.FromSeconds(awaySeconds));
        w.World.App.SetPaused(false);
        w.Settle();

        var later = w.Events(skip: 3);
        // A resume leaves the stored pause in place whether or not a new session begins, unlike a
        // relaunch, which deletes it.
        Assert.True(w.Prefs.HasKey(SessionWatcher.LAST_PAUSED_KEY));
        if (!newSession)
        {
            Assert.Empty(later);
            Assert.Equal(1, stats.Sessions.SessionId);
            return;
        }
        var end = later.Single(e => (string)e["type"]! == "session_end");
        var start = later.Single(e => (string)e["type"]! == "session_start");
        // Both ends of the duration are UTC: 100 s, not 100 s plus the zone's five and a half hours.
        Assert.Equal((1, 100), ((int)end["session_id/ui64"]!, (int)end["session_duration/ui64"]!));
        // The new session names the moment of the pause as the last visit, not the moment of the
        // return.
        Assert.Equal((2, 2, (Start + 100).ToString()), ((int)start["session_id/ui64"]!, (int)start["visits"]!, (string)start["last_visit/datetime"]!));
    }

    [Fact]
    public void A_progression_carries_completed_levels_plus_one_and_the_reason_and_an_out_of_range_weight_sends_nothing()
    {
        using var w = new StatsWorld();
        var (_, stats) = w.Launch();
        w.Settle();

        stats.SendUserProgression(3, "Level 4", StatisticsManager.UserProgressionReason.won, 4, 120, 35);
        w.Settle();
        var sent = Assert.Single(w.Events(skip: 3));
        // The first eleven names are the event's own parameters plus `user_status/pd8`, where the
        // common ones begin.
        Assert.Equal("type,v,event_id/s,session_id/ui64,last_visit/datetime,reason/td16,total_playing_levels_completed/ui32,weight/ui16,travel_time/ui32,difficulty/pd8,user_status/pd8",
            string.Join(",", Wire(sent).Split(',').Take(11)));
        // No settings were given to `stats`, so the difficulty falls back to NORMAL.
        Assert.Equal("NORMAL", (string)sent["difficulty/pd8"]!);
        // Four completed levels are sent as 5, one more than the argument.
        Assert.Equal(("won", 5, 120), ((string)sent["reason/td16"]!, (int)sent["total_playing_levels_completed/ui32"]!, (int)sent["weight/ui16"]!));
        Assert.Contains(w.Messages, m => m.Text == "won playingLevelId: 3 name Level 4");

        // The largest unsigned 16-bit value is 65535, so 70000 is refused. The exception comes out
        // of the call itself, so the event is neither sent nor saved for later.
        var refused = Assert.Throws<AnalyticsEventValidationException>(() =>
            stats.SendUserProgression(3, "Level 4", StatisticsManager.UserProgressionReason.won, 4, 70000, 35));
        Assert.Equal("Value 70000 not unsigned int 16. Event:user_progression parameter:weight", refused.Message);
        w.Settle();
        // Skips the three launch events and the one valid progression sent above.
        Assert.Empty(w.Events(skip: 4));
        Assert.Empty(w.Saved());
    }

    [Fact]
    public void A_progression_says_the_difficulty_the_player_has_set()
    {
        using var w = new StatsWorld();
        var (_, stats) = w.Launch();
        var settings = new GameSettingsModel();
        settings.Load();
        settings.ChangeDifficulty(GameDifficulty.Calm);
        // The progression takes its difficulty from this model, so it has to be assigned before
        // the event is sent.
        stats.Settings = settings;
        w.Settle();

        stats.SendUserProgression(0, "Level 1", StatisticsManager.UserProgressionReason.lost, 0, 1, 10);
        w.Settle();
        Assert.Equal("CALM", (string)Assert.Single(w.Events(skip: 3))["difficulty/pd8"]!);
    }

    [Fact]
    public void The_user_id_is_the_devices_identifier_kept_under_AppId_and_stays_the_same()
    {
        var folder = Directory.CreateTempSubdirectory("morlisk-uid-").FullName;
        try
        {
            using var w = new StatsWorld(dataDirectory: folder);
            var first = UserIdUtils.Get(w.World);
            Assert.Equal(w.World.App.DeviceId, first);
            Assert.Equal(first, w.Prefs.GetString(UserIdUtils.USER_ID_KEY));
            // With another data directory in place, an unchanged id shows that the first value is
            // kept and not worked out again.
            w.World.App.DataDirectory = Directory.CreateTempSubdirectory("morlisk-uid-other-").FullName;
            Assert.Equal(first, UserIdUtils.UserId);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_damaged_store_is_recovered_with_fresh_values_and_warnings_and_the_damaged_queue_is_kept_aside()
    {
        using var w = new StatsWorld();
        // Each entry is damaged in its own way: a date that is a word, a pause that is no whole
        // number and a queue cut off in mid-text. Session 7 also has no stored start time, which
        // accounts for the third warning counted below.
        w.Prefs.SetString(StatisticsManager.REG_DATE_KEY, "yesterday");
        w.Prefs.SetInt(SessionWatcher.SESSION_ID_KEY, 7);
        w.Prefs.SetString(SessionWatcher.LAST_PAUSED_KEY, "12.5");
        w.Prefs.SetString(StatsEventSender.SAVED_NOTSENDED_STAT_EVENTS_KEY, "{\"Events\":[{\"StatParam");
        var (_, stats) = w.Launch();
        w.Settle();

        // The readable session id is still used, so counting goes on from 7 to 8 despite the
        // damage around it.
        Assert.Equal(8, stats.Sessions.SessionId);
        Assert.Equal(Start.ToString(), w.Prefs.GetString(StatisticsManager.REG_DATE_KEY));
        // An unreadable registration date is replaced, but the player does not count as new, so no
        // registration is sent.
        Assert.Equal(new[] { "session_end", "session_start" }, w.Events().Select(e => (string)e["type"]!).Order().ToArray());
        Assert.Equal(3, w.Warnings.Count(t => t.Contains("RegDateKey") || t.Contains("LastVisitStarted") || t.Contains("LastPaused")));
        Assert.Contains(w.Warnings, t => t.Contains("do not read"));
        // The damaged queue moves unchanged to a key of its own and leaves the normal one, so the
        // next launch does not stumble over it again.
        Assert.Equal("{\"Events\":[{\"StatParam", w.Prefs.GetString(StatsEventSender.DAMAGED_NOTSENDED_STAT_EVENTS_KEY));
        Assert.False(w.Prefs.HasKey(StatsEventSender.SAVED_NOTSENDED_STAT_EVENTS_KEY));
    }
}
