/*
 * Checks how YarrowManager turns the world's log messages into remote log requests. After Init it
 * listens to the log, and each warning, error or exception becomes one POST whose query names the
 * message and whose body holds build, platform, kind and full text. The tests log something, call
 * Settle, and then read what the loopback server received under /addlog.
 */
using System.Text;
using Engine;

namespace Game.Tests.Stats;

public sealed class YarrowManagerTests
{
    /// <summary>
    /// Without a question mark IndexOf gives -1, so the slice starts at 0 and the whole target is
    /// returned.
    /// </summary>
    private static string Query(LoopbackHttpServer.Received r) => r.Target[(r.Target.IndexOf('?') + 1)..];

    [Theory]
    [InlineData(LogKind.Warning, "Warning")]
    [InlineData(LogKind.Error, "Error")]
    public void A_warning_or_error_becomes_one_remote_log_with_the_uid_build_platform_and_its_logtype(LogKind kind, string name)
    {
        using var w = new StatsWorld();
        var services = new SceneObject(w.World, "Services");
        var yarrow = services.AddComponent<YarrowManager>();
        yarrow.Init();
        if (kind == LogKind.Warning) w.World.Log.LogWarning("Coins ran low\nsecond line");
        else w.World.Log.LogError("Coins ran low\nsecond line");
        w.Settle();

        var log = Assert.Single(w.Logs);
        Assert.Equal("POST", log.Method);
        // The type is the first line of the message, percent-encoded; the second line appears in
        // the body alone.
        Assert.Equal("v=2&project=Vantormorlisk&type=Coins%20ran%20low&uid=" + UserIdUtils.Get(w.World), Query(log));
        Assert.Equal("build: 1.2.3\nplatform: Headless\nlogtype: " + name + "\nCoins ran low\nsecond line" + Environment.NewLine,
            Encoding.UTF8.GetString(log.Body));
        Assert.Equal("text/plain", log.Header("Content-Type"));
    }

    [Fact]
    public void Plain_messages_and_assertions_send_nothing_two_errors_send_two_logs_and_an_empty_message_is_typed_by_its_kind()
    {
        using var w = new StatsWorld();
        var yarrow = new SceneObject(w.World, "Services").AddComponent<YarrowManager>();
        yarrow.Init();
        w.World.Log.Log("hello");
        w.World.Log.LogAssertion("holds");
        w.World.Log.LogException(new InvalidOperationException("broken"));
        w.World.Log.LogWarning("\n\n");
        w.Settle();

        // The two requests may arrive in either order, so they are sorted by type. Index 2 picks
        // the third query parameter and the third body line, the logtype.
        var logs = w.Logs.Select(l => (Query(l).Split('&')[2], Encoding.UTF8.GetString(l.Body).Split('\n')[2])).OrderBy(l => l.Item1).ToList();
        // "\n\n" has no text on its first line, so the type falls back to the kind, "Warning". The
        // exception's type joins its class name and message.
        Assert.Equal(new[] { ("type=InvalidOperationException%3A%20broken", "logtype: Exception"), ("type=Warning", "logtype: Warning") }, logs);
    }

    [Fact]
    public void A_failing_service_is_not_reported_again_and_a_destroyed_component_stops_forwarding()
    {
        using var w = new StatsWorld { Respond = StatsWorld.Fail };
        var owner = new SceneObject(w.World, "Services");
        owner.AddComponent<YarrowManager>().Init();
        w.World.Log.LogError("first");
        w.Settle();
        Assert.Single(w.Logs);
        // The single entry is "first" itself. Logging the failed send as an error would make the
        // manager report its own failure without end.
        Assert.Single(w.Messages, m => m.Kind != LogKind.Message);

        owner.Destroy();
        w.World.Step(0.016f);
        w.World.Log.LogError("after");
        w.Settle();
        Assert.Single(w.Logs);
    }

    [Fact]
    public void A_log_over_the_services_limit_is_not_sent_at_all()
    {
        using var w = new StatsWorld();
        new SceneObject(w.World, "Services").AddComponent<YarrowManager>().Init();
        // The message alone fills the limit, so the build, platform and logtype lines push the
        // body over it.
        w.World.Log.LogError(new string('x', YarrowManager.MaxLogSize));
        w.Settle();
        Assert.Empty(w.Logs);
        // The refusal is kept on LastSend and is not thrown at the code that logged the message.
        Assert.IsType<Norrow.Wendry.Yarrow.LogTooLongException>(w.World.FindFirst<YarrowManager>()!.LastSend!.Error);
    }
}
