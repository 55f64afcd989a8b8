using Engine;
using Norrow.Wendry.TesselTasks;

namespace Wendry.Tests.Network;

/// <summary>Runs a world's posting queue, frame by frame, until a condition holds or a real-time bound passes.</summary>
public static class Pump
{
    public static readonly TimeSpan Bound = TimeSpan.FromSeconds(20);

    public static void Until(World world, Func<bool> done, TimeSpan? bound = null)
    {
        var deadline = DateTime.UtcNow + (bound ?? Bound);
        while (true)
        {
            world.Queue.Drain();
            if (done()) return;
            var left = deadline - DateTime.UtcNow;
            Assert.True(left > TimeSpan.Zero, "the world did not get there in time");
            // Waits for the next posted completion, not for time to pass.
            SpinWait.SpinUntil(() => world.Queue.PendingCount > 0, left);
        }
    }

    public static void UntilDone(World world, ITesselTask task, TimeSpan? bound = null) =>
        Until(world, () => task.Status != TesselTaskStatus.Pending, bound);

    /// <summary>Until no engine request of the world is in flight any more.</summary>
    public static void UntilIdle(World world) => Until(world, () => world.Http.InFlightCount == 0);
}
