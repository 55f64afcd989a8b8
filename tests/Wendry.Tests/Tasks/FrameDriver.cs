using Engine;

namespace Wendry.Tests.Tasks;

/// <summary>A world of its own on the test's thread, with a wall clock that moves only when a frame is stepped.</summary>
public sealed class FrameDriver : IDisposable
{
    public FrameDriver()
    {
        Clock = new ManualWallClock(new DateTime(2026, 3, 29, 0, 30, 0, DateTimeKind.Utc));
        World = new World(Clock).MakeCurrent();
    }

    public World World { get; }

    public ManualWallClock Clock { get; }

    public int PendingChecks => World.Queue.PendingCount;

    /// <summary>One frame: the clock moves, then the posting queue drains.</summary>
    public void Step(int milliseconds = 0)
    {
        Clock.Advance(TimeSpan.FromMilliseconds(milliseconds));
        World.Queue.Drain();
    }

    public void Dispose() => World.Dispose();
}
