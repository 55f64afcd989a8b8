using System.Text;
using Engine;
using Newtonsoft.Json.Linq;
using Norrow.Wendry.Network;

namespace Game.Tests.Stats;

/// <summary>
/// A headless world whose services talk to a loopback server, with the wall clock in the test's hand.
/// The zone has a half-hour offset so that a time taken as local instead of UTC shows.
/// </summary>
internal sealed class StatsWorld : IDisposable
{
    public static readonly DateTime StartUtc = new(2026, 6, 1, 8, 0, 0, DateTimeKind.Utc);
    public static readonly TimeZoneInfo Zone = TimeZoneInfo.CreateCustomTimeZone("Test+05:30", TimeSpan.FromMinutes(330), "Test", "Test");

    public StatsWorld(Prefs? prefs = null, string? dataDirectory = null)
    {
        Server = new LoopbackHttpServer(r => Respond(r));
        Clock = new ManualWallClock(StartUtc, Zone);
        World = new World(Clock).MakeCurrent();
        World.Log.EchoToStandardError = false;
        World.Log.CaptureStackTraces = false;
        World.Log.MessageLogged += (text, trace, kind) => Messages.Add((kind, text));
        if (prefs != null) World.Prefs = prefs;
        World.App.DataDirectory = dataDirectory;
        World.App.Version = "1.2.3";
        World.App.Platform = RuntimePlatformKind.Headless;
        ServiceSettings.Use(World, ServiceAddresses.All(Server.Host));
    }

    public LoopbackHttpServer Server { get; }

    public World World { get; }

    public ManualWallClock Clock { get; }

    public Prefs Prefs => World.Prefs;

    /// <summary>The events saved offline, oldest first, as the queue's file holds them.</summary>
    public JArray Saved() => Saved(Prefs);

    public static JArray Saved(Prefs prefs)
    {
        var journal = OfflineStatsQueue.JournalOf(prefs);
        return new JArray(Enumerable.Range(0, journal.Count).Select(i => JObject.Parse(journal.Read(i))));
    }

    public List<(LogKind Kind, string Text)> Messages { get; } = new();

    public IEnumerable<string> Warnings => Messages.Where(m => m.Kind == LogKind.Warning).Select(m => m.Text);

    /// <summary>How the server answers; analytics 200 and remote logs "success" unless a test says otherwise.</summary>
    public Func<LoopbackHttpServer.Received, LoopbackHttpServer.Answer> Respond { get; set; } = Ok;

    public static LoopbackHttpServer.Answer Ok(LoopbackHttpServer.Received r) =>
        r.Target.StartsWith("/addlog", StringComparison.Ordinal)
            ? LoopbackHttpServer.Answer.Http(200, "OK", "{\"status\":\"success\"}")
            : LoopbackHttpServer.Answer.Http(200, "OK", "");

    public static LoopbackHttpServer.Answer Fail(LoopbackHttpServer.Received r) => LoopbackHttpServer.Answer.Http(500, "Internal Server Error", "down");

    public (YarrowManager Yarrow, StatisticsManager Stats) Launch()
    {
        var services = new SceneObject(World, "Services");
        var yarrow = services.AddComponent<YarrowManager>();
        yarrow.Init();
        var stats = services.AddComponent<StatisticsManager>();
        stats.Init(yarrow);
        return (yarrow, stats);
    }

    /// <summary>Drains the posting queue until nothing is on the wire, bounded in real time.</summary>
    public void Settle()
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (DateTime.UtcNow < deadline)
        {
            World.Queue.Drain();
            if (World.Http.InFlightCount == 0 && World.Queue.PendingCount == 0) return;
            SpinWait.SpinUntil(() => World.Queue.PendingCount > 0, TimeSpan.FromMilliseconds(50));
        }
        Assert.Fail("requests still on the wire after 20 s");
    }

    /// <summary>The analytics events the server received, in arrival order, each its one object.</summary>
    public List<JObject> Events(int skip = 0) =>
        Server.Requests.Where(r => r.Target == "/event").Skip(skip)
            .Select(r => (JObject)JArray.Parse(Encoding.UTF8.GetString(r.Body)).Single()).ToList();

    public List<LoopbackHttpServer.Received> Logs => Server.Requests.Where(r => r.Target.StartsWith("/addlog", StringComparison.Ordinal)).ToList();

    public void Dispose()
    {
        World.Dispose();
        Server.Dispose();
    }
}
