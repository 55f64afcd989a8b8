/*
 * Checks what becomes of analytics events the server does not accept: they must be saved in a
 * journal kept with the preferences, survive a restart, and go out again after a later send
 * succeeds. A typical test sets the loopback server's answers through Respond, launches the
 * services, then compares the journal (Saved, oldest first) with the requests received (Events).
 * Answers take effect as the world's queue is drained, so Settle or a drain loop must run before
 * the journal is read. The last two tests leave out the network and add Entry events straight to
 * an OfflineStatsQueue to check its limits.
 */
using System.Text;
using Engine;
using Newtonsoft.Json.Linq;

namespace Game.Tests.Stats;

public sealed class StatsQueueTests
{
    /// <summary>
    /// The preference that held the whole list as one JSON text; only the migration test writes it,
    /// and then expects it to be gone.
    /// </summary>
    private const string Key = StatsEventSender.SAVED_NOTSENDED_STAT_EVENTS_KEY;

    private static JArray Saved(StatsWorld w) => w.Saved();

    /// <summary>
    /// A parameter's value sits under "date", whatever the parameter is, so the event's type is the
    /// "date" of the entry whose key is "type". An event without such an entry makes First throw.
    /// </summary>
    private static string Type(JToken entry) => (string)entry["StatParamEntries"]!.First(p => (string)p["key"]! == "type")["date"]!;

    [Fact]
    public void Undelivered_events_are_saved_offline_and_drain_newest_first_one_request_each_once_a_send_succeeds()
    {
        using var w = new StatsWorld { Respond = StatsWorld.Fail };
        var (_, stats) = w.Launch();
        w.Settle();
        // The clock moves only by these calls. Both advances come before the second Settle, so
        // failures handled there are stamped 30 + 120 seconds after the 08:00:00 start, which is
        // the 08:02:30 expected below.
        w.Clock.Advance(TimeSpan.FromSeconds(30));
        w.World.App.SetPaused(true);
        w.Clock.Advance(TimeSpan.FromSeconds(120));
        w.World.App.SetPaused(false);
        w.Settle();

        var saved = Saved(w);
        Assert.Equal(5, saved.Count);
        // The saved shape: key, date (the value as text), postfix; offline in online's place, then the failure time.
        var first = saved[0]["StatParamEntries"]!;
        Assert.Equal(new[] { "key", "date", "postfix" }, ((JObject)first[0]!).Properties().Select(p => p.Name));
        Assert.Equal(("offline", "/pd8"), ((string)first.First(p => (string)p["key"]! == "user_status")["date"]!, (string)first.First(p => (string)p["key"]! == "user_status")["postfix"]!));
        var journal = OfflineStatsQueue.JournalOf(w.Prefs);
        // Saved parses each record, so writing it back without whitespace and getting the same
        // text shows that the journal holds compact JSON, one event to a record.
        Assert.All(Enumerable.Range(0, journal.Count), i => Assert.Equal(saved[i].ToString(Newtonsoft.Json.Formatting.None), journal.Read(i)));
        var sessionEnd2 = saved.Select(e => e["StatParamEntries"]!).Last(e => e.Any(p => (string)p["date"]! == "session_end"));
        Assert.Equal((new DateTime(2026, 6, 1, 8, 2, 30, DateTimeKind.Utc) - DateTime.UnixEpoch).TotalSeconds.ToString(),
            (string)sessionEnd2.Last()["date"]!);
        // The journal reads oldest first and the drain goes newest first, so the list is reversed
        // to line up with the resends.
        var expectedOrder = saved.Reverse().Select(e => e.ToString(Newtonsoft.Json.Formatting.None)).ToList();
        var failedRequests = w.Server.Requests.Count;

        w.Respond = StatsWorld.Ok;
        // Changing Respond sends nothing by itself. This registration is the successful send that
        // sets off the drain.
        stats.SendRegistration();
        w.Settle();

        Assert.Empty(Saved(w));
        // Events counts only "/event" requests while failedRequests counts the log requests too,
        // so those are subtracted. The extra 1 skips the registration that was just accepted,
        // which leaves the resends.
        var resent = w.Events(skip: failedRequests - w.Logs.Count + 1);
        Assert.Equal(5, resent.Count);
        // Each resend carries exactly what was saved, as text and in its order, and the saved build details.
        for (var i = 0; i < 5; i++)
        {
            var entry = JObject.Parse(expectedOrder[i])["StatParamEntries"]!;
            // On the wire a property is named key plus postfix, so "user_status" with "/pd8"
            // becomes "user_status/pd8".
            Assert.Equal(entry.Select(p => (string)p["key"]! + (string)p["postfix"]!), resent[i].Properties().Select(p => p.Name));
            Assert.Equal(entry.Select(p => (string)p["date"]!), resent[i].Properties().Select(p => (string)p.Value!));
        }
        Assert.Equal("offline", (string)resent[0]["user_status/pd8"]!);
    }

    [Fact]
    public void Three_sends_succeeding_together_at_launch_resend_every_saved_event_exactly_once()
    {
        using var w = new StatsWorld { Respond = StatsWorld.Fail };
        w.Launch();
        w.Settle();
        // The three fail in whatever order their answers come; the resends go newest first.
        var newestFirst = Saved(w).Select(Type).Reverse().ToArray();
        Assert.Equal(3, newestFirst.Length);
        var failedIds = w.Events().Select(e => (string)e[StatsEvent.WireName]!).ToHashSet();
        // The second world gets the same preferences object, which is how the saved events reach
        // the next launch.
        var prefs = w.Prefs;

        // The next launch is an updated build: the resends keep the build they happened in.
        using var next = new StatsWorld(prefs);
        // The constructor sets version 1.2.3, so the new version has to be set after it and before
        // Launch sends the first events.
        next.World.App.Version = "2.0.0";
        next.Launch();
        next.Settle();

        Assert.Empty(StatsWorld.Saved(prefs));
        var resent = next.Events().Where(e => (string)e["user_status/pd8"]! == "offline").ToList();
        Assert.Equal(newestFirst, resent.Select(e => (string)e["type"]!));
        // A resend is the same event: it carries the id the event was made with.
        Assert.Equal(failedIds, resent.Select(e => (string)e[StatsEvent.WireName]!).ToHashSet());
        Assert.All(resent, e => Assert.Equal("1.2.3", (string)e["version/pd16"]!));
        Assert.All(next.Events().Where(e => (string)e["user_status/pd8"]! == "online"), e => Assert.Equal("2.0.0", (string)e["version/pd16"]!));
        // Three resends and two new online events make five. Were two successes each to start a
        // drain of their own, an event sent twice would push the count up.
        Assert.Equal(3 + 2, next.Events().Count);
    }

    [Fact]
    public void An_event_saved_while_a_resend_is_on_the_wire_is_kept_and_sent_and_the_resent_one_is_the_one_removed()
    {
        // Starts at zero, so the server's handler blocks at Wait until the test calls Release, or
        // for 20 seconds at the longest.
        using var gate = new SemaphoreSlim(0);
        using var w = new StatsWorld { Respond = StatsWorld.Fail };
        var (_, stats) = w.Launch();
        w.Settle();
        // Keeps no record, which clears out the failed launch events so that the registration sent
        // next is the only one saved.
        OfflineStatsQueue.JournalOf(w.Prefs).Keep((_, _) => false);
        stats.SendRegistration();
        w.Settle();
        Assert.Single(Saved(w));

        w.Respond = r =>
        {
            var body = Encoding.UTF8.GetString(r.Body);
            // The resend of the saved registration waits until the test lets it through.
            if (body.Contains("\"offline\"") && body.Contains("\"registration\"")) gate.Wait(TimeSpan.FromSeconds(20));
            // Only the first, online attempt of the progression fails. Its resend says "offline"
            // and falls through to Ok.
            if (body.Contains("\"user_progression\"") && body.Contains("\"online\"")) return StatsWorld.Fail(r);
            return StatsWorld.Ok(r);
        };
        stats.SendSessionStart();
        // Settle cannot be used here, since it waits for nothing to be in flight and the held
        // resend is. The queue is drained by hand until the state wanted is reached or the
        // deadline passes.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (!stats.EventsSender.IsResending && DateTime.UtcNow < deadline) w.World.Queue.Drain();
        Assert.True(stats.EventsSender.IsResending);
        stats.SendUserProgression(1, "one", StatisticsManager.UserProgressionReason.lost, 1, 1, 1);
        while (Saved(w).Count != 2 && DateTime.UtcNow < deadline) w.World.Queue.Drain();
        // The new event now stands behind the one being resent. If a finished resend removed the
        // newest record instead of its own, the progression would be lost and the registration
        // would stay.
        Assert.Equal(new[] { "registration", "user_progression" }, Saved(w).Select(Type));

        gate.Release();
        w.Settle();

        Assert.Empty(Saved(w));
        var offline = w.Events().Where(e => (string)e["user_status/pd8"]! == "offline").Select(e => (string)e["type"]!).ToList();
        Assert.Equal(new[] { "registration", "user_progression" }, offline.TakeLast(2));
    }

    [Fact]
    public void A_service_that_never_answers_times_out_so_the_events_are_saved_and_the_queue_still_drains_later()
    {
        using var w = new StatsWorld { Respond = _ => LoopbackHttpServer.Answer.Never };
        // Launch would call Init before the test could shorten the time-out, so the same services
        // are built by hand with RequestTimeout set in between.
        var services = new SceneObject(w.World, "Services");
        var yarrow = services.AddComponent<YarrowManager>();
        yarrow.Init();
        var stats = services.AddComponent<StatisticsManager>();
        stats.RequestTimeout = TimeSpan.FromSeconds(1);
        stats.Init(yarrow);
        // The time-out runs in real time, as the test never advances the manual clock. One second
        // fits well within the 20 that Settle allows.
        w.Settle();

        Assert.Equal(3, Saved(w).Count);
        Assert.False(stats.EventsSender.IsResending);

        // The next start drains them under the game's own time-out: a one-second cap on answers that do
        // come would fail by chance on a loaded machine.
        using var next = new StatsWorld(w.Prefs);
        next.Launch();
        next.Settle();
        Assert.Empty(Saved(w));
        Assert.Equal(3, next.Events().Count(e => (string)e["user_status/pd8"]! == "offline"));
    }

    [Fact]
    public void A_service_that_answers_garbage_leaves_every_event_saved_and_nothing_logged()
    {
        using var w = new StatsWorld { Respond = _ => LoopbackHttpServer.Answer.Raw("\u0001garbage\r\n\r\n") };
        w.Launch();
        // This warning gives the log reporting something to send as well. It must stay the only
        // entry that is not a plain message: a failed send that logged its own failure would add
        // another.
        w.World.Log.LogWarning("one report into the garbage");
        w.Settle();

        Assert.Equal(3, Saved(w).Count);
        Assert.Single(w.Messages, m => m.Kind != LogKind.Message);
    }

    [Fact]
    public void A_list_saved_in_the_preference_by_an_older_build_moves_into_the_queue_each_entry_with_an_id_it_keeps()
    {
        var prefs = Prefs.InMemory();
        prefs.SetString(Key, "{\"Events\":[{\"StatParamEntries\":[{\"key\":\"type\",\"date\":\"session_end\",\"postfix\":\"\"},"
                             + "{\"key\":\"user_status\",\"date\":\"offline\",\"postfix\":\"/pd8\"}]}]}");
        // Offline events fail and online ones succeed, so the launch sets off the drain but the
        // migrated entry stays saved and can be examined.
        using var w = new StatsWorld(prefs)
        {
            Respond = r => Encoding.UTF8.GetString(r.Body).Contains("\"offline\"") ? StatsWorld.Fail(r) : StatsWorld.Ok(r),
        };
        var (_, stats) = w.Launch();
        w.Settle();
        // The entry may be tried more than once during the launch. Distinct followed by Single
        // shows that every attempt carried the same id, not a new one each time.
        var firstTry = w.Events().Where(e => (string)e["user_status/pd8"]! == "offline").Select(e => (string)e[StatsEvent.WireName]!).Distinct().ToList();
        var given = Assert.Single(firstTry);
        Assert.Matches("^[0-9a-f]{32}$", given);
        Assert.False(prefs.HasKey(Key));
        // The old entry had no id. The one it was given is appended as its last parameter in the
        // journal, so a later resend, even after a restart, can use it again.
        var kept = Assert.Single(Saved(w))["StatParamEntries"]!.Last()!;
        Assert.Equal(("event_id", given, "/s"), ((string)kept["key"]!, (string)kept["date"]!, (string)kept["postfix"]!));

        w.Respond = StatsWorld.Ok;
        stats.SendRegistration();
        w.Settle();
        Assert.Empty(StatsWorld.Saved(prefs));
        Assert.Equal(given, (string)w.Events().Last(e => (string)e["user_status/pd8"]! == "offline")[StatsEvent.WireName]!);
    }

    [Fact]
    public void The_queue_appended_event_by_event_reads_back_whole_after_a_restart()
    {
        // The unique folder name keeps test runs that overlap from sharing a preferences file.
        var folder = Path.Combine(Path.GetTempPath(), "morlisk-queue-" + Guid.NewGuid().ToString("N"));
        try
        {
            var log = new EngineLog { EchoToStandardError = false };
            var prefs = Prefs.Open(Path.Combine(folder, Prefs.FileName), log);
            using (var w = new StatsWorld(prefs) { Respond = StatsWorld.Fail })
            {
                var (_, stats) = w.Launch();
                w.Settle();
                for (var i = 0; i < 40; i++) stats.SendUserProgression(i, "level", StatisticsManager.UserProgressionReason.lost, i, 1, 1);
                w.Settle();
                // The file is read again below through a newly opened Prefs, so pending writes
                // must have reached the disk first.
                Assert.True(prefs.WaitForWrites(TimeSpan.FromSeconds(30)));
                // Three launch events and 40 progressions make 43.
                Assert.Equal(43, Saved(w).Count);
            }
            var entries = StatsWorld.Saved(Prefs.Open(Path.Combine(folder, Prefs.FileName), log));
            Assert.Equal(43, entries.Count);
            // Each event once, with its own id.
            var ids = entries.Select(e => (string)e["StatParamEntries"]!.Single(p => (string)p["key"]! == "event_id")["date"]!).ToList();
            Assert.Equal(43, ids.Distinct().Count());
        }
        finally
        {
            // Failing to clean up, for instance because a file is still held open, must not fail
            // the test or hide its real result.
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    [Fact]
    public void An_event_still_unanswered_when_the_game_closes_is_kept_offline_and_sent_at_the_next_launch()
    {
        var folder = Path.Combine(Path.GetTempPath(), "morlisk-closing-" + Guid.NewGuid().ToString("N"));
        try
        {
            var log = new EngineLog { EchoToStandardError = false };
            var file = Path.Combine(folder, Prefs.FileName);
            string sentId;
            using (var w = new StatsWorld(Prefs.Open(file, log)))
            {
                var (_, stats) = w.Launch();
                w.Settle();
                // The server takes the level's event and never answers; the player closes the game meanwhile.
                w.Respond = r => Encoding.UTF8.GetString(r.Body).Contains("\"user_progression\"") ? LoopbackHttpServer.Answer.Never : StatsWorld.Ok(r);
                stats.SendUserProgression(3, "three", StatisticsManager.UserProgressionReason.won, 40, 1, 1);
                var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
                // Waits until the server has the request, so that the event is truly on the wire
                // when the world is disposed and is the last one in Events. Settle would run into
                // its time limit, because this request is never answered.
                while (!w.Server.Requests.Any(r => Encoding.UTF8.GetString(r.Body).Contains("\"user_progression\"")) && DateTime.UtcNow < deadline)
                    SpinWait.SpinUntil(() => false, TimeSpan.FromMilliseconds(20));
                sentId = (string)w.Events().Last()[StatsEvent.WireName]!;
                Assert.Empty(Saved(w));
            }

            using var next = new StatsWorld(Prefs.Open(file, log));
            // Read before Launch, so the event can only have been saved while the first world was
            // closing.
            var saved = Saved(next);
            Assert.Equal(new[] { "user_progression" }, saved.Select(Type));
            next.Launch();
            next.Settle();
            var resent = next.Events().Single(e => (string)e["user_status/pd8"]! == "offline");
            Assert.Equal(("user_progression", sentId), ((string)resent["type"]!, (string)resent[StatsEvent.WireName]!));
            Assert.Empty(Saved(next));
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// Puts the type at index 0 and the number at index 1; the limit tests read both by position.
    /// </summary>
    private static StatEntry Entry(string type, int n) => new()
    {
        StatParamEntries = { new StatParamEntry { key = "type", date = type }, new StatParamEntry { key = "n", date = n.ToString() } },
    };

    [Fact]
    public void An_event_too_large_for_a_line_is_dropped_with_a_warning_and_the_queue_goes_on()
    {
        using var w = new StatsWorld();
        var queue = new OfflineStatsQueue(w.Prefs, w.World.Log);
        var huge = Entry("typing", 1);
        // The value alone fills MaxRecordBytes, so the JSON around it is certain to take the
        // record over the limit.
        huge.StatParamEntries.Add(new StatParamEntry { key = "words", date = new string('w', PrefsJournal.MaxRecordBytes) });

        queue.Add(huge);
        queue.Add(Entry("typing", 2));

        Assert.Equal(2, (int)Assert.Single(w.Saved())["StatParamEntries"]![1]!["date"]!);
        Assert.Contains("too large", Assert.Single(w.Warnings));
    }

    // The queue holds a session start, then typing (even n) and progression (odd n) events alternately.
    [Theory]
    [InlineData("user_progression", "session_start", -1, 201)] // progressions 1 to 199 go; the rare start stays
    [InlineData("registration", "user_progression", 99, 99)] // none of its own type: the oldest of any go
    public void A_full_queue_drops_the_oldest_of_the_new_events_type_in_one_batch_with_a_counted_warning(
        string added, string oldestLeftType, int oldestLeftN, int oldestProgressionLeft)
    {
        using var w = new StatsWorld();
        var queue = new OfflineStatsQueue(w.Prefs, w.World.Log);
        queue.Add(Entry("session_start", -1));
        // The session start plus MaxEvents - 1 events fill the queue exactly, so no warning is due
        // until the next Add.
        for (var n = 0; n < OfflineStatsQueue.MaxEvents - 1; n++) queue.Add(Entry(n % 2 == 0 ? "typing" : "user_progression", n));
        Assert.Empty(w.Warnings);

        queue.Add(Entry(added, 9999));

        var left = w.Saved().Select(e => ((string)e["StatParamEntries"]![0]!["date"]!, (int)e["StatParamEntries"]![1]!["date"]!)).ToList();
        // Both cases work out to a batch of 100: progressions 1, 3 ... 199 in the first, and the
        // session start with n = 0 to 98 in the second. The added event accounts for the + 1.
        Assert.Equal(OfflineStatsQueue.MaxEvents - OfflineStatsQueue.DropBatch + 1, left.Count);
        Assert.Equal((oldestLeftType, oldestLeftN), left[0]);
        Assert.Equal((added, 9999), left[^1]);
        Assert.Equal(oldestProgressionLeft, left.First(e => e.Item1 == "user_progression").Item2);
        Assert.Equal(OfflineStatsQueue.DropBatch, queue.DroppedThisRun);
        Assert.Contains($"{OfflineStatsQueue.DropBatch} of the oldest were dropped", Assert.Single(w.Warnings));

        // The next ones go in without a drop until it is full again.
        for (var n = 0; n < OfflineStatsQueue.DropBatch - 1; n++) queue.Add(Entry("typing", n));
        // After the drop there were MaxEvents - DropBatch + 1 events, and DropBatch - 1 more fill
        // the queue again without going over.
        Assert.Equal(OfflineStatsQueue.MaxEvents, queue.Count);
        Assert.Single(w.Warnings);
    }
}
