using System.Net;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using Norrow.Wendry.Analytics;
using Norrow.Wendry.Network;
using Norrow.Wendry.TesselTasks;

namespace Bench.Persistence;

/// <summary>
/// One statistics event that cannot be delivered, with 1,000 events already waiting in the offline
/// queue: the send to a port nobody listens on, then on the main thread the event marked offline and the
/// queue saved. What the frame pays; the queue's text and the file are the store's writer's work.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class StatsQueueSaveBenchmarks : StoreBenchmark
{
    private StatsEventSender _sender = null!;

    [GlobalSetup]
    public void Setup()
    {
        OpenWorld();
        _sender = new StatsEventSender(World, ServiceAddresses.All("http://127.0.0.1:" + ClosedPort()), [], null);
        for (var i = 0; i < 1000; i++) FailOne();
    }

    [Benchmark]
    public void FailedSendSaved() => FailOne();

    private void FailOne()
    {
        var e = new ValidatedAnalyticsEvent("user_progression");
        e.AddLongParameter("session_id", 7, LongPostfixTypeLimit.ui64, false);
        e.AddStringParameter("reason", "lost", StringPostfixTypeLimit.Td16, false);
        var sent = _sender.SendEvent(e);
        while (sent.Status == TesselTaskStatus.Pending) World.Queue.Drain();
    }

    private static int ClosedPort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
