/*
 * Checks how a World ties its services together: failures in queued work reach its log, and
 * disposing it aborts open requests.
 */
namespace Engine.Tests.Services;

public class WorldServicesTests
{
    [Fact]
    public void Errors_of_posted_work_reach_the_worlds_console_log()
    {
        using var world = new World();
        var recorder = new LogRecorder(world.Log);
        world.Queue.Post(_ => throw new InvalidOperationException("posted work broke"), null);

        // Post only queues the work; it throws here, and Drain passes the exception to
        // ReportError.
        world.Queue.Drain(world.ReportError);

        var (text, _, kind) = Assert.Single(recorder.Messages);
        Assert.Equal(("InvalidOperationException: posted work broke", LogKind.Exception), (text, kind));
    }

    [Fact]
    public void Closing_the_world_aborts_requests_still_in_flight()
    {
        using var server = new LoopbackHttpServer(_ => LoopbackHttpServer.Answer.Never);
        var world = new World();
        world.Log.EchoToStandardError = false;
        var request = world.Http.CreateRequest("GET", server.Url("/"));
        request.Send();

        world.Dispose();

        HttpWire.WaitFor(request);
        // Draining after the wait runs the posted completion before Error is read.
        world.Queue.Drain();
        Assert.Equal(EngineHttpRequest.AbortedError, request.Error);
    }
}
